/*
 * Runs one race scene from set-up to finish on each client. Start attaches the event handlers,
 * then builds the race by one of three paths: local play, tutorial or networked room. Play then
 * waits until the opening raises RequestGameStart, which leads to RPCOnGameStarted either directly
 * or through the link to the room. That method opens the input and starts the clock that
 * HandlePlayerWon later reads for the finish log. Configure, and any assignment of Match, must
 * come before Start; OnDestroy detaches what Start attached.
 */
using System.Numerics;
using Engine;
using Orvane;

/// <summary>
/// The play scene's controller: builds the race (map, local racer and pet, and on the master client
/// the bots), turns the opening's start request into one synchronised start, keeps the racer list,
/// and closes the race when a winner is announced.
/// </summary>
public sealed class PlayController : Behaviour, INetworkedRule
{
    private string m_debugPlayerTemplate = nameof(ResourceManager.Template.Brindle_Character);
    private MapController? m_mapController;
    private Template? m_debugMapTemplate;
    private AudioListener? m_audioListener;
    /// <summary>
    /// Set only for the networked racer, so it stays 0 in local play and the tutorial.
    /// </summary>
    private int playerViewId;
    /// <summary>
    /// This client's own UTC clock, not a time shared by the room. SecondsSinceStart has meaning
    /// only once RPCOnGameStarted has set it, and drops fractions: 61.9 seconds gives 61.
    /// </summary>
    private DateTime m_gameStartTime;
    private int m_trollerKickerCount;
    private bool m_isGameStarted;
    /// <summary>
    /// Remembers that this client's opening has ended, even when it is not the master and may not
    /// start the race. TakeOverAsMaster depends on it.
    /// </summary>
    private bool m_isStartRequested;
    private MatchContext? m_match;

    public MapController? MapController => m_mapController;
    public int PlayerViewId => playerViewId;
    public bool IsGameStarted => m_isGameStarted;
    public int TrollerKickerCount => m_trollerKickerCount;

    /// <summary>
    /// The template is used only in local play. The listener may be null, and each use of it checks
    /// for that.
    /// </summary>
    public void Configure(Template? debugMapTemplate, AudioListener? audioListener)
    {
        m_debugMapTemplate = debugMapTemplate;
        m_audioListener = audioListener;
    }

    /// <summary>The match this scene plays: the one the scene was built with, otherwise the process's.</summary>
    public MatchContext Match { get => m_match ?? GameManager.I.Match; set => m_match = value; }

    /// <summary>
    /// Looked up through Match at each use. Changing Match after Start would make OnDestroy detach
    /// the disconnect handler from a different room service than the one it was attached to.
    /// </summary>
    private IRoomService Room => Match.Room;

    protected override void Start()
    {
        Room.SendRate = 60;
        Room.SerializationRate = 60;
        AudioManager.I?.StopMusic();
        Room.AutomaticallySyncScene = false;
        Room.Disconnected += HandleDisconnected;

        // Registered before any racer is created below, so an OnPlayerCreated raised during
        // creation already reaches the match's racer list.
        DomainEvents.Register<OnPlayerCreated>(HandlePlayerCreated);
        DomainEvents.Register<OnPlayerDestroyed>(HandlePlayerDestroyed);
        DomainEvents.Register<OnTrollerKickerTriggered>(HandleTrollerKickerTriggered);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Register<RequestGameStart>(HandleRequestGameStart);

        GameManager.I.SetCustomProperty(PlayerProperty.IS_READY, false);
        // Input stays locked through the opening; RPCOnGameStarted unlocks it and HandlePlayerWon
        // locks it again.
        ContainerManager.I?.InputUIController?.SetInputButtonActive(false);
        // The scene's listener is off while the local racer lives; HandlePlayerDestroyed switches
        // it back on.
        if (m_audioListener is not null) m_audioListener.Enabled = false;
        NetworkDetector.I?.StartTrackPing();

        AddCharacterTransition();

        if (GameSettings.I.IsLocalPlay)
        {
            m_mapController = InstantiateMap(m_debugMapTemplate);
            // FirstSpawn also gives null when the map failed to build, so past the check below
            // m_mapController is known to exist.
            var spawn = FirstSpawn();
            if (spawn is null) return;
            // Development bots: beside the local racer, or in every place (the racer then only watches).
            int places = Math.Min(NetworkSettings.I.DefaultMaxPlayers, m_mapController!.PlayerSpawnModels.Count);
            // With 4 places, a setting of 2 gives the local racer and 2 bots; a setting of 9 is
            // cut to 4, which leaves no local racer and adds the spectator instead.
            int bots = Math.Clamp(GameSettings.I.LocalPlayBotCount, 0, places);
            if (bots < places)
            {
                var racer = CreatePlayer(CharacterType.Alpace, spawn.Value.SpawnTransform.Position);
                racer?.InitializeAsPlayer(CharacterType.Alpace, NetworkCache.Nickname, spawn.Value.IsFacingRight);
                if (racer is not null) CreatePet(PetType.Airplane, racer);
            }
            // The roster is stored on GameManager before SpawnBots is given it from there.
            // LocalPlayRoster receives the local racer's character, or null when bots fill every
            // place.
            if (bots > 0)
            {
                (GameManager.I.RoomBotModels, GameManager.I.BotSpawnIndexs) = BotSpawner.LocalPlayRoster(bots, places, bots < places ? CharacterType.Alpace : null);
                BotSpawner.SpawnBots(this, m_mapController.PlayerSpawnModels, GameManager.I.RoomBotModels, GameManager.I.BotSpawnIndexs);
                if (bots == places) BotRaceSpectator.Create(Match);
            }
            return;
        }

        m_mapController = InstantiateMap(GameManager.I.SelectedMap?.GetTemplate());
        // Null stands for a missing template as well as for a map without a MapController; like an
        // empty list, it leaves nowhere to put a racer.
        var spawns = m_mapController?.PlayerSpawnModels;
        if (spawns is null || spawns.Count == 0)
        {
            if (!Match.IsTutorial) LeaveWithoutCourse();
            return;
        }

        // The tutorial takes character and pet from GameManager, not from room properties, and
        // uses the first spawn point.
        if (Match.IsTutorial)
        {
            var racer = CreatePlayer(GameManager.I.CharacterType, spawns[0].SpawnTransform.Position);
            racer?.InitializeAsPlayer(GameManager.I.CharacterType, NetworkCache.Nickname, spawns[0].IsFacingRight);
            if (racer is not null && GameManager.I.PetType != PetType.None) CreatePet(GameManager.I.PetType, racer);
            DisableDashButton(ContainerManager.I?.InputUIController);
            return;
        }

        SpawnLocalNetworkedRacer(spawns);
        // The bots belong to the room: only the master client spawns them (the others see them arrive).
        if (Match.IsMasterClient) BotSpawner.SpawnBots(this, spawns, GameManager.I.RoomBotModels, GameManager.I.BotSpawnIndexs);
    }

    /// <summary>
    /// Places this client's racer from its own room properties. A property that is absent or not an
    /// int falls back to spawn 0, the Alpace character, or no pet.
    /// </summary>
    private void SpawnLocalNetworkedRacer(IReadOnlyList<PlayerSpawnModel> spawns)
    {
        var props = Room.LocalPlayerProperties;
        int spawnIndex = props.TryGetValue(PlayerProperty.SPAWNINDEX, out var si) && si is int i ? i : 0;
        var type = props.TryGetValue(PlayerProperty.CHARACTER_TYPE, out var ct) && ct is int c ? (CharacterType)c : CharacterType.Alpace;
        // Clamped because the map may have fewer places than the index expects: with 4 spawn
        // points, index 7 becomes 3 and -1 becomes 0.
        var spawn = spawns[Math.Clamp(spawnIndex, 0, spawns.Count - 1)];
        var racer = CreatePlayer(type, spawn.SpawnTransform.Position);
        if (racer is null) return;
        racer.InitializeAsPlayer(type, NetworkCache.Nickname, spawn.IsFacingRight);
        playerViewId = racer.ViewId;
        if (props.TryGetValue(PlayerProperty.PET_TYPE, out var pt) && pt is int p && (PetType)p != PetType.None) CreatePet((PetType)p, racer);
    }

    /// <summary>
    /// Each handler attached in Start needs its counterpart here; otherwise a later race's events
    /// could still call this destroyed controller.
    /// </summary>
    protected override void OnDestroy()
    {
        Room.Disconnected -= HandleDisconnected;
        DomainEvents.Unregister<OnPlayerCreated>(HandlePlayerCreated);
        DomainEvents.Unregister<OnPlayerDestroyed>(HandlePlayerDestroyed);
        DomainEvents.Unregister<OnTrollerKickerTriggered>(HandleTrollerKickerTriggered);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Unregister<RequestGameStart>(HandleRequestGameStart);
    }

    /// <summary>How long the player reads why it leaves before the home screen comes.</summary>
    public const float COURSE_MISSING_SECONDS = 3f;

    /// <summary>
    /// The room's race is on a course this client does not have (it never arrived while loading): rather than an empty
    /// scene, the player is told and taken home; the room races on without it.
    /// </summary>
    private void LeaveWithoutCourse()
    {
        SystemInfoController.Show(LocaleStringSettings.I.Get(LocaleStringKey.CourseUnavailable));
        StartSequence(SequenceHelper.Delay(COURSE_MISSING_SECONDS, () =>
        {
            // Asked after the delay, not before it, since the connection may have ended while the
            // message was being read.
            if (Room.InRoom) Room.LeaveRoom();
            RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.HomeSceneName });
        }));
    }

    /// <summary>
    /// Returns null, after logging, when there is no template or it carries no MapController;
    /// callers must handle that.
    /// </summary>
    private MapController? InstantiateMap(Template? template)
    {
        if (template is null)
        {
            Debug.LogError("The race has no map template; nothing is spawned.");
            return null;
        }
        var map = GameObject.Instantiate(template).GetComponent<MapController>();
        if (map is null)
        {
            Debug.LogError($"Map template '{template.Name}' has no MapController.");
            return null;
        }
        // Match is handed over first so that Initialize can already use it.
        map.Match = Match;
        map.Initialize();
        return map;
    }

    /// <summary>
    /// PlayerSpawnModel is a value type, so callers test the nullable result and then read its
    /// Value.
    /// </summary>
    private PlayerSpawnModel? FirstSpawn()
    {
        var spawns = m_mapController?.PlayerSpawnModels;
        if (spawns is null || spawns.Count == 0) { Debug.LogError("The map has no spawn points."); return null; }
        return spawns[0];
    }

    /// <summary>
    /// Purely visual: without a template or main camera the race goes on with no opening effect.
    /// </summary>
    private void AddCharacterTransition()
    {
        var template = ResourceManager.I?.GetCharacterTransition();
        var camera = ContainerManager.I?.MainCamera;
        if (template is null || camera is null) return;
        var transition = GameObject.Instantiate(template, camera.Transform);
        transition.GetComponent<CharacterTransitionController>()?.Initialize();
    }

    /// <summary>
    /// One template serves all characters; the caller applies the type afterwards through
    /// InitializeAsPlayer. The result is null if nothing was instantiated or it has no DemoScene.
    /// </summary>
    public DemoScene? CreatePlayer(CharacterType type, Vector3 position) =>
        ResourceManager.NetworkInstantiate(nameof(ResourceManager.Template.Brindle_Character), position)?.GetComponent<DemoScene>();

    /// <summary>
    /// Uses the room's instantiation, unlike CreatePlayer, because a bot belongs to the room and
    /// not to one player.
    /// </summary>
    public DemoScene? CreateBot(CharacterType type, Vector3 position) =>
        ResourceManager.NetworkRoomInstantiate(nameof(ResourceManager.Template.Brindle_Character), position)?.GetComponent<DemoScene>();

    /// <summary>The tutorial has no dash: its button can be neither pressed nor held.</summary>
    private static void DisableDashButton(InputUIController? input)
    {
        if (input?.DashButtonObject.GetComponent<Button>() is not { } button) return;
        button.Interactable = false;
        button.Enabled = false;
    }

    public void CreatePet(PetType type, DemoScene player)
    {
        var model = PetModelSettings.I.GetModelByType(type);
        // The offset is applied before PetTarget's position is read below, so a target shifted by
        // it also gives the pet its starting point. A racer without a PetTarget uses its own
        // position.
        if (model is not null) player.SetPetOffset(model.Offset);
        var pet = ResourceManager.NetworkInstantiate(nameof(ResourceManager.Template.Follow_Pet), (player.PetTarget ?? player.Transform).Position);
        var controller = pet?.GetComponent<PetController>();
        if (controller is null) return;
        // The type must be set before UpdateSprite, which takes no argument and works from the
        // controller's state. The racer's own pet type is recorded last, and only if a pet was
        // really made.
        controller.SetPetType(type);
        controller.UpdateSprite();
        controller.SetTarget(player);
        player.SetPetType(type);
    }

    public void CreateDebugPlayer()
    {
        var spawn = FirstSpawn();
        if (spawn is null) return;
        var racer = ResourceManager.NetworkInstantiate(m_debugPlayerTemplate, spawn.Value.SpawnTransform.Position)?.GetComponent<DemoScene>();
        if (racer is null) return;
        racer.InitializeAsPlayer(CharacterType.Chicken, "DebugPlayer", spawn.Value.IsFacingRight);
        // This racer starts at once and does not wait for the synchronised start.
        racer.StartGame();
    }

    public void HandleRequestGameStart(RequestGameStart e)
    {
        // Recorded on every client before the role is checked. A client that is not master does
        // nothing more here, but may need the flag if it becomes master.
        m_isStartRequested = true;
        if (Match.IsLocalPlayOrTutorial) RPCOnGameStarted();
        else if (Match.IsMasterClient) Calls.SendOnGameStarted();
    }

    /// <summary>
    /// This client became the master client. If its opening is over and the old master left before starting the race,
    /// it starts the race for everyone now; otherwise its own opening's end will.
    /// </summary>
    public void TakeOverAsMaster()
    {
        // The old master's start may still arrive as well; RPCOnGameStarted ignores whichever
        // comes second.
        if (m_isStartRequested && !m_isGameStarted) Calls.SendOnGameStarted();
    }

    /// <summary>The controller's call to the room: its link's (a test may give its own).</summary>
    public IPlayRemoteCalls? RemoteCalls { get; set; }

    /// <summary>
    /// Throws instead of dropping the call, because a lost start would leave the whole room with
    /// locked input. Local play and the tutorial start without reading it, so they need no link.
    /// </summary>
    private IPlayRemoteCalls Calls => RemoteCalls ?? throw new InvalidOperationException("The play controller has no link; its start cannot reach the room.");

    public void RPCOnGameStarted()
    {
        // A repeated start would otherwise reset the clock, restart the music and raise
        // OnGameStarted again.
        if (m_isGameStarted) return;
        m_isGameStarted = true;
        ContainerManager.I?.InputUIController?.SetInputButtonActive(true);
        GameManager.I.PlayMusic(BGM.Ingame);
        // Gives each racer its own layer so that overlapping racers do not mix their sprites. From
        // an order of 10, three racers get 10, 9 and 8, the first in the list in front; one
        // without a SortingGroup still uses up its number.
        int order = GameSettings.I.PlayerSortingOrder;
        foreach (var racer in Match.Players)
        {
            if (racer.GetComponent<SortingGroup>() is { } group) group.SortingOrder = order;
            order--;
        }
        if (!GameSettings.I.IsLocalPlay) MatchLogEvents.RaiseGameStart(Match);
        // Set before OnGameStarted is raised, so its handlers already read a valid
        // SecondsSinceStart.
        m_gameStartTime = DateTime.UtcNow;
        DomainEvents.Raise(new OnGameStarted());
    }

    public void HandlePlayerCreated(OnPlayerCreated e) => Match.TryAddPlayer(e.Player);

    public void HandlePlayerDestroyed(OnPlayerDestroyed e)
    {
        Match.TryDestroyPlayer(e.Player);
        // The racer may be destroyed during scene teardown, after the listener. A null check alone
        // does not notice a destroyed engine object, hence IsAlive.
        if (e.Player.IsPlayerAndMine && m_audioListener is not null && EngineObject.IsAlive(m_audioListener)) m_audioListener.Enabled = true;
    }

    public void HandleTrollerKickerTriggered(OnTrollerKickerTriggered e) => m_trollerKickerCount++;

    public void HandlePlayerWon(OnPlayerWon e)
    {
        ContainerManager.I?.InputUIController?.SetInputButtonActive(false);
        ContainerManager.I?.SetPerfomCameraDeadZone(0f);
        if (NetworkDetector.Exists) NetworkDetector.I?.StopTrackPing();
        // Skipped in local play, just as the start log is, so the two stay paired.
        if (!GameSettings.I.IsLocalPlay) MatchLogEvents.RaiseGameFinish(Match, e.WinnerId, playerViewId, SecondsSinceStart, m_trollerKickerCount);
    }

    /// <summary>Seconds since the synchronised start on this client.</summary>
    public int SecondsSinceStart => (int)(DateTime.UtcNow - m_gameStartTime).TotalSeconds;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // A paused master cannot serve the others, so it disconnects: with 3 players in the
            // room it goes, while alone in the room it stays. A master outside any room
            // disconnects too.
            if (Match.IsMasterClient && (!Room.InRoom || Room.RoomPlayerCount != 1)) Room.Disconnect();
            PlayerRecordManager.StopRecordPlayDuration();
        }
        else PlayerRecordManager.StartRecordPlayDuration();
    }

    /// <summary>
    /// Focus and pause drive the same recording, so a start or stop may be called twice in a row.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) PlayerRecordManager.StartRecordPlayDuration();
        else PlayerRecordManager.StopRecordPlayDuration();
    }

    protected override void OnApplicationQuit() => PlayerRecordManager.StopRecordPlayDuration();

    /// <summary>
    /// Shows the same message whatever the cause.
    /// </summary>
    private void HandleDisconnected(string cause)
    {
        var message = LocaleStringSettings.I.Get(LocaleStringKey.NoInterent);
        ResourceManager.I?.CreateOKDialog(message, () =>
        {
            // Nothing is cleared until the player confirms. Clearing comes before the scene change
            // so that the splash scene does not begin with this race's state.
            GameManager.I.ClearAll();
            RxEvents.Raise(new RequestChangeScene { SceneName = SceneType.Splash.ToString() });
        });
    }
}
