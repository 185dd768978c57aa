using System.Numerics;
using Engine;
using R3;

/// <summary>
/// Where bots believe the egg is. A global freeze shows every bot one spot (while the egg respawns);
/// a per-bot freeze keeps one bot aiming at where the egg was knocked loose, so bots react with a delay.
/// </summary>
public sealed class GiftPositionTracker
{
    /// <summary>A bot that does not say otherwise keeps its view of a lost egg this long.</summary>
    public const float DEFAULT_TRACKING_FREEZE_SECONDS = 1f;

    public sealed class TrackingData
    {
        public bool IsFrozen { get; set; }
        public IDisposable? TrackingTimer { get; set; }
        public Vector3 Position { get; set; }
    }

    private bool m_trackingFrozen;
    private Vector3 m_frozenPosition;
    private IDisposable? m_trackingCountdown;
    private readonly Dictionary<PlayerInputController, TrackingData> m_botTrackingDatas = new();

    public bool TrackingFrozen { get => m_trackingFrozen; set => m_trackingFrozen = value; }

    public GiftController? Gift => GameManager.I.Match.Gift;

    /// <summary>The global view: the frozen spot during a freeze, else the egg itself. The setter moves only the frozen spot.</summary>
    public Vector3 GiftTrackingPosition
    {
        get => m_trackingFrozen ? m_frozenPosition : LivePosition;
        set => m_frozenPosition = value;
    }

    private Vector3 LivePosition => Gift is { IsDestroyed: false } gift ? gift.Transform.Position : m_frozenPosition;

    public Vector3 GiftTrackingPositionForBot(PlayerInputController bot) =>
        m_botTrackingDatas.TryGetValue(bot, out var data) && data.IsFrozen ? data.Position : GiftTrackingPosition;

    public void FreezeTracking(float seconds)
    {
        m_trackingCountdown?.Dispose();
        if (!m_trackingFrozen) m_frozenPosition = LivePosition;
        m_trackingFrozen = true;
        var countdown = Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => m_trackingFrozen = false);
        if (Gift is { IsDestroyed: false } gift) countdown.AddTo(gift);
        m_trackingCountdown = countdown;
    }

    public void FreezeTrackingForBots()
    {
        foreach (var racer in GameManager.I.Match.Players)
        {
            if (racer.IsDestroyed || !racer.IsBot || racer.InputController is not { } bot) continue;
            FreezeTrackingForBot(bot);
        }
    }

    public void FreezeTrackingForBot(PlayerInputController bot)
    {
        float seconds = bot is IGiftTrackingBot tracking ? tracking.TrackingFreezeSeconds : DEFAULT_TRACKING_FREEZE_SECONDS;
        if (!m_botTrackingDatas.TryGetValue(bot, out var data))
        {
            m_botTrackingDatas[bot] = new TrackingData
            {
                IsFrozen = true,
                Position = LivePosition,
                TrackingTimer = BotTrackingFrozenTimer(bot, seconds),
            };
            return;
        }
        // A bot still frozen keeps its earlier spot; only its freeze is extended.
        if (!data.IsFrozen)
        {
            data.Position = LivePosition;
            data.IsFrozen = true;
        }
        data.TrackingTimer?.Dispose();
        data.TrackingTimer = BotTrackingFrozenTimer(bot, seconds);
    }

    public IDisposable BotTrackingFrozenTimer(PlayerInputController bot, float seconds) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ =>
        {
            if (m_botTrackingDatas.TryGetValue(bot, out var data)) data.IsFrozen = false;
        }).AddTo(bot);
}
