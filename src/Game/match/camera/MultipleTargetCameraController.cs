/*
 * Each late update, while a match is running, one distance is measured from the camera's follow
 * target according to the zoom mode and converted into an orthographic size. The start event
 * switches tracking on and the win event switches it off, leaving the last size in place. The list
 * of other racers is rebuilt on player changes, so the distance methods work from that snapshot.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Zooms the character camera out as the other racers (or the egg) get far from the local racer,
/// so the action around the local racer stays on screen.
/// </summary>
public sealed class MultipleTargetCameraController : Behaviour
{
    private VirtualCamera? m_camera;
    private readonly List<Transform> m_otherPlayers = new();
    private bool m_isTracking;
    private ZoomMode m_zoomMode = ZoomMode.NearestCharacter;

    public ZoomMode ZoomMode { get => m_zoomMode; set => m_zoomMode = value; }
    public bool IsTracking => m_isTracking;

    /// <summary>Where the egg is, for the egg zoom mode; set by the egg when it exists.</summary>
    public Func<Vector3?>? GiftPosition { get; set; }

    protected override void Awake()
    {
        m_camera = ContainerManager.I?.CharacterCamera;
        if (m_camera is not null) m_camera.OrthographicSize = GameSettings.I.MinOrthographicSize;
        DomainEvents.Register<OnPlayerChanged>(HandlePlayerChanged);
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnPlayerChanged>(HandlePlayerChanged);
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
    }

    public void HandlePlayerChanged(OnPlayerChanged e)
    {
        // Rebuilt from scratch, so racers who left drop out and none is listed twice.
        m_otherPlayers.Clear();
        foreach (var p in GameManager.I.Match.Players)
            if (!p.IsPlayerAndMine) m_otherPlayers.Add(p.Transform);
    }

    public void HandleGameStarted(OnGameStarted e) => m_isTracking = true;

    public void HandlePlayerWon(OnPlayerWon e) => m_isTracking = false;

    protected override void LateUpdate()
    {
        if (!m_isTracking || m_camera is null) return;
        m_camera.OrthographicSize = SizeForDistance(Distance(), GameSettings.I);
    }

    /// <summary>Minimum size up to the threshold, then linear growth over the farthest distance, clamped to the maximum.</summary>
    public static float SizeForDistance(float d, GameSettings s)
    {
        if (d <= s.CameraZoomThreshold) return s.MinOrthographicSize;
        // With threshold 5, farthest distance 10 and sizes 4 to 8, a distance of 10 gives t = 0.5
        // and size 6. The maximum is reached at 15, the threshold plus the farthest distance. A
        // farthest distance of zero or less would break the division, so it jumps straight to the
        // maximum.
        float t = s.FarthestDistance <= 0f ? 1f : Math.Clamp((d - s.CameraZoomThreshold) / s.FarthestDistance, 0f, 1f);
        return s.MinOrthographicSize + (s.MaxOrthographicSize - s.MinOrthographicSize) * t;
    }

    private float Distance() => m_zoomMode switch
    {
        ZoomMode.FarthestCharacter => GetFarthestDistance(),
        ZoomMode.NearestCharacter => GetNearestDistance(),
        _ => GetGiftDistance(),
    };

    /// <summary>
    /// Null when there is no camera or nothing to follow; the distance methods then return 0, which
    /// gives the minimum size for any threshold of zero or more.
    /// </summary>
    private Vector2? Origin => m_camera?.Follow is { } f ? new Vector2(f.Position.X, f.Position.Y) : null;

    public float GetFarthestDistance()
    {
        if (Origin is not { } o) return 0f;
        float best = 0f;
        foreach (var t in m_otherPlayers)
            if (EngineObject.IsAlive(t)) best = MathF.Max(best, Vector2.Distance(o, new Vector2(t.Position.X, t.Position.Y)));
        return best;
    }

    public float GetNearestDistance()
    {
        if (Origin is not { } o) return 0f;
        float best = float.MaxValue;
        foreach (var t in m_otherPlayers)
            if (EngineObject.IsAlive(t)) best = MathF.Min(best, Vector2.Distance(o, new Vector2(t.Position.X, t.Position.Y)));
        // MaxValue left over means no living racer was found; returning it would zoom fully out,
        // so 0 is returned instead.
        return best == float.MaxValue ? 0f : best;
    }

    public float GetGiftDistance()
    {
        // Without a position source, or while it reports no egg, the distance counts as 0.
        if (Origin is not { } o || GiftPosition?.Invoke() is not { } g) return 0f;
        return Vector2.Distance(o, new Vector2(g.X, g.Y));
    }
}
