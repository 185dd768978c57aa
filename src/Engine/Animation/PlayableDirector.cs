namespace Engine;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the objects below it in game time (Update). At the end:
/// Hold keeps the last frame while playing, Loop starts over, None stops (time back to 0) and raises
/// <see cref="Stopped"/>. Markers passed during a step are raised track by track, each track in time order, also across a loop.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    private readonly Dictionary<TimelineTrack, GameObject> m_bindings = new();
    private readonly Dictionary<string, Action> m_signalHandlers = new();
    private TimelineAsset? m_asset;
    private bool m_startPending;

    public TimelineAsset? PlayableAsset
    {
        get => m_asset;
        set
        {
            if (m_asset == value) return;
            if (State == PlayState.Playing) Stop();
            m_asset = value;
        }
    }

    /// <summary>Seconds into the timeline. Setting it jumps without raising the markers in between.</summary>
    public double Time { get; set; }
    public double Duration => m_asset?.Duration ?? 0;
    public PlayState State { get; private set; } = PlayState.Paused;
    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.Hold;
    public bool PlayOnAwake { get; set; }
    public bool UseUnscaledTime { get; set; }

    public event Action<PlayableDirector>? Played;
    public event Action<PlayableDirector>? Paused;
    public event Action<PlayableDirector>? Stopped;
    /// <summary>Every marker passed, before its named handler.</summary>
    public event Action<SignalMarker>? SignalRaised;

    internal bool IsPlayingAsset => State == PlayState.Playing && !IsDestroyed;

    public void SetBinding(TimelineTrack track, GameObject? target)
    {
        if (target is null) m_bindings.Remove(track);
        else m_bindings[track] = target;
    }

    public GameObject? GetBinding(TimelineTrack track)
    {
        if (m_bindings.TryGetValue(track, out var bound)) return bound;
        var t = ClipTrack.Resolve(Transform, track.TargetPath);
        return t?.GameObject;
    }

    /// <summary>Calls <paramref name="handler"/> whenever a marker of that name is passed (replaces an earlier handler).</summary>
    public void AddSignalHandler(string name, Action handler) => m_signalHandlers[name] = handler;
    public void RemoveSignalHandler(string name) => m_signalHandlers.Remove(name);

    public void Play(TimelineAsset asset)
    {
        PlayableAsset = asset;
        Time = 0;
        Play();
    }

    public void Play()
    {
        if (m_asset is null)
        {
            Debug.LogWarning($"Director on '{GameObject.Name}' has no timeline to play.");
            return;
        }
        if (State == PlayState.Playing) return;
        State = PlayState.Playing;
        Time = Math.Clamp(Time, 0, Duration);
        m_startPending = true;
        EvaluateTracks();
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State != PlayState.Playing) return;
        State = PlayState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Stops playback and returns to time 0; activation tracks apply their post-playback state.</summary>
    public void Stop()
    {
        bool wasPlaying = State == PlayState.Playing;
        State = PlayState.Paused;
        Time = 0;
        m_startPending = false;
        if (m_asset is not null)
            foreach (var track in m_asset.Tracks) track.OnStopped(this, GetBinding(track));
        if (wasPlaying) Stopped?.Invoke(this);
    }

    /// <summary>Shows the timeline at <see cref="Time"/> without advancing or raising markers.</summary>
    public void Evaluate() => EvaluateTracks();

    /// <summary>Advances playback by <paramref name="deltaSeconds"/>: markers, wrap, evaluation.</summary>
    public void Advance(double deltaSeconds)
    {
        if (State != PlayState.Playing || m_asset is null) return;
        double duration = Duration;
        double from = Time;
        double to = from + Math.Max(0, deltaSeconds);
        bool includeFrom = m_startPending;
        m_startPending = false;

        if (to < duration || (to >= duration && WrapMode == DirectorWrapMode.Hold) || duration <= 0)
        {
            double clamped = Math.Min(to, duration);
            PassMarkers(from, clamped, includeFrom);
            if (State != PlayState.Playing) return;
            Time = clamped;
            EvaluateTracks();
            if (duration <= 0 && WrapMode == DirectorWrapMode.None) Stop();
            return;
        }

        PassMarkers(from, duration, includeFrom);
        if (State != PlayState.Playing) return;
        if (WrapMode == DirectorWrapMode.None)
        {
            Time = duration;
            EvaluateTracks();
            Stop();
            return;
        }
        // Loop: every full pass the step covered raises its markers, then the remainder.
        double rest = to - duration;
        int passes = 0;
        while (rest >= duration && passes++ < 16)
        {
            PassMarkers(0, duration, true);
            if (State != PlayState.Playing) return;
            rest -= duration;
        }
        rest %= duration;
        PassMarkers(0, rest, true);
        if (State != PlayState.Playing) return;
        Time = rest;
        EvaluateTracks();
    }

    protected override void Start()
    {
        if (PlayOnAwake && m_asset is not null && State != PlayState.Playing) Play();
    }

    protected override void Update() => Advance(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    protected override void OnDestroy()
    {
        if (State == PlayState.Playing) Stop();
    }

    internal void RaiseSignal(SignalMarker marker)
    {
        Guarded(() => SignalRaised?.Invoke(marker), marker.Name);
        if (m_signalHandlers.TryGetValue(marker.Name, out var handler)) Guarded(handler, marker.Name);
    }

    private static void Guarded(Action call, string name)
    {
        try { call(); }
        catch (Exception e)
        {
            Debug.LogError($"Timeline signal '{name}' failed: {e.Message}");
            Debug.LogException(e);
        }
    }

    private void PassMarkers(double from, double to, bool includeFrom)
    {
        var asset = m_asset!;
        foreach (var track in asset.Tracks)
        {
            track.Pass(this, GetBinding(track), from, to, includeFrom);
            if (State != PlayState.Playing || m_asset != asset) return;
        }
    }

    private void EvaluateTracks()
    {
        if (m_asset is null) return;
        foreach (var track in m_asset.Tracks) track.Evaluate(this, GetBinding(track), Time);
    }
}
