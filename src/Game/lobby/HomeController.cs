using Engine;
using Network;
using Orvane;
using R3;

/// <summary>
/// Drives the home scene: the title, the selection screen, the credits and the unlock presentations. It
/// connects to the room service and joins its lobby, turns the player's choice into a room operation (a random
/// room, a new private room, a room by code, or the tutorial) and, back from a race, decides whether the player
/// returns into the same room, quick-starts again or goes back to the selection screen. The room itself is the
/// room controller's.
/// </summary>
public sealed class HomeController : NetworkBehaviour
{
    public const string CurrentSceneProperty = NetworkService.CURRENT_SCENE_PROPERTY;
    public static string CONNECTING_TEXT => LocaleStringSettings.I.Get(LocaleStringKey.Connecting);
    public const string LOCAL_PLAY_TEXT = "Local Play";
    public const string LOBBY_STATS_FORMAT = "Room: {0}  Player: {1}  Region: {2}";
    /// <summary>
    /// Failed connection attempts in a row before the player is told instead of trying on. One attempt is the
    /// transport's whole handshake (about five seconds of tries); a second one rides out a moment of a busy network.
    /// </summary>
    public const int CONNECT_ATTEMPTS_BEFORE_DIALOG = 2;
    public const float RECONNECT_DELAY_SECONDS = 1f;
    /// <summary>A random room code that is taken is drawn again this many times before the player is told.</summary>
    public const int CREATE_ROOM_ATTEMPTS = 5;

    private HomeView? m_homeView;
    private SelectView? m_selectView;
    private UnlockCharacterView? m_unlockCharacterView;
    private UnlockPetView? m_unlockPetView;
    private StoreView? m_storeView;
    private BaseDialog? m_creditDialog;
    private Animator? m_animator;
    private int m_failedConnects;
    private bool m_connectionDialogShown;
    private bool m_lostRoomWithConnection;
    private bool m_started;
    private bool m_leftRoomBeforeStart;
    private bool m_lastCreateWasVisible;
    private int m_createAttempts;
    private IDisposable? m_reconnectTimer;

    /// <summary>Debug (<c>--quick-play</c>): a local race starts half a second after the home screen opens.</summary>
    public static bool StartLocalRaceOnOpen { get; set; }
    public const float START_LOCAL_RACE_DELAY_SECONDS = 0.5f;

    public HomeView HomeView => m_homeView!;
    public SelectView SelectView => m_selectView!;
    public UnlockCharacterView? UnlockCharacterView => m_unlockCharacterView;
    public UnlockPetView? UnlockPetView => m_unlockPetView;
    public StoreView? StoreView => m_storeView;
    public BaseDialog? CreditDialog => m_creditDialog;
    public Animator? Animator => m_animator;
    public bool IsConnectionDialogShown => m_connectionDialogShown;

    public void Configure(HomeView homeView, SelectView selectView, BaseDialog creditDialog, UnlockCharacterView unlockCharacterView,
        UnlockPetView unlockPetView, Animator animator)
    {
        m_homeView = homeView;
        m_selectView = selectView;
        m_creditDialog = creditDialog;
        m_unlockCharacterView = unlockCharacterView;
        m_unlockPetView = unlockPetView;
        m_animator = animator;
    }

    /// <summary>The pet store, opened from the selection screen's store button.</summary>
    public void ConfigureStore(StoreView storeView) => m_storeView = storeView;

    private static GameManager Game => GameManager.I;
    private static bool IsLocalPlay => GameSettings.I.IsLocalPlay;

    protected override void Start()
    {
        m_started = true;
        m_homeView!.OnPlayButtonClicked.AddListener(OnPlayButtonClicked);
        m_homeView.OnCreditButtonClicked.AddListener(OnCreditButtonClicked);
        m_selectView!.OnQuickPlayButtonClicked.AddListener(OnQuickPlayButtonClicked);
        m_selectView.OnJoinRoomButtonClicked.AddListener(OnJoinRoomButtonClicked);
        m_selectView.OnCreateRoomButtonClicked.AddListener(OnCreateRoomButtonClicked);
        m_selectView.OnLeaveButtonClicked.AddListener(OnLeaveButtonClicked);
        m_selectView.OnStoreButtonClicked.AddListener(OnStoreButtonClicked);
        m_storeView?.OnCancelButtonClicked.AddListener(OnStoreCancelButtonClicked);
        RxEvents.Get<RequestUpdateStore>().Subscribe(_ => m_storeView?.UpdateStore()).AddTo(this);
        m_creditDialog?.OnCancelButtonClicked?.AddListener(OnCreditCancelClicked);
        RxEvents.Get<RequestShowUnlockPetView>().Subscribe(e => HandleRequestShowUnlockPetView(e.Type)).AddTo(this);
        RxEvents.Get<RequestSetPet>().Subscribe(e => m_selectView.SetPet(e.Type)).AddTo(this);
        RxEvents.Get<RequestJoinRoom>().Subscribe(e => HandleRequestJoinRoom(e.RoomName)).AddTo(this);

        // A save that was damaged and started over is told about at home, once (the save was loaded by now).
        StorageNotices.TellAboutResetSaves();
        if (GameSettings.I.UseDebugPanel) DebugPanel.Initialize();
        NetworkDetector.I?.Initialize();
        if (Game.IsInitialized) AddCharacterTransition();
        Game.Initialize();
        if (StartLocalRaceOnOpen) StartSequence(LocalRaceAfterDelay());

        if (IsLocalPlay)
        {
            m_homeView.InfoText = LOCAL_PLAY_TEXT;
            // Local play has no service to bring a screen up: the title the first time, the selection after a race.
            if (Game.Match.JoinGameType == JoinGameType.NotJoined) ShowTitle();
            else LeftRoomCheck();
            return;
        }
        Game.Login();
        PlayerRecordManager.UpdateCharacterConditionStatus();
        ConnectToLobby();
        Game.PlayMusic(BGM.Lobby);
        App.I?.SyncDisplayCoins();
        m_storeView?.Initialize();
    }

    private System.Collections.IEnumerator LocalRaceAfterDelay()
    {
        yield return Wait.Seconds(START_LOCAL_RACE_DELAY_SECONDS);
        StartLocalRace();
    }

    /// <summary>A local race (development): no room, the debug map, local decisions; a course that must be downloaded is fetched first.</summary>
    public void StartLocalRace()
    {
        if (MapContent.I.IsDownloading) return;
        GameSettings.I.IsLocalPlay = true;
        Game.Match.JoinGameType = JoinGameType.NotJoined;
        MapDownloadView.EnsureThen(GameSettings.I.DebugMapIndex,
            () => RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.PlaySceneName }));
    }

    private void AddCharacterTransition()
    {
        var template = ResourceManager.I?.GetCharacterTransition();
        var camera = Camera.Main;
        if (template is null || camera is null) return;
        GameObject.Instantiate(template, camera.Transform).GetComponent<CharacterTransitionController>()?.Initialize();
    }

    // ---- the entry decision ----

    public void ConnectToLobby()
    {
        Game.RoomPlayerModels.Clear();
        Game.RoomBotModels.Clear();
        var service = Network;
        // The race's room was left from the race: its left-room callback brings up what comes next, now or when it comes.
        if (m_leftRoomBeforeStart)
        {
            m_leftRoomBeforeStart = false;
            AfterLeftRoom();
            return;
        }
        if (service.State == ClientState.Leaving)
        {
            m_homeView!.GameObject.SetActive(false);
            return;
        }
        if (!service.IsConnectedAndReady)
        {
            // Whatever the last game was, without a connection the way on starts at the title.
            ShowTitle();
            m_homeView!.InfoText = CONNECTING_TEXT;
            service.EnableLobbyStatistics = true;
            Connect();
            return;
        }
        if (service.InRoom)
        {
            // A quick-start room is left by the room controller, which brings the player back here.
            if (NetworkCache.RoomCode.Length == 0) return;
            if (Game.Match.IsMasterClient)
            {
                GameManager.I.Match.Room.SetRoomOpenAndVisible(true, false);
                Game.UpdateNewLogRoomId();
                service.SetRoomProperties(new PropertyTable { [CurrentSceneProperty] = NetworkSettings.I.HomeSceneName });
                service.Flush();
            }
            if (PlayerRecordManager.NeedToPerformUnlockView()) PerformUnlockCharacterView(ReturnToRoom);
            else ReturnToRoom();
            SetAllViewActive(false);
            return;
        }
        switch (Game.Match.JoinGameType)
        {
            case JoinGameType.Tutorial:
                m_homeView!.GameObject.SetActive(false);
                ShowSelect();
                break;
            case JoinGameType.QuickStart:
                m_homeView!.GameObject.SetActive(false);
                if (Game.QuickStartPlayAgain)
                {
                    if (PlayerRecordManager.NeedToPerformUnlockView())
                        PerformUnlockCharacterView(() =>
                        {
                            Game.QuickStartPlayAgain = false;
                            if (Network.IsConnectedAndReady) Network.JoinRandomRoom();
                            else ShowSelect();
                        });
                    else
                    {
                        service.JoinRandomRoom();
                        Game.QuickStartPlayAgain = false;
                    }
                    m_selectView!.GameObject.SetActive(false);
                    SetCoinDisplay(false);
                }
                else
                {
                    LeftRoomCheck();
                    service.JoinLobby();
                }
                break;
            default:
                // Joined by code or created a room and then left it: the lobby callbacks bring up the selection.
                if (!m_selectView!.GameObject.ActiveSelf) LeftRoomCheck();
                service.JoinLobby();
                break;
        }
    }

    private void ReturnToRoom()
    {
        NetworkHelper.SetLocalPlayerProperty(PlayerProperty.IS_READY, true);
        RxEvents.Raise(new RequestShowRoom());
    }

    private void Connect()
    {
        m_reconnectTimer?.Dispose();
        m_reconnectTimer = null;
        if (!Network.ConnectUsingSettings() && !Network.IsConnected)
            Debug.LogWarning("The room service could not start a connection.");
    }

    public void CreateRoom(bool isVisible, byte maxPlayers)
    {
        m_lastCreateWasVisible = isVisible;
        Network.CreateRoom(RoomHelper.RandomCode(NetworkSettings.I.RoomCodeLength), GameRoomOptions.Create(isVisible, maxPlayers));
    }

    public void CreatePublicRoom() => CreateRoom(true, (byte)NetworkSettings.I.DefaultMaxPlayers);

    public void CreatePrivateRoom() => CreateRoom(false, (byte)NetworkSettings.I.DefaultMaxPlayers);

    public void DisplayLobbyStats()
    {
        if (!NetworkSettings.I.DebugMode || m_homeView is null) return;
        var service = Network;
        m_homeView.InfoText = string.Format(System.Globalization.CultureInfo.InvariantCulture, LOBBY_STATS_FORMAT,
            service.CountOfRooms, service.CountOfPlayers, service.CloudRegion);
    }

    public void SetAllViewActive(bool active)
    {
        m_homeView?.GameObject.SetActive(active);
        m_selectView?.GameObject.SetActive(active);
    }

    // ---- the service's callbacks ----

    public override void OnConnectedToServer()
    {
        m_failedConnects = 0;
        // A name edited while the connection was being made may have missed the greeting: say it again.
        Network.NickName = NetworkCache.Nickname;
        Network.JoinLobby();
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        bool lostRoom = m_lostRoomWithConnection;
        m_lostRoomWithConnection = false;
        // Our own disconnect (the restart after a lost connection) is not answered with a reconnect.
        if (cause == DisconnectCause.DisconnectByClient || m_connectionDialogShown) return;
        if (cause == DisconnectCause.ConnectFailed) m_failedConnects++;
        // A player in a room, matching or loading cannot be put back where they were: they are told, and start again.
        if (lostRoom || m_failedConnects >= CONNECT_ATTEMPTS_BEFORE_DIALOG)
        {
            ShowConnectionLostDialog();
            return;
        }
        m_homeView!.InfoText = CONNECTING_TEXT;
        m_reconnectTimer?.Dispose();
        m_reconnectTimer = Observable.Timer(TimeSpan.FromSeconds(RECONNECT_DELAY_SECONDS)).Subscribe(_ => Connect()).AddTo(this);
    }

    /// <summary>The service cannot be reached or was lost in a room: one dialog, whose button starts again from the splash.</summary>
    private void ShowConnectionLostDialog()
    {
        m_connectionDialogShown = true;
        m_reconnectTimer?.Dispose();
        ResourceManager.I?.CreateOKDialog(LobbyUi.Text(LocaleStringKey.NoInterent), () =>
        {
            Game.ClearAll();
            RxEvents.Raise(new RequestChangeScene { SceneName = nameof(SceneType.Splash) });
        });
    }

    public override void OnJoinedLobby()
    {
        DisplayLobbyStats();
        NetworkHelper.SetLocalPlayerProperty(PlayerProperty.IS_READY, true);
    }

    public override void OnLeftLobby()
    {
        if (m_homeView is not null) m_homeView.InfoText = "";
    }

    public override void OnLobbyStatisticsUpdate() => DisplayLobbyStats();

    public override void OnJoinRandomFailed(RoomErrorCode code, string message)
    {
        m_createAttempts = 0;
        CreatePublicRoom();
    }

    public override void OnJoinRoomFailed(RoomErrorCode code, string message)
    {
        SystemInfoController.Show(JoinFailureText(code, message));
        if (Game.Match.JoinGameType == JoinGameType.QuickStart) ShowSelect();
        Network.JoinLobby();
    }

    /// <summary>The player's own language for the failures the game knows; the service's words for anything else.</summary>
    public static string JoinFailureText(RoomErrorCode code, string message)
    {
        var key = code switch
        {
            RoomErrorCode.RoomNotFound => LocaleStringKey.RoomNotFound,
            RoomErrorCode.RoomFull => LocaleStringKey.RoomFull,
            RoomErrorCode.RoomClosed => LocaleStringKey.RoomClosed,
            RoomErrorCode.TooManyAttempts => LocaleStringKey.TooManyCodes,
            _ => (LocaleStringKey?)null,
        };
        string text = key is { } k ? LobbyUi.Text(k) : "";
        return text.Length > 0 ? text : message;
    }

    /// <summary>A code already taken is drawn again; any other failure is reported and the selection screen comes back.</summary>
    public override void OnCreateRoomFailed(RoomErrorCode code, string message)
    {
        if (code == RoomErrorCode.NameTaken && ++m_createAttempts < CREATE_ROOM_ATTEMPTS)
        {
            CreateRoom(m_lastCreateWasVisible, (byte)NetworkSettings.I.DefaultMaxPlayers);
            return;
        }
        m_createAttempts = 0;
        SystemInfoController.Show(LobbyUi.Text(LocaleStringKey.CreateRoomFailed));
        m_selectView!.CreateRoomButton.Enabled = true;
        m_selectView.QuickPlayButton.Enabled = true;
        ShowSelect();
        Network.JoinLobby();
    }

    public override void OnCreatedRoom() => m_createAttempts = 0;

    public override void OnLeftRoom()
    {
        // Before the first frame (the room was left on the way from the race) the unlocks are not counted yet: wait for it.
        if (!m_started)
        {
            m_leftRoomBeforeStart = true;
            return;
        }
        AfterLeftRoom();
    }

    private void AfterLeftRoom()
    {
        Game.RoomPlayerModels.Clear();
        Game.RoomBotModels.Clear();
        if (!Network.IsConnected)
        {
            // The room went with the connection; the disconnect that follows tells the player.
            m_lostRoomWithConnection = true;
            return;
        }
        m_homeView?.GameObject.SetActive(false);
        if (Game.Match.JoinGameType == JoinGameType.QuickStart && Game.QuickStartPlayAgain)
        {
            // Play again after a quick-start race: straight into another random room.
            Game.QuickStartPlayAgain = false;
            Network.JoinRandomRoom();
            return;
        }
        LeftRoomCheck();
        Network.JoinLobby();
    }

    // ---- returning to the selection ----

    public void LeftRoomCheck()
    {
        if (PlayerRecordManager.NeedToPerformUnlockView()) PerformUnlockCharacterView(ShowSelect);
        else ShowSelect();
    }

    private void ShowSelect()
    {
        m_selectView!.GameObject.SetActive(true);
        SetCoinDisplay(true);
        LobbyAnimations.Show(m_animator, AnimationClip.Animation_Lobby_Select_In);
    }

    private void ShowTitle()
    {
        m_selectView?.GameObject.SetActive(false);
        m_homeView!.GameObject.SetActive(true);
        LobbyAnimations.Show(m_animator, AnimationClip.Animation_Lobby_Title_In);
    }

    private static void SetCoinDisplay(bool visible) => RxEvents.Raise(new RequestCoinUIVisible { IsVisible = visible });

    public void PerformUnlockCharacterView(Action? callback)
    {
        var statuses = PlayerRecordManager.CharacterConditionStatuses;
        var due = statuses.FirstOrDefault(s => s.Value == ConditionStatus.NewlySatisfied);
        if (m_unlockCharacterView is null || !statuses.Any(s => s.Value == ConditionStatus.NewlySatisfied))
        {
            callback?.Invoke();
            return;
        }
        m_unlockCharacterView.OnLeave = () =>
        {
            if (PlayerRecordManager.NeedToPerformUnlockView())
            {
                PerformUnlockCharacterView(callback);
                return;
            }
            callback?.Invoke();
            CharacterModelSettings.I.UpdateOrderModels();
            m_selectView?.UpdateCharacterIndex();
        };
        m_unlockCharacterView.Perform(due.Key);
    }

    public void PerformUnlockPetView(PetType type, Action? callback)
    {
        if (m_unlockPetView is null) { callback?.Invoke(); return; }
        m_unlockPetView.OnLeave = callback;
        m_unlockPetView.Perform(type);
    }

    private void HandleRequestShowUnlockPetView(PetType type)
    {
        bool storeOpen = m_storeView?.GameObject.ActiveSelf == true;
        m_selectView!.GameObject.SetActive(false);
        m_storeView?.GameObject.SetActive(false);
        SetCoinDisplay(false);
        PerformUnlockPetView(type, () =>
        {
            m_selectView.GameObject.SetActive(true);
            if (storeOpen && m_storeView is not null)
            {
                m_storeView.GameObject.SetActive(true);
                m_storeView.UpdateStore();
            }
            SetCoinDisplay(true);
        });
    }

    // ---- the store ----

    public void OnStoreButtonClicked()
    {
        if (m_storeView is null) return;
        Game.PlaySound(Sound.UIButton);
        LogEvents.Click(GameView.SelectView, ButtonName.Store);
        var store = m_selectView!.StoreButton;
        store.Enabled = false;
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Lobby_Select_Store_In), () =>
        {
            store.Enabled = true;
            m_storeView.PerformStore();
        }));
    }

    public void OnStoreCancelButtonClicked()
    {
        if (m_storeView is null) return;
        Game.PlaySound(Sound.UIButton);
        var cancel = m_storeView.CancelButton;
        cancel.Enabled = false;
        m_selectView!.SetPet(Game.PetType);
        m_selectView.UpdateStoreBadge();
        m_storeView.Leave(() =>
        {
            cancel.Enabled = true;
            LobbyAnimations.Show(m_animator, AnimationClip.Animation_Lobby_Select_Store_Out);
        });
    }

    // ---- the title ----

    public void OnPlayButtonClicked()
    {
        Game.PlaySound(Sound.UIButton);
        m_homeView!.PlayButton.Enabled = false;
        if (!PlayerRecordManager.IsTutorialPassed) LogEvents.Tutorial(TutorialProgress.Play);
        LogEvents.Click(GameView.HomeView, ButtonName.Play);
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Lobby_Title_Out), () =>
        {
            m_homeView.GameObject.SetActive(false);
            m_homeView.PlayButton.Enabled = true;
            LeftRoomCheck();
        }));
    }

    public void OnCreditButtonClicked()
    {
        Game.PlaySound(Sound.UIButton);
        m_homeView!.CreditButton.Enabled = false;
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Lobby_Title_Out), () =>
        {
            m_creditDialog?.GameObject.SetActive(true);
            m_homeView.GameObject.SetActive(false);
            m_homeView.CreditButton.Enabled = true;
            LobbyAnimations.Show(m_animator, AnimationClip.Animation_Credit_In);
        }));
    }

    public void OnCreditCancelClicked()
    {
        Game.PlaySound(Sound.UIButton);
        var cancel = m_creditDialog?.CancelButton;
        if (cancel is not null) cancel.Enabled = false;
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Credit_Out), () =>
        {
            m_homeView!.GameObject.SetActive(true);
            m_creditDialog?.GameObject.SetActive(false);
            if (cancel is not null) cancel.Enabled = true;
            LobbyAnimations.Show(m_animator, AnimationClip.Animation_Lobby_Title_In);
        }));
    }

    // ---- the selection screen ----

    public void OnQuickPlayButtonClicked()
    {
        Game.PlaySound(Sound.UIButton);
        bool passed = PlayerRecordManager.IsTutorialPassed;
        // The button answers at once; the selection screen puts its caption back when it is shown again.
        if (IsLocalPlay || !passed || Network.IsConnectedAndReady) m_selectView!.SetQuickPlayStarting();
        Game.Match.JoinGameType = passed ? JoinGameType.QuickStart : JoinGameType.Tutorial;
        if (IsLocalPlay)
        {
            if (MapContent.I.IsDownloading) return;
            MapDownloadView.EnsureThen(GameSettings.I.DebugMapIndex, () => SceneManager.LoadScene(NetworkSettings.I.PlaySceneName));
            return;
        }
        if (!passed)
        {
            Game.SelectedMap = MapRandomSettings.I.GetTutorialMap();
            RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.PlaySceneName });
            LogEvents.Tutorial(TutorialProgress.TutorialPlay);
            return;
        }
        if (!Network.IsConnectedAndReady)
        {
            // Said at once, so the click is never lost in silence.
            SystemInfoController.Show(LocaleStringSettings.I.Get(LocaleStringKey.StillConnecting));
            return;
        }
        LogEvents.Click(GameView.SelectView, ButtonName.QuickStart);
        var select = m_selectView!;
        select.QuickPlayButton.Enabled = false;
        select.CreateRoomButton.Enabled = false;
        SetCoinDisplay(false);
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Lobby_Select_Out), () =>
        {
            select.QuickPlayButton.Enabled = true;
            select.CreateRoomButton.Enabled = true;
            Network.JoinRandomRoom();
        }));
    }

    public void OnCreateRoomButtonClicked()
    {
        if (!Network.IsConnectedAndReady) return;
        Game.Match.JoinGameType = JoinGameType.CreateRoom;
        Game.PlaySound(Sound.UIButton);
        m_selectView!.CreateRoomButton.Enabled = false;
        m_selectView.QuickPlayButton.Enabled = false;
        m_createAttempts = 0;
        CreatePrivateRoom();
        LogEvents.Click(GameView.SelectView, ButtonName.Create);
    }

    public void OnJoinRoomButtonClicked()
    {
        Game.PlaySound(Sound.UIButton);
        var join = m_selectView!.JoinRoomButton;
        join.Enabled = false;
        var template = ResourceManager.I?.GetRoomCodeDialog();
        var dialog = template is null ? null : GameObject.Instantiate(template, Transform).GetComponent<RoomCodeDialog>();
        if (dialog is null)
        {
            join.Enabled = true;
            return;
        }
        dialog.OnOkButtonClicked += code =>
        {
            join.Enabled = true;
            if (!Network.IsConnectedAndReady) return;
            Game.Match.JoinGameType = JoinGameType.JoinRoom;
            Network.JoinRoom(code);
        };
        dialog.OnLeaveButtonClicked += () => join.Enabled = true;
        LogEvents.Click(GameView.SelectView, ButtonName.Join);
    }

    /// <summary>A room picked from the lobby's list is joined as one typed by its code would be.</summary>
    private void HandleRequestJoinRoom(string roomName)
    {
        if (!Network.IsConnectedAndReady || !PlayerRecordManager.IsTutorialPassed || string.IsNullOrEmpty(roomName)) return;
        Game.Match.JoinGameType = JoinGameType.JoinRoom;
        Network.JoinRoom(roomName);
    }

    public void OnLeaveButtonClicked()
    {
        Game.PlaySound(Sound.UIButton);
        var leave = m_selectView!.LeaveButton;
        leave.Enabled = false;
        SetCoinDisplay(false);
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Lobby_Select_Out), () =>
        {
            m_selectView.GameObject.SetActive(false);
            m_homeView!.GameObject.SetActive(true);
            leave.Enabled = true;
            LobbyAnimations.Show(m_animator, AnimationClip.Animation_Lobby_Title_In);
        }));
    }

    // ---- play time ----

    protected override void OnApplicationQuit() => PlayerRecordManager.StopRecordPlayDuration();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerRecordManager.StopRecordPlayDuration();
        else PlayerRecordManager.StartRecordPlayDuration();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) PlayerRecordManager.StartRecordPlayDuration();
        else PlayerRecordManager.StopRecordPlayDuration();
    }
}
