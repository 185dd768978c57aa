/*
 * Schedules callbacks through Timer components and groups them in m_invokers, one Invoker per
 * owner. Each Invoke or InvokeRepeating overload adds a new Timer to this manager's object, starts
 * it, files it through AddInvoker and returns it. CancelInvoke clears one owner's timers, and
 * Clear those of all owners.
 */
using Engine;

namespace Orvane;

/// <summary>
/// Delayed and repeating calls filed by owner, so that all pending calls of one owner can be
/// cancelled at once. Each call is one <see cref="Timer"/> component on this object.
/// </summary>
public sealed class InvokeManager : ComponentSingleton<InvokeManager>
{
    /// <summary>
    /// Owners are matched by Equals and GetHashCode, so their hash must stay stable while filed; a
    /// null owner throws. An entry holds its owner until CancelInvoke or Clear, even after its
    /// single calls have fired.
    /// </summary>
    private readonly Dictionary<object, Invoker> m_invokers = new();

    public IReadOnlyDictionary<object, Invoker> Invokers => m_invokers;

    public Timer Invoke(object owner, Action? callback, float time)
    {
        var timer = GameObject.AddComponent<Timer>();
        timer.Invoke(callback, time);
        AddInvoker(owner, callback, timer);
        return timer;
    }

    public Timer Invoke(object owner, Action<object[]?>? callbackParams, float time, object[]? parms)
    {
        var timer = GameObject.AddComponent<Timer>();
        timer.Invoke(callbackParams, time, parms);
        AddInvoker(owner, callbackParams, timer);
        return timer;
    }

    /// <summary>
    /// With time 2 and repeatRate 0.5, calls fall due 2, 2.5 and 3 seconds from now, and so on
    /// until cleared; a negative time counts as 0.
    /// </summary>
    public Timer InvokeRepeating(object owner, Action? callback, float time, float repeatRate)
    {
        var timer = GameObject.AddComponent<Timer>();
        timer.InvokeRepeating(callback, time, repeatRate);
        AddInvoker(owner, callback, timer);
        return timer;
    }

    public Timer InvokeRepeating(object owner, Action<object[]?>? callbackParams, float time, float repeatRate, object[]? parms)
    {
        var timer = GameObject.AddComponent<Timer>();
        timer.InvokeRepeating(callbackParams, time, repeatRate, parms);
        AddInvoker(owner, callbackParams, timer);
        return timer;
    }

    public void AddInvoker(object owner, Action? callback, Timer timer) => File(owner, timer);

    public void AddInvoker(object owner, Action<object[]?>? callback, Timer timer) => File(owner, timer);

    public void CancelInvoke(object owner)
    {
        if (!m_invokers.Remove(owner, out var invoker)) return;
        invoker.Clear();
    }

    /// <summary>Cancels the owner's calls while the manager lives; does nothing (and creates nothing) after.</summary>
    public static void Cancel(object owner)
    {
        if (Exists) I!.CancelInvoke(owner);
    }

    public void Clear()
    {
        // Timers are cleared before the dictionary is emptied, because it holds the references
        // used to reach them.
        foreach (var invoker in m_invokers.Values) invoker.Clear();
        m_invokers.Clear();
    }

    public static void DestroyAll(EngineObject?[]? objects)
    {
        if (objects is null) return;
        foreach (var o in objects) GameObject.Destroy(o);
    }

    private void File(object owner, Timer timer)
    {
        if (!m_invokers.TryGetValue(owner, out var invoker))
        {
            invoker = new Invoker();
            m_invokers[owner] = invoker;
        }
        invoker.Add(timer);
    }
}
