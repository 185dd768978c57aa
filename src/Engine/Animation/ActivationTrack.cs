/*
 * Switches a timeline's target object on and off. Evaluate derives the flag from the clip list and
 * records, per director, the flag it found on the first evaluation. OnStopped takes that record
 * out again and settles which flag stays, so a later run of the same director records afresh.
 */
namespace Engine;

/// <summary>Keeps its target active during its clips (start..end, seconds) and inactive outside them.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly (double start, double end)[] m_clips;
    private readonly Dictionary<PlayableDirector, bool> m_initialActive = new();

    public ActivationTrack(string name, string targetPath, params (double start, double end)[] clips) : base(name, targetPath)
    {
        // The negated comparison also rejects NaN bounds. An empty clip such as 2..2 passes but
        // never activates the target.
        foreach (var (s, e) in clips)
            if (!(e >= s) || s < 0) throw new ArgumentException($"Activation clip {s}..{e} of track '{name}' is not a forward range from 0 on.", nameof(clips));
        m_clips = clips;
    }

    public ActivationPostPlayback PostPlayback { get; set; } = ActivationPostPlayback.LeaveAsIs;
    public IReadOnlyList<(double start, double end)> Clips => m_clips;
    public override double End => m_clips.Length == 0 ? 0 : m_clips.Max(c => c.end);

    public bool IsActiveAt(double time)
    {
        // The end is exclusive: with clips 0..2 and 3..4, time 2 is already inactive.
        foreach (var (s, e) in m_clips)
            if (time >= s && time < e) return true;
        return false;
    }

    internal override void Evaluate(PlayableDirector director, GameObject? target, double time)
    {
        if (target is null || target.IsDestroyed) return;
        // TryAdd keeps the first value, so later evaluations cannot overwrite it with a flag this
        // track set itself.
        m_initialActive.TryAdd(director, target.ActiveSelf);
        // The last instant of the timeline still shows its final clip (a held end frame).
        bool active = IsActiveAt(time) || (time >= director.Duration && m_clips.Any(c => c.end >= director.Duration && c.start < c.end));
        target.SetActive(active);
    }

    internal override void OnStopped(PlayableDirector director, GameObject? target)
    {
        // Removed before the target check, so a destroyed target leaves no entry behind.
        bool had = m_initialActive.Remove(director, out bool initial);
        if (target is null || target.IsDestroyed) return;
        switch (PostPlayback)
        {
            case ActivationPostPlayback.Active: target.SetActive(true); break;
            case ActivationPostPlayback.Inactive: target.SetActive(false); break;
            // Without an earlier evaluation there is nothing to restore, and the flag stays
            // untouched, as with LeaveAsIs.
            case ActivationPostPlayback.Revert when had: target.SetActive(initial); break;
        }
    }
}
