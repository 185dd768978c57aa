using Engine;

namespace Orvane;

/// <summary>
/// Runs a continuation on the main thread once its task has finished, in the frame's early update and in whatever order
/// the tasks finish (unlike the bundles' in-order completions, a slow fetch holds nothing else back): the way the
/// framework's services hand the results of their network work back to the game.
/// </summary>
public sealed class MainThreadContinuations : IEngineSystem
{
    private static MainThreadContinuations? s_instance;
    private readonly List<(Task Task, Action Continuation)> m_pending = new();

    static MainThreadContinuations() => EngineLoop.Resetting += () => s_instance = null;

    /// <summary>Calls <paramref name="continuation"/> on the main thread in the first frame after <paramref name="task"/> has finished.</summary>
    public static void When(Task task, Action continuation)
    {
        var instance = s_instance ??= new MainThreadContinuations();
        EngineLoop.AddSystem(instance);
        instance.m_pending.Add((task, continuation));
    }

    public static int PendingCount => s_instance?.m_pending.Count ?? 0;

    public void EarlyUpdate()
    {
        for (int i = 0; i < m_pending.Count; i++)
        {
            var (task, continuation) = m_pending[i];
            if (!task.IsCompleted) continue;
            m_pending.RemoveAt(i--);
            try { continuation(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
