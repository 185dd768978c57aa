using Engine;

namespace Orvane;

/// <summary>
/// Hands finished background work back to the main thread, at the start of each frame, in the order it was started. Installs itself into the loop when first needed.
/// </summary>
internal sealed class MainThreadCompletions : IEngineSystem
{
    private readonly List<Func<bool>> m_pending = new();

    /// <summary>Adds <paramref name="tryComplete"/>, which returns true once it has completed.</summary>
    public static void Add(Func<bool> tryComplete)
    {
        var system = EngineLoop.GetSystem<MainThreadCompletions>();
        if (system == null)
        {
            system = new MainThreadCompletions();
            EngineLoop.AddSystem(system);
        }
        system.m_pending.Add(tryComplete);
    }

    void IEngineSystem.EarlyUpdate()
    {
        // In the order the work was started, stopping at the first that is not done: a bundle's dependencies, queued
        // before it, always complete before it does. The count is read each pass, so work queued by a completion is
        // looked at in the same frame.
        while (m_pending.Count > 0)
        {
            bool done;
            try { done = m_pending[0](); }
            catch (Exception e)
            {
                Debug.LogError($"A content completion failed: {e.Message}");
                Debug.LogException(e);
                done = true;
            }
            if (!done)
                return;
            m_pending.RemoveAt(0);
        }
    }
}
