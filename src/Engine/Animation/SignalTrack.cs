/*
 * Keeps markers in time order and raises those within each span the director passes; Evaluate
 * shows nothing.
 */
namespace Engine;

/// <summary>Markers that call the director's signal handlers as playback passes them.</summary>
public sealed class SignalTrack : TimelineTrack
{
    private readonly SignalMarker[] m_markers;

    public SignalTrack(string name, params SignalMarker[] markers) : base(name, "")
    {
        m_markers = markers.OrderBy(m => m.Time).ToArray();
    }

    public IReadOnlyList<SignalMarker> Markers => m_markers;
    public override double End => m_markers.Length == 0 ? 0 : m_markers[^1].Time;

    internal override void Evaluate(PlayableDirector director, GameObject? target, double time) { }

    internal override void Pass(PlayableDirector director, GameObject? target, double from, double to, bool includeFrom)
    {
        foreach (var m in m_markers)
        {
            // Excluding the start stops a marker at 1.0 from firing in both 0.9–1.0 and 1.0–1.1;
            // includeFrom admits one at 0 on starting or looping.
            bool inRange = (includeFrom ? m.Time >= from : m.Time > from) && m.Time <= to;
            if (!inRange) continue;
            director.RaiseSignal(m);
            // A handler may have paused or stopped the director, which ends this pass.
            if (!director.IsPlayingAsset) return;
        }
    }
}
