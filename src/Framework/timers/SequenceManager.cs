using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// Calls registered actions every frame and runs sequences that must outlive whoever asked for them:
/// they stop only when stopped or when this manager is destroyed, never on a scene change.
/// </summary>
public sealed class SequenceManager : ComponentSingleton<SequenceManager>
{
    private readonly List<Action> m_actions = new();
    private readonly Dictionary<IEnumerator, SequenceHandle> m_running = new();

    public int ActionCount => m_actions.Count;

    public void AddAction(Action action) => m_actions.Add(action);

    public void RemoveAction(Action action) => m_actions.Remove(action);

    public void ClearActions() => m_actions.Clear();

    public SequenceHandle Run(IEnumerator routine)
    {
        m_running.Keys.Where(r => !m_running[r].IsRunning).ToList().ForEach(r => m_running.Remove(r));
        var handle = StartSequence(routine);
        if (handle.IsRunning) m_running[routine] = handle;
        return handle;
    }

    public void Stop(IEnumerator routine)
    {
        if (m_running.Remove(routine, out var handle)) handle.Stop();
    }

    public void Stop(SequenceHandle? handle) => StopSequence(handle);

    protected override void Update()
    {
        // Length read on every pass: an action added during the walk runs this frame.
        for (int i = 0; i < m_actions.Count; i++)
        {
            try { m_actions[i](); }
            catch (Exception e)
            {
                Debug.LogError($"SequenceManager action failed: {e.Message}");
                Debug.LogException(e);
            }
        }
    }
}
