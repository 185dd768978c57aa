/*
 * Keeps a list of R3 work items and, on Advance, runs them in order with the current frame count,
 * dropping an item once it returns false or throws.
 */
using R3;

namespace Engine.Reactive;

/// <summary>Per-frame streams (EveryUpdate and friends) driven by the engine loop.</summary>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> m_items = new();
    private readonly List<IFrameRunnerWorkItem> m_adding = new();
    private bool m_running;

    public override long GetFrameCount() => Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        // An item registered by a running callback waits in m_adding, so its first MoveNext comes
        // with the next Advance, not in this pass.
        if (m_running) m_adding.Add(callback);
        else m_items.Add(callback);
    }

    internal void Advance()
    {
        m_running = true;
        try
        {
            long frame = Time.FrameCount;
            for (int i = 0; i < m_items.Count; i++)
            {
                bool keep;
                try { keep = m_items[i].MoveNext(frame); }
                catch (Exception e) { Debug.LogException(e); keep = false; }
                // Stepping i back keeps the item that slides into the gap from being skipped:
                // after removing index 2, the old index 3 is visited next.
                if (!keep) { m_items.RemoveAt(i); i--; }
            }
        }
        finally
        {
            m_running = false;
            m_items.AddRange(m_adding);
            m_adding.Clear();
        }
    }

    internal void Clear()
    {
        m_items.Clear();
        m_adding.Clear();
    }
}
