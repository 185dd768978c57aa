/*
 * Defines the waits a sequence can yield and the factory that creates them. The sequence runner
 * calls Begin once when an instruction is yielded, then polls IsDone from the next frame on, so
 * deadlines count from the yield and not from construction. The timed waits keep their deadline in
 * the instance, whereas EndOfFrame holds no state and one shared object serves all sequences.
 */
namespace Engine;

/// <summary>What a sequence can yield besides null (next frame), another routine or a handle.</summary>
public abstract class WaitInstruction
{
    /// <summary>True when the sequence may continue.</summary>
    internal abstract bool IsDone();
    internal virtual void Begin() { }
}

/// <summary>Factory of wait instructions for sequences.</summary>
public static class Wait
{
    /// <summary>Resumes at the end of the frame, after drawing.</summary>
    public static readonly WaitInstruction EndOfFrame = new EndOfFrameWait();

    public static WaitInstruction Seconds(float seconds) => new SecondsWait(seconds, realtime: false);
    public static WaitInstruction SecondsRealtime(float seconds) => new SecondsWait(seconds, realtime: true);
    public static WaitInstruction Until(Func<bool> condition) => new ConditionWait(condition, expected: true);
    /// <summary>
    /// The same wait as Until with the expected result inverted: it resumes once the condition
    /// returns false.
    /// </summary>
    public static WaitInstruction While(Func<bool> condition) => new ConditionWait(condition, expected: false);
    public static WaitInstruction Frames(int frames) => new FramesWait(frames);

    internal sealed class EndOfFrameWait : WaitInstruction
    {
        /// <summary>
        /// The wait itself comes from the runner, which recognises this type and resumes it only in
        /// the end-of-frame phase.
        /// </summary>
        internal override bool IsDone() => true;
    }

    private sealed class SecondsWait(float seconds, bool realtime) : WaitInstruction
    {
        private double m_end;
        private double Now => realtime ? Time.UnscaledTime : Time.CurrentTimeAsDouble;
        internal override void Begin() => m_end = Now + seconds;
        /// <summary>
        /// The small tolerance keeps rounding in the summed clock from costing an extra frame.
        /// </summary>
        internal override bool IsDone() => Now >= m_end - 1e-6;
    }

    private sealed class ConditionWait(Func<bool> condition, bool expected) : WaitInstruction
    {
        internal override bool IsDone() => condition() == expected;
    }

    private sealed class FramesWait(int frames) : WaitInstruction
    {
        private int m_target;
        /// <summary>
        /// Frames(3) yielded in frame 10 resumes in frame 13; zero or less still resumes in the
        /// next frame, because the runner never polls earlier.
        /// </summary>
        internal override void Begin() => m_target = Time.FrameCount + frames;
        internal override bool IsDone() => Time.FrameCount >= m_target;
    }
}
