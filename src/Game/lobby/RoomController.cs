using Engine;
using Orvane;
using R3;

/// <summary>
/// Everything that happens inside a room on the home scene: entering it (the cached character and pet become
/// the player's properties, the player is ready), keeping the room screen in step with the players, the
/// character chooser and pet switch, and the start of a match. The master client opens matching for a fixed
/// wait, fills the free places with bots, draws the map and a spawn point for everyone and sends everyone to
/// the loading screen; a client that becomes master during matching starts that again. During the loading screen
/// every client gets the course onto its device (downloading it when it is downloadable content) and says so, and
/// the master loads the race once all have it (<see cref="CourseReadiness"/>). Its link
/// (<see cref="RoomNetworkLink"/>) carries the calls and reports the room service's callbacks.
/// </summary>
public sealed class RoomController : Behaviour, INetworkedRule
{
    /// <summary>A match always has four spawn points (0 to 3), whatever the room's size.</summary>
    public const int SPAWN_COUNT = 4;

    private RoomView? m_view;
    private LoadingView? m_loadingView;
    private GameObject? m_matchingDialog;
    private HomeController? m_homeController;
    private Animator? m_animator;
    private List<RoomPlayerModel> m_playerModels = new();
    private List<RoomPlayerModel> m_botModels = new();
    private int m_characterIndex;
    private bool m_isMatching;
    private DateTime m_currentMatchingTime;
    private readonly List<PetType> m_petList = new();
    private IDisposable? m_assignBotTimer;
    private CourseReadiness m_course = new();

    public RoomView? RoomView => m_view;
    public LoadingView? LoadingView => m_loadingView;
    public GameObject? MatchingDialog => m_matchingDialog;
    public IReadOnlyList<RoomPlayerModel> PlayerModels => m_playerModels;
    public IReadOnlyList<RoomPlayerModel> BotModels => m_botModels;
    public IReadOnlyList<PetType> PetList => m_petList;
    public int CharacterIndex => m_characterIndex;
    public bool IsMatching => m_isMatching;
    public bool IsRoomFull => Members.PlayerCount >= NetworkSettings.I.DefaultMaxPlayers;

    /// <summary>Where the master client's calls go; set by the link. Without one nothing is sent.</summary>
    public IRoomRemoteCalls? RemoteCalls { get; set; }
    /// <summary>The current room; set by the link. Without one the controller sees no room.</summary>
    public IRoomMembers Members { get; set; } = NoRoom.Instance;
    /// <summary>Whether the announced course is on every client; tests give it their own clock.</summary>
    public CourseReadiness Course { get => m_course; set => m_course = value; }
    /// <summary>Gets a course onto this device (index, progress, done with whether it is there); the map content's by default.</summary>
    public Action<int, Action<IDownloadProgress>?, Action<bool>> EnsureCourse { get; set; } = (map, progress, done) => MapContent.I.Ensure(map, progress, done);

    private static List<CharacterModel> OrderModels => CharacterModelSettings.I.OrderModels;
    private static MatchContext Match => GameManager.I.Match;
    private static bool IsMaster => Match.IsMasterClient;

    public void Configure(RoomView view, LoadingView loadingView, GameObject matchingDialog, HomeController homeController, Animator animator)
    {
        m_view = view;
        m_loadingView = loadingView;
        m_matchingDialog = matchingDialog;
        m_homeController = homeController;
        m_animator = animator;
        view.Initailize();
    }

    protected override void Awake()
    {
        RxEvents.Get<RequestLeaveRoom>().Subscribe(HandleRequestLeaveRoom).AddTo(this);
        RxEvents.Get<OnCharacterRightButtonClicked>().Subscribe(_ => HandleCharacterRightButtonClicked()).AddTo(this);
        RxEvents.Get<OnCharacterLeftButtonClicked>().Subscribe(_ => HandleCharacterLeftButtonClicked()).AddTo(this);
        RxEvents.Get<OnApplyCharacterButtonClicked>().Subscribe(_ => HandleApplyCharacterButtonClicked()).AddTo(this);
        RxEvents.Get<OnPetSwitchButtonClicked>().Subscribe(_ => HandlePetSwitchButtonClicked()).AddTo(this);
        RxEvents.Get<RequestStartGame>().Subscribe(_ => HandleRequestStartGame()).AddTo(this);
        RxEvents.Get<RequestShowRoom>().Subscribe(_ => HandleRequestShowRoom()).AddTo(this);
        RxEvents.Get<RequestUpdatePetList>().Subscribe(_ => UpdatePetList()).AddTo(this);
    }

    protected override void Start()
    {
        if (!Members.InRoom) return;
        // Back from a match: a quick-start room is done with; a private room stays together.
        if (NetworkCache.RoomCode.Length == 0) Members.LeaveRoom();
        else if (IsMaster) Match.Room.SetRoomOpenAndVisible(true, false);
    }

    // ---- the service's callbacks, from the link ----

    public void HandleCreatedRoom() => RoomLogEvents.Created(GameManager.I.UpdateNewLogRoomId());

    public void HandleJoinedRoom()
    {
        if (!IsMaster) RoomLogEvents.Joined();
        GameManager.I.SetCharacterType(NetworkCache.CharacterType);
        GameManager.I.SetPetType(NetworkCache.PetType);
        m_characterIndex = OrderModels.FindIndex(m => m.Type == GameManager.I.CharacterType);
        GameManager.I.SetCustomProperty(PlayerProperty.IS_READY, true);
        bool visible = Members.IsVisible;
        if (visible)
        {
            if (IsMaster) StartMatching(false);
            else RPCStartMatching(false);
        }
        else
        {
            RxEvents.Raise(new RequestCoinUIVisible { IsVisible = false });
            var home = m_homeController;
            StartSequence(AnimatorExtension.Play(home?.Animator, nameof(AnimationClip.Animation_Lobby_Select_Out), () =>
            {
                home?.SetAllViewActive(false);
                m_view?.GameObject.SetActive(true);
                if (home?.SelectView is { } select)
                {
                    select.CreateRoomButton.Enabled = true;
                    select.QuickPlayButton.Enabled = true;
                }
                LobbyAnimations.Show(m_animator, AnimationClip.Animation_Room_In);
            }));
        }
        NetworkCache.RoomCode = visible ? "" : Members.RoomName;
        RefreshRoom();
        GameManager.I.IsScreenTimeoutDisabled = true;
    }

    public void HandleLeftRoom()
    {
        m_course.Reset();
        m_view?.GameObject.SetActive(false);
        GameManager.I.IsScreenTimeoutDisabled = false;
    }

    /// <summary>This client has become master: before matching it reopens the room, during matching it restarts the wait.</summary>
    public void HandleBecameMaster()
    {
        if (!Members.InRoom) return;
        if (!m_isMatching) Match.Room.SetRoomOpenAndVisible(true, Members.IsVisible);
        else StartAssignBotTimer();
        RefreshRoom();
    }

    // ---- the room screen ----

    public void RefreshRoom()
    {
        if (!Members.InRoom || m_view is null) return;
        m_view.RoomCode = Members.RoomName;
        m_playerModels = new List<RoomPlayerModel>();
        int self = Members.LocalActorNumber;
        int master = Members.MasterActorNumber;
        foreach (var player in Members.Players)
        {
            bool isSelf = player.ActorNumber == self;
            var props = player.Properties;
            m_playerModels.Add(new RoomPlayerModel
            {
                ActorNumber = player.ActorNumber,
                IsHost = player.ActorNumber == master,
                NickName = Nickname.Cap(player.NickName),
                IsSelf = isSelf,
                Type = isSelf ? GameManager.I.SelectedCharacterType : NetworkHelper.GetProperty(props, PlayerProperty.CHARACTER_TYPE, CharacterType.Alpace),
                PetType = isSelf ? GameManager.I.PetType : NetworkHelper.GetProperty(props, PlayerProperty.PET_TYPE, PetType.None),
                IsReady = NetworkHelper.GetProperty(props, PlayerProperty.IS_READY, false),
            });
        }
        m_view.Refresh(m_playerModels);
        GameManager.I.RoomPlayerModels = m_playerModels;
    }

    public void HandleRequestShowRoom()
    {
        if (!Members.InRoom) return;
        m_view?.GameObject.SetActive(true);
        LobbyAnimations.Show(m_animator, AnimationClip.Animation_Room_In);
        RefreshRoom();
    }

    public void HandleRequestLeaveRoom(RequestLeaveRoom e)
    {
        RoomLogEvents.Left();
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Room_Out), () =>
        {
            m_view?.GameObject.SetActive(false);
            if (m_view is not null) m_view.LeaveButton.Enabled = true;
            Members.LeaveRoom();
        }));
    }

    public void HandleCharacterLeftButtonClicked() => Browse(-1);

    public void HandleCharacterRightButtonClicked() => Browse(+1);

    private void Browse(int step)
    {
        int count = OrderModels.Count;
        if (count == 0) return;
        m_characterIndex = ((Math.Max(m_characterIndex, 0) + step) % count + count) % count;
        var model = OrderModels[m_characterIndex];
        GameManager.I.SelectedCharacterType = model.Type;
        GameManager.I.PlaySound(Resources.Load<AudioClip>(model.JumpSE));
        RefreshRoom();
    }

    public void HandleApplyCharacterButtonClicked()
    {
        if (m_characterIndex < 0 || m_characterIndex >= OrderModels.Count) return;
        var type = OrderModels[m_characterIndex].Type;
        // A locked character has no apply button; a stray request for one changes nothing.
        if (!PlayerRecordManager.IsCharacterAvailable(type)) return;
        GameManager.I.SetCharacterType(type);
        m_view?.SetApplyCharacterButtonPressed();
    }

    public void UpdatePetList()
    {
        m_petList.Clear();
        m_petList.Add(PetType.None);
        var inventory = App.I?.UserItem;
        if (inventory is null) return;
        foreach (var item in inventory.GetItems(ItemType.Pet))
        {
            if (item.Amount.Value <= 0) continue;
            var model = PetModelSettings.I.GetModelById(item.Id);
            if (model is not null && !m_petList.Contains(model.Type)) m_petList.Add(model.Type);
        }
    }

    public void HandlePetSwitchButtonClicked()
    {
        if (m_petList.Count == 0) UpdatePetList();
        int index = m_petList.IndexOf(GameManager.I.PetType) + 1;
        if (index >= m_petList.Count) index = 0;
        GameManager.I.SetPetType(m_petList[index]);
        m_view?.UpdatePet();
        LogEvents.Click(GameView.RoomView, ButtonName.SwitchPet);
    }

    // ---- starting a match ----

    public void HandleRequestStartGame()
    {
        if (IsMaster) StartMatching(true);
    }

    /// <summary>The master client opens the room to quick-start players for the wait, or loads at once when the room is full.</summary>
    public void StartMatching(bool isInRoom)
    {
        if (!IsMaster) return;
        if (IsRoomFull)
        {
            StartLoading(false);
            return;
        }
        Match.Room.SetRoomOpenAndVisible(true, true);
        RemoteCalls?.SendStartMatching(isInRoom);
        StartAssignBotTimer();
    }

    private void StartAssignBotTimer()
    {
        m_assignBotTimer?.Dispose();
        m_assignBotTimer = Observable.Timer(TimeSpan.FromSeconds(GameSettings.I.AssignBotWaitSecond))
            .Subscribe(_ => AutoAssignBotAndStartGame())
            .AddTo(this);
    }

    public void RPCStartMatching(bool isInRoom)
    {
        m_isMatching = true;
        if (isInRoom)
            StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Room_Out), () =>
            {
                ShowMatchingView();
                if (m_view is not null) m_view.PlayButton.Enabled = true;
            }));
        else ShowMatchingView();
        RoomLogEvents.MatchStart();
        StartRecordMatchingTime();
    }

    public void StartRecordMatchingTime() => m_currentMatchingTime = DateTime.UtcNow;

    /// <summary>Whole seconds since matching started here; the largest value when it never did.</summary>
    public int MatchWaitingPeriod()
    {
        double seconds = (DateTime.UtcNow - (m_currentMatchingTime == default ? DateTime.MinValue : m_currentMatchingTime)).TotalSeconds;
        return seconds >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(seconds);
    }

    public void ShowMatchingView()
    {
        m_view?.GameObject.SetActive(false);
        m_matchingDialog?.SetActive(true);
        m_homeController?.SetAllViewActive(false);
        LobbyAnimations.Show(m_animator, AnimationClip.Animation_Matching_In);
    }

    /// <summary>The wait is over: nobody else may join; the free places get bots (the roster's choice), then loading starts.</summary>
    public void AutoAssignBotAndStartGame()
    {
        m_assignBotTimer?.Dispose();
        m_assignBotTimer = null;
        if (!Members.InRoom) return;
        Match.Room.SetRoomOpenAndVisible(false, false);
        int players = Members.PlayerCount;
        if (players < NetworkSettings.I.DefaultMaxPlayers)
        {
            var bots = GameManager.I.AutoAssignBot(players);
            RemoteCalls?.SendAssignBot(bots.ToJson());
        }
        else if (IsMaster) StartLoading(true);
    }

    public void RPCAssignBot(string json)
    {
        var list = RoomPlayerList.FromJson(json);
        GameManager.I.RoomBotModels.Clear();
        m_botModels = new List<RoomPlayerModel>(list?.Players ?? new List<RoomPlayerModel>());
        foreach (var bot in m_botModels) bot.NickName = Nickname.Cap(bot.NickName);
        GameManager.I.RoomBotModels = m_botModels;
        // With no bots to add (an empty or unreadable list) loading still has to start.
        if (IsMaster) StartLoading(true);
    }

    /// <summary>The master client draws the map and one spawn point per player; the points left over go to the bots.</summary>
    public void StartLoading(bool hasMatched)
    {
        if (!IsMaster) return;
        var settings = GameSettings.I;
        int mapIndex = settings.UseDebugMap ? settings.DebugMapIndex : MapRandomSettings.I.SelectRandom()?.MapIndex ?? settings.DebugMapIndex;
        AnnounceCourse(mapIndex);
        RemoteCalls?.SendShowLoading(hasMatched);
    }

    /// <summary>Tells every player the course and its spawn point, and everyone the bots' spawn points.</summary>
    private void AnnounceCourse(int mapIndex)
    {
        var players = Members.Players;
        var (spawns, remaining) = BotRoster.DealSpawnIndexes(players.Count, SPAWN_COUNT);
        for (int i = 0; i < spawns.Count; i++)
            RemoteCalls?.SendSetMapProperties(players[i].ActorNumber, mapIndex, spawns[i]);
        RemoteCalls?.SendSetBotSpawnIndexes(new BotSpawnIndexesList { BotSpawnIndexs = remaining }.ToJson());
        GameManager.I.BotSpawnIndexs = remaining;
    }

    public void RPCSetMapProperties(int mapIndex, int spawnIndex)
    {
        GameManager.I.SelectedMap = MapSettings.I.MapModels.FirstOrDefault(m => m.MapIndex == mapIndex);
        if (GameManager.I.SelectedMap is null) Debug.LogWarning($"The room drew map {mapIndex}, which this client does not have.");
        if (spawnIndex < 0 || spawnIndex >= SPAWN_COUNT)
        {
            Debug.LogWarning($"Spawn index {spawnIndex} is outside 0..{SPAWN_COUNT - 1}; the first spawn point is used.");
            spawnIndex = 0;
        }
        GameManager.I.SetCustomProperty(PlayerProperty.SPAWNINDEX, spawnIndex);
        PrepareCourse(mapIndex);
    }

    // ---- the course on every client ----

    /// <summary>Gets the announced course onto this device, the loading screen showing a download, then says it is here.</summary>
    private void PrepareCourse(int mapIndex)
    {
        m_course.Announce(mapIndex);
        m_loadingView?.EndDownload();
        EnsureCourse(mapIndex, progress =>
        {
            if (m_course.MapIndex == mapIndex) m_loadingView?.ShowDownload(progress);
        }, ok => SettleCourse(mapIndex, ok));
    }

    private void SettleCourse(int mapIndex, bool ok)
    {
        // A late answer for a course given up or replaced since changes nothing.
        if (!m_course.Settle(mapIndex, ok) || !Members.InRoom) return;
        m_loadingView?.EndDownload();
        if (ok) GameManager.I.SetCustomProperty(PlayerProperty.MAP_READY, mapIndex);
        else GiveUpCourse();
    }

    protected override void Update()
    {
        if (m_course.GiveUpIfOverdue(IsMaster) && Members.InRoom)
        {
            Debug.LogWarning($"Course {m_course.MapIndex} did not arrive within {m_course.OwnLimitSeconds(IsMaster):0} s.");
            GiveUpCourse();
        }
    }

    /// <summary>
    /// This client cannot race on the announced course. The master keeps its room and announces a standard course in
    /// its place (every client has those); a guest leaves the room with a message and is back at the selection.
    /// </summary>
    private void GiveUpCourse()
    {
        if (IsMaster)
        {
            int standard = CourseReadiness.DrawStandard(MapContent.I.IsReady);
            if (standard != CourseReadiness.NONE)
            {
                Debug.LogWarning($"Course {m_course.MapIndex} is not available here; the room races on course {standard} instead.");
                AnnounceCourse(standard);
                return;
            }
        }
        Debug.LogWarning($"Course {m_course.MapIndex} is not available here; leaving the room.");
        m_course.Reset();
        Match.Room.AutomaticallySyncScene = false;
        m_loadingView?.GameObject.SetActive(false);
        SystemInfoController.Show(LocaleStringSettings.I.Get(LocaleStringKey.CourseUnavailable));
        Members.LeaveRoom();
    }

    public void RPCSetBotSpawnIndexes(string json)
    {
        if (IsMaster) return;
        var list = BotSpawnIndexesList.FromJson(json);
        GameManager.I.BotSpawnIndexs.Clear();
        if (list is not null) GameManager.I.BotSpawnIndexs = list.BotSpawnIndexs.Where(s => s >= 0 && s < SPAWN_COUNT).ToList();
    }

    public void RPCShowLoading(bool hasMatched)
    {
        RoomLogEvents.LoadingStart(MatchWaitingPeriod());
        Match.Room.SetRoomOpenAndVisible(false, false);
        if (hasMatched)
            StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Matching_Out), ShowLoadingView));
        else
            StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Room_Out), () =>
            {
                m_view?.GameObject.SetActive(false);
                ShowLoadingView();
            }));
    }

    public void ShowLoadingView()
    {
        m_matchingDialog?.SetActive(false);
        m_view?.GameObject.SetActive(false);
        m_homeController?.SetAllViewActive(false);
        m_loadingView?.GameObject.SetActive(true);
        LobbyAnimations.Show(m_animator, AnimationClip.Animation_Loading);
        var models = new List<RoomPlayerModel>(GameManager.I.RoomPlayerModels);
        if (models.FirstOrDefault(m => m.IsSelf) is { } self)
        {
            self.Type = GameManager.I.CharacterType;
            self.PetType = GameManager.I.PetType;
        }
        models.AddRange(GameManager.I.RoomBotModels);
        if (m_loadingView is null) return;
        m_loadingView.CanStartRace = () => m_course.CanLoadRace(Members.Players);
        m_loadingView.Initialize(models);
    }

    // A download that ends after the home scene has gone answers a controller that no longer decides anything.
    protected override void OnDestroy() => m_course.Reset();

    /// <summary>No room: what the controller sees before its link is there.</summary>
    private sealed class NoRoom : IRoomMembers
    {
        public static readonly NoRoom Instance = new();
        public bool InRoom => false;
        public string RoomName => "";
        public bool IsVisible => false;
        public int PlayerCount => 0;
        public int LocalActorNumber => -1;
        public int MasterActorNumber => -1;
        public IReadOnlyList<RoomMember> Players => Array.Empty<RoomMember>();
        public void LeaveRoom() { }
    }
}
