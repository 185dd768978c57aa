using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The race-start presentation: the performance camera looks at the egg's spawn while the egg is put in
/// place, then frames the racers for the "3, 2, 1" and, at "GO!", the race camera takes over with an eased
/// blend instead of a cut. The countdown is written above the player's racer (below it when the racer is
/// high on screen), never over it. The countdown's end asks for the game start.
/// </summary>
public sealed class OpeningPerformance : Behaviour
{
    public const float STEP_SECONDS = 1f;
    /// <summary>The blend from the framing shot to the race camera at "GO!".</summary>
    public const float GO_BLEND_SECONDS = 0.8f;
    /// <summary>World units kept around the racers by the framing shot.</summary>
    public const float FRAMING_MARGIN = 3f;
    /// <summary>From "GO!" until the word has faded.</summary>
    public const float GO_SHOWN_SECONDS = 1.1f;
    /// <summary>How far (as a share of the screen's height) the countdown's centre sits from the racer's.</summary>
    public const float LABEL_CLEARANCE = 0.26f;

    private Text? m_label;
    private readonly string[] m_steps = { "3", "2", "1", "GO!" };
    private Transform? m_framing;
    private bool m_framingRacers;

    public bool IsFinished { get; private set; }
    /// <summary>The point the framing shot follows while the racers are framed.</summary>
    public Transform? Framing => m_framing;

    public void Configure(Text label) => m_label = label;

    protected override void Start() => StartSequence(Perform());

    protected override void OnDestroy()
    {
        if (m_framing is { IsDestroyed: false }) GameObject.Destroy(m_framing.GameObject);
    }

    private IEnumerator Perform()
    {
        if (m_label is not null) m_label.Value = "";
        yield return Wait.Seconds(0.5f);
        DomainEvents.Raise(new RequestMoveGiftToSpawnPoint());
        yield return Wait.Seconds(0.5f);
        FrameRacers();
        for (int i = 0; i < m_steps.Length; i++)
        {
            bool go = i == m_steps.Length - 1;
            ShowStep(m_steps[i], go);
            GameManager.I.PlaySound(go ? Sound.Light2 : Sound.Countdown);
            if (go) break;
            yield return Wait.Seconds(STEP_SECONDS);
        }
        IsFinished = true;
        EaseToRaceCamera();
        DomainEvents.Raise(new RequestGameStart());
        yield return Wait.Seconds(GO_SHOWN_SECONDS - 0.3f);
        if (m_label is not null) Tweens.Alpha(this, m_label, 0f, 0.3f);
        yield return Wait.Seconds(GO_BLEND_SECONDS);
        // The ending cuts to its stage as before.
        if (Brain is { } brain) brain.BlendTime = 0f;
    }

    private static CameraBrain? Brain => Camera.Main?.GetComponent<CameraBrain>();

    private void ShowStep(string text, bool go)
    {
        if (m_label is null) return;
        m_label.Value = text;
        m_label.Alpha = 1f;
        m_label.Color = go ? UiStyle.Yellow : Color.White;
        var t = m_label.Transform;
        t.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        Tweens.Scale(this, t, Vector3.One, 0.35f, Ease.OutBack);
        PlaceLabel();
    }

    /// <summary>The performance camera follows the racers' middle, sized to hold them all.</summary>
    private void FrameRacers()
    {
        var perform = ContainerManager.Exists ? ContainerManager.I?.PerformCamera : null;
        if (perform is null || GameManager.I.Match.Players.Count == 0) return;
        m_framing ??= new GameObject("Opening Framing").Transform;
        m_framingRacers = true;
        UpdateFraming();
        perform.Follow = m_framing;
    }

    private void EaseToRaceCamera()
    {
        m_framingRacers = false;
        if (Brain is { } brain) brain.BlendTime = GO_BLEND_SECONDS;
    }

    protected override void LateUpdate()
    {
        if (m_framingRacers) UpdateFraming();
        if (m_label is not null && m_label.Alpha > 0f && !string.IsNullOrEmpty(m_label.Value)) PlaceLabel();
    }

    private void UpdateFraming()
    {
        var points = GameManager.I.Match.Players.Where(p => !p.IsDestroyed).Select(p => p.Transform.Position).ToList();
        if (points.Count == 0 || m_framing is null) return;
        var (centre, size) = Frame(points, Camera.Main?.Aspect ?? 16f / 9f, GameSettings.I.MinOrthographicSize, GameSettings.I.MaxOrthographicSize);
        m_framing.Position = centre;
        if (ContainerManager.Exists && ContainerManager.I?.PerformCamera is { } perform) perform.OrthographicSize = size;
    }

    /// <summary>The middle of the points and the orthographic size that holds them with the margin, within the camera's bounds.</summary>
    public static (Vector3 centre, float size) Frame(IReadOnlyList<Vector3> points, float aspect, float minSize, float maxSize)
    {
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        var centre = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f);
        float half = MathF.Max((maxY - minY) / 2f, (maxX - minX) / 2f / MathF.Max(aspect, 0.1f)) + FRAMING_MARGIN;
        return (centre, Math.Clamp(half, minSize, MathF.Max(minSize, maxSize)));
    }

    /// <summary>Above the player's racer on the screen, or below it when the racer stands high, so the words never cover it.</summary>
    private void PlaceLabel()
    {
        if (m_label?.Transform.Parent?.GetComponent<RectTransform>() is not { } rect) return;
        var racer = GameManager.I.Match.Players.FirstOrDefault(p => !p.IsDestroyed && p.IsPlayerAndMine);
        var canvas = rect.GetComponentInParent<Canvas>();
        if (racer is null || Camera.Main is not { } camera || canvas is null) return;
        float racerY = camera.WorldToScreenPoint(racer.Transform.Position).Y / MathF.Max(1, Screen.Height);
        float y = LabelHeight(racerY);
        float height = canvas.RootRect.Height;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, y * height);
    }

    /// <summary>The countdown's height as a share of the screen, for a racer at <paramref name="racerY"/> (0 bottom, 1 top).</summary>
    public static float LabelHeight(float racerY)
    {
        float above = racerY + LABEL_CLEARANCE;
        return above <= 0.85f ? MathF.Max(above, 0.5f) : MathF.Max(0.15f, racerY - LABEL_CLEARANCE);
    }
}
