using System.Reflection;

namespace Engine;

/// <summary>The per-frame hooks a behaviour may override; the loop calls each only on behaviours that do.</summary>
internal enum FrameHook { Update, FixedUpdate, LateUpdate }

/// <summary>
/// Bookkeeping of the component lifecycle: the ordered behaviour registry, pending starts,
/// held-back awakes during builds, and destruction at the end of the frame.
/// </summary>
internal static class Lifecycle
{
    private static readonly List<Behaviour> s_behaviours = new();
    // Per hook, in registration order, the behaviours whose type overrides it: most never override
    // FixedUpdate or LateUpdate, and a frame should not visit them to call an empty method.
    private static readonly List<Behaviour>[] s_hooked = { new(), new(), new() };
    private static readonly Dictionary<Type, int> s_hooksOfType = new();
    private static readonly List<Behaviour> s_pendingStart = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject target, float at)> s_delayedDestroy = new();
    private static readonly List<GameObject> s_deferred = new();
    private static int s_deferDepth;
    private static int s_order;
    private static bool s_needsCompaction;

    internal static int NextOrder() => ++s_order;

    internal static IReadOnlyList<Behaviour> Behaviours => s_behaviours;

    internal static void OnCreated(GameObject go)
    {
        if (s_deferDepth > 0)
        {
            go.IsAwakeDeferred = true;
            s_deferred.Add(go);
        }
    }

    internal static bool IsDeferred(GameObject go) => go.IsAwakeDeferred;

    /// <summary>Holds back awake/enable of every object created until the returned scope ends.</summary>
    internal static DeferScope Defer()
    {
        s_deferDepth++;
        return new DeferScope();
    }

    internal readonly struct DeferScope : IDisposable
    {
        public void Dispose()
        {
            if (--s_deferDepth > 0) return;
            // New objects may be created by the awakes below; they are awoken at once since depth is 0.
            var built = s_deferred.ToArray();
            s_deferred.Clear();
            foreach (var go in built) go.IsAwakeDeferred = false;
            foreach (var go in built)
                if (!go.IsDestroyed) go.DeliverDeferredAwake();
        }
    }

    internal static void Register(Behaviour b)
    {
        s_behaviours.Add(b);
        s_pendingStart.Add(b);
        int hooks = HooksOf(b.GetType());
        for (int h = 0; h < s_hooked.Length; h++)
            if ((hooks & (1 << h)) != 0) s_hooked[h].Add(b);
    }

    private static int HooksOf(Type type)
    {
        if (s_hooksOfType.TryGetValue(type, out int hooks)) return hooks;
        hooks = 0;
        if (Overrides(type, "Update")) hooks |= 1 << (int)FrameHook.Update;
        if (Overrides(type, "FixedUpdate")) hooks |= 1 << (int)FrameHook.FixedUpdate;
        if (Overrides(type, "LateUpdate")) hooks |= 1 << (int)FrameHook.LateUpdate;
        s_hooksOfType[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(hook, DECLARED, Type.EmptyTypes);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    /// <summary>Calls Start on every behaviour that is active, enabled and not yet started.</summary>
    internal static void RunPendingStarts()
    {
        if (s_pendingStart.Count == 0) return;
        // Starts may create objects; those start on the next pass.
        var batch = s_pendingStart.ToArray();
        s_pendingStart.Clear();
        foreach (var b in batch)
        {
            if (b.IsDestroyed || b.IsStarted) continue;
            if (!b.IsActiveAndEnabled) { s_pendingStart.Add(b); continue; }
            b.IsStarted = true;
            b.CallStart();
        }
    }

    /// <summary>Calls the hook on every started, active and enabled behaviour that overrides it, in registration order.</summary>
    internal static void ForEachRunning(FrameHook hook)
    {
        var list = s_hooked[(int)hook];
        // Count captured: behaviours created during this pass wait for their Start next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.IsStarted || !b.IsActiveAndEnabled) continue;
            switch (hook)
            {
                case FrameHook.Update: b.CallUpdate(); break;
                case FrameHook.FixedUpdate: b.CallFixedUpdate(); break;
                default: b.CallLateUpdate(); break;
            }
        }
    }

    internal static void ForEachRunning(Action<Behaviour> call)
    {
        // Count captured: behaviours created during this pass wait for their Start next frame.
        int count = s_behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = s_behaviours[i];
            if (b.IsStarted && b.IsActiveAndEnabled) call(b);
        }
    }

    internal static void RequestDestroy(EngineObject target)
    {
        target.IsDestroyPending = true;
        s_destroyQueue.Add(target);
    }

    internal static void DestroyLater(EngineObject target, float seconds) =>
        s_delayedDestroy.Add((target, Time.CurrentTime + seconds));

    internal static void ProcessDelayedDestroys()
    {
        for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = s_delayedDestroy[i];
            if (Time.CurrentTime < at) continue;
            s_delayedDestroy.RemoveAt(i);
            GameObject.Destroy(target);
        }
    }

    /// <summary>Carries out every destruction requested this frame, including ones requested by OnDestroy.</summary>
    internal static void FlushDestroyed()
    {
        while (s_destroyQueue.Count > 0)
        {
            var batch = s_destroyQueue.ToArray();
            s_destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case GameObject go: go.DestroyNow(); break;
                    case Component c when !c.IsDestroyed: c.GameObject.RemoveComponentNow(c); break;
                }
            }
            s_needsCompaction = true;
        }
        if (s_needsCompaction)
        {
            s_behaviours.RemoveAll(b => b.IsDestroyed);
            foreach (var list in s_hooked) list.RemoveAll(b => b.IsDestroyed);
            s_pendingStart.RemoveAll(b => b.IsDestroyed);
            s_needsCompaction = false;
        }
    }

    /// <summary>Runs a lifecycle callback; a failure is logged and never escapes into the frame loop.</summary>
    internal static void Guard(Component c, string hook, Action call)
    {
        try { call(); }
        catch (Exception e) { ReportFailure(c, hook, e); }
    }

    internal static void ReportFailure(Component c, string hook, Exception e)
    {
        Debug.LogError($"{hook} of {c.GetType().Name} on '{c.GameObject?.Name}' failed: {e.Message}");
        Debug.LogException(e);
    }

    internal static void Reset()
    {
        s_behaviours.Clear();
        foreach (var list in s_hooked) list.Clear();
        s_pendingStart.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
        s_deferred.Clear();
        s_deferDepth = 0;
        s_needsCompaction = false;
    }
}
