/*
 * Steps iterator routines across frames from one static list. Start registers a run and executes
 * its first step at once. Later, Advance picks the runs whose phase, resume frame and wait all
 * allow it and hands each to MoveNext, which steps the routine until it yields something to wait
 * for, ends or throws. Stopping only clears the handle's IsRunning flag; the entry leaves the list
 * at the end of an Advance.
 */
using System.Collections;

namespace Engine;

internal enum SequencePhase { AfterUpdate, EndOfFrame }

/// <summary>
/// Runs routines (iterators) over frames. A routine yields null for the next frame, a
/// <see cref="WaitInstruction"/>, a nested routine, or a <see cref="SequenceHandle"/> to wait for.
/// </summary>
internal static class Sequences
{
    private sealed class Running
    {
        public readonly SequenceHandle Handle;
        /// <summary>
        /// The innermost routine is on top; a parent resumes only once the routine it yielded has
        /// ended.
        /// </summary>
        public readonly Stack<IEnumerator> Stack = new();
        public object? Waiting;
        public bool WaitsEndOfFrame;
        public int ResumeFrame;
        public Running(SequenceHandle handle, IEnumerator routine)
        {
            Handle = handle;
            Stack.Push(routine);
        }
    }

    private static readonly List<Running> s_running = new();

    /// <summary>
    /// The code up to the first wait runs before this returns, so a short routine may hand back a
    /// handle that has already stopped.
    /// </summary>
    internal static SequenceHandle Start(Behaviour owner, IEnumerator routine)
    {
        var handle = new SequenceHandle(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: {owner.GetType().Name} on '{owner.GameObject?.Name}' is inactive.");
            handle.IsRunning = false;
            return handle;
        }
        var run = new Running(handle, routine);
        s_running.Add(run);
        MoveNext(run);
        return handle;
    }

    internal static void StopAll(Behaviour owner)
    {
        // Only flags change here, so a routine may call this while Advance is walking the list by
        // index.
        foreach (var r in s_running)
            if (r.Handle.Owner == owner) r.Handle.IsRunning = false;
    }

    internal static void Advance(SequencePhase phase)
    {
        // Index loop with a captured count: sequences started now run their first step already.
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var run = s_running[i];
            if (!run.Handle.IsRunning) continue;
            // The end-of-frame pass takes only runs waiting for it, and the other pass takes only
            // the rest.
            if (phase == SequencePhase.EndOfFrame ? !run.WaitsEndOfFrame : run.WaitsEndOfFrame) continue;
            // A null yielded in frame 10 sets ResumeFrame to 11, while an end-of-frame wait keeps
            // 10 and can resume in that frame's later pass.
            if (run.ResumeFrame > Time.FrameCount) continue;
            if (!IsWaitOver(run.Waiting)) continue;
            MoveNext(run);
        }
        s_running.RemoveAll(r => !r.Handle.IsRunning);
    }

    /// <summary>
    /// A yielded object of an unrecognised type counts as no wait, so it behaves like null.
    /// </summary>
    private static bool IsWaitOver(object? waiting) => waiting switch
    {
        null => true,
        WaitInstruction w => w.IsDone(),
        SequenceHandle h => !h.IsRunning,
        _ => true,
    };

    private static void MoveNext(Running run)
    {
        while (run.Handle.IsRunning)
        {
            var top = run.Stack.Peek();
            bool more;
            // An exception ends the whole stack, parents included, but is caught here so that
            // Advance can go on to the other runs.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                var owner = run.Handle.Owner;
                Debug.LogError($"Sequence of {owner.GetType().Name} on '{owner.GameObject?.Name}' failed: {e.Message}");
                Debug.LogException(e);
                run.Handle.IsRunning = false;
                return;
            }
            if (!more)
            {
                run.Stack.Pop();
                if (run.Stack.Count == 0) { run.Handle.IsRunning = false; return; }
                // The parent continues in the same frame; a finished nested routine costs no extra
                // wait.
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { run.Stack.Push(nested); continue; }
            run.WaitsEndOfFrame = yielded is Wait.EndOfFrameWait;
            run.Waiting = yielded;
            if (yielded is WaitInstruction w) w.Begin();
            // Whatever was yielded, the earliest resumption is a later phase of this frame (end of frame) or the next frame.
            run.ResumeFrame = run.WaitsEndOfFrame ? Time.FrameCount : Time.FrameCount + 1;
            return;
        }
    }

    internal static void Reset() => s_running.Clear();
}
