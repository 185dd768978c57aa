using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;

/// <summary>
/// The match-wide state of this client, in one object: who decides (the master client, or this client
/// in local play and the tutorial), the racers, the egg, the bot path, race progress, where each racer's
/// input comes from, and the room and scene services the match runs on. The composition root builds it
/// once (<see cref="GameSetup.Install"/>) and hands it to the templates and controllers it configures;
/// everything else reaches the same object through <c>GameManager.I.Match</c>. Tests build their own from fakes.
/// </summary>
public sealed class MatchContext
{
    private readonly List<DemoScene> m_players = new();
    private readonly GiftPositionTracker m_giftPositionTracker = new();
    private IRoomService m_room;
    private IMatchScene m_scene;
    private IRacerEgg? m_egg;
    private IBotPathSegments? m_botPath;
    private IRaceProgress? m_progress;
    private IKeyboardState m_keyboard = NoKeys.Instance;
    private IGamepadDevice m_gamepad = NoGamepad.Instance;
    private ITutorialProgressLog m_tutorialLog = DebugTutorialLog.Instance;

    public MatchContext(IRoomService room, IMatchScene scene)
    {
        m_room = room;
        m_scene = scene;
    }

    /// <summary>Offline, with the running game's scene services.</summary>
    public MatchContext() : this(new OfflineRoomService(), new MatchScene()) { }

    // ---- who decides ----

    /// <summary>The room service; the networked one is put in at start-up.</summary>
    public IRoomService Room { get => m_room; set => m_room = value ?? new OfflineRoomService(); }
    public IMatchScene Scene { get => m_scene; set => m_scene = value ?? new MatchScene(); }
    public JoinGameType JoinGameType { get; set; } = JoinGameType.NotJoined;
    public bool IsConnected => m_room.IsConnected;

    /// <summary>
    /// Whether this client is the master client, the one answer the game asks: connected, whether it is
    /// the master client of its room (never outside a room); not connected, this client is alone and
    /// decides everything.
    /// </summary>
    public bool IsMasterClient =>
        !m_room.IsConnected || (m_room.InRoom && m_room.LocalActorNumber > 0 && m_room.LocalActorNumber == m_room.MasterActorNumber);

    public bool IsTutorial => JoinGameType == JoinGameType.Tutorial;

    /// <summary>Local play or the tutorial: every outcome is decided on this client, without messages.</summary>
    public bool IsLocalPlayOrTutorial => GameSettings.I.IsLocalPlay || IsTutorial;

    /// <summary>The outcomes the master client arbitrates are decided here: local play, the tutorial, or the master client.</summary>
    public bool Decides => IsLocalPlayOrTutorial || IsMasterClient;

    // ---- racers ----

    /// <summary>The racers of the current match in the order they appeared.</summary>
    public IReadOnlyList<DemoScene> Players => m_players;

    /// <summary>Appends a racer; while connected the same racer is not added twice.</summary>
    public void TryAddPlayer(DemoScene player)
    {
        if (m_room.IsConnected && m_players.Contains(player)) return;
        m_players.Add(player);
        DomainEvents.Raise(new OnPlayerChanged());
    }

    public void TryDestroyPlayer(DemoScene player)
    {
        if (!m_players.Remove(player)) return;
        DomainEvents.Raise(new OnPlayerChanged());
    }

    /// <summary>The live racer whose view id this is, or none.</summary>
    public DemoScene? FindPlayer(int viewId) => m_players.FirstOrDefault(p => !p.IsDestroyed && p.ViewId == viewId);

    // ---- the egg ----

    /// <summary>The egg as the racers see it; set by the egg when it is created, cleared when it goes.</summary>
    public IRacerEgg? Egg { get => m_egg; set => m_egg = value; }

    /// <summary>The match's egg controller (the same object as <see cref="Egg"/>).</summary>
    public GiftController? Gift => m_egg as GiftController;

    /// <summary>The egg shown during the opening of the current map.</summary>
    public OpeningGiftController? OpeningGift { get; set; }

    public GiftPositionTracker GiftPositionTracker => m_giftPositionTracker;

    // ---- bot path and progress ----

    /// <summary>The map's bot path; without one every racer stays in segment 0 running right.</summary>
    [AllowNull]
    public IBotPathSegments BotPath { get => m_botPath ?? NoBotPath.Instance; set => m_botPath = value; }

    /// <summary>The map's bot path controller (the same object as <see cref="BotPath"/>), set by the map.</summary>
    public MapBotPathController? BotPathController => m_botPath as MapBotPathController;

    /// <summary>Race progress per racer; until the map's progress controller is there every racer is at 0.</summary>
    [AllowNull]
    public IRaceProgress Progress { get => m_progress ?? NoProgress.Instance; set => m_progress = value; }

    /// <summary>Forgets a part of the match if it is still the one given (a newer one may have replaced it).</summary>
    public void Release(object part)
    {
        if (ReferenceEquals(m_egg, part)) m_egg = null;
        if (ReferenceEquals(OpeningGift, part)) OpeningGift = null;
        if (ReferenceEquals(m_botPath, part)) m_botPath = null;
        if (ReferenceEquals(m_progress, part)) m_progress = null;
    }

    // ---- input ----

    /// <summary>The keyboard the human racers read; none pressed until the device is attached.</summary>
    public IKeyboardState Keyboard { get => m_keyboard; set => m_keyboard = value ?? NoKeys.Instance; }

    /// <summary>The player's gamepad; none connected until the device is attached.</summary>
    public IGamepadDevice Gamepad { get => m_gamepad; set => m_gamepad = value ?? NoGamepad.Instance; }

    /// <summary>While set (the pause panel is open), the player's own racer reads no controls.</summary>
    public bool PlayerControlsHeld { get; set; }

    /// <summary>
    /// Creates the bot brain of a bot racer (added to it, given the behaviour model index); the bots
    /// install it. Without one a bot racer has no input.
    /// </summary>
    public Func<DemoScene, int, PlayerInputController?>? BotBrainFactory { get; set; }

    public PlayerInputController? CreateBotInput(DemoScene racer, int behaviourModelIndex) =>
        BotBrainFactory?.Invoke(racer, behaviourModelIndex);

    // ---- reports ----

    /// <summary>Where the tutorial boards report each step; the debug log until the analytics records are there.</summary>
    public ITutorialProgressLog TutorialLog { get => m_tutorialLog; set => m_tutorialLog = value ?? DebugTutorialLog.Instance; }

    /// <summary>Empties the racers and forgets the egg and the opening egg (every scene change).</summary>
    public void ClearIngameObjects()
    {
        m_players.Clear();
        m_egg = null;
        OpeningGift = null;
    }

    private sealed class NoKeys : IKeyboardState
    {
        public static readonly NoKeys Instance = new();
        public bool GetKey(Key key) => false;
        public bool GetKeyDown(Key key) => false;
    }

    private sealed class NoGamepad : IGamepadDevice
    {
        public static readonly NoGamepad Instance = new();
        public bool IsConnected => false;
        public Vector2 LeftStick => Vector2.Zero;
        public bool IsHeld(GamepadButton button) => false;
        public bool WasPressed(GamepadButton button) => false;
    }

    private sealed class NoBotPath : IBotPathSegments
    {
        public static readonly NoBotPath Instance = new();

        public bool TryGetFirstSegment(out int index, out Vector3 direction) => None(out index, out direction);
        public bool TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction) => None(out index, out direction);

        private static bool None(out int index, out Vector3 direction)
        {
            index = 0;
            direction = Vector3.UnitX;
            return false;
        }
    }

    private sealed class NoProgress : IRaceProgress
    {
        public static readonly NoProgress Instance = new();
        public float GetProgress(DemoScene racer) => 0f;
    }

    private sealed class DebugTutorialLog : ITutorialProgressLog
    {
        public static readonly DebugTutorialLog Instance = new();
        public void Log(TutorialProgress progress) => Debug.Log($"Tutorial progress: {progress}");
    }
}
