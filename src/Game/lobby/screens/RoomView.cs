/*
 * Lays out the room screen and redraws it from the list of player models. Build creates the
 * widgets, hooks the buttons and leaves the screen inactive; Initailize must then collect the
 * other players' cards, or Refresh has none to fill. Each Refresh sends the local player's model
 * to ShowSelf and deals the rest onto the cards in list order. Clicks mostly leave as RxEvents for
 * other code to act on; only copying the code is handled here.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The room screen: the room's code (a click copies it), the local player's card with the character
/// chooser and the pet switch, the other players' cards, the leader's Play button and the waiting notice.
/// It shows what the room controller gives it and turns clicks into requests.
/// </summary>
public sealed class RoomView : Behaviour
{
    public const string NAME = "Room";
    public const int OTHER_CARD_COUNT = 3;

    private GameObject? m_otherPlayerRoot;
    private Button? m_playButton;
    private Button? m_leaveButton;
    private Text? m_codeText;
    private Button? m_characterRightButton;
    private Button? m_characterLeftButton;
    private Button? m_codeTextButton;
    private Button? m_petSwitchButton;
    private GameObject? m_waitingLabel;
    private Text? m_waitingLabelText;
    private Button? m_applyCharacterButton;
    private Text? m_applyCharacterButtonText;
    private GameObject? m_applyButtonMask;
    private GameObject? m_selectGlowObj;
    private LockConditionDisplay? m_lockConditionDisplay;
    private RoomPlayerDisplay? m_selfPlayerDisplay;
    private readonly List<RoomPlayerDisplay> m_otherPlayerDisplays = new();

    /// <summary>
    /// The non-null getters from here on rely on Build having filled the fields; a view added as a
    /// bare component would return null from them.
    /// </summary>
    public Button PlayButton => m_playButton!;
    public Button LeaveButton => m_leaveButton!;
    public Button CharacterRightButton => m_characterRightButton!;
    public Button CharacterLeftButton => m_characterLeftButton!;
    public Button CodeTextButton => m_codeTextButton!;
    public Button PetSwitchButton => m_petSwitchButton!;
    public Button ApplyCharacterButton => m_applyCharacterButton!;
    public string ApplyCharacterCaption => m_applyCharacterButtonText?.Value ?? "";
    public GameObject WaitingLabel => m_waitingLabel!;
    public string WaitingText => m_waitingLabelText?.Value ?? "";
    public GameObject ApplyButtonMask => m_applyButtonMask!;
    public GameObject SelectGlow => m_selectGlowObj!;
    public LockConditionDisplay LockConditionDisplay => m_lockConditionDisplay!;
    public RoomPlayerDisplay SelfPlayerDisplay => m_selfPlayerDisplay!;
    public IReadOnlyList<RoomPlayerDisplay> OtherPlayerDisplays => m_otherPlayerDisplays;
    /// <summary>
    /// The button's caption is the only store of the code, so what is shown is also what
    /// OnRoomCodeClick copies.
    /// </summary>
    public string RoomCode { get => m_codeText?.Value ?? ""; set { if (m_codeText is not null) m_codeText.Value = value; } }
    public bool PlayButtonActive { set => m_playButton?.GameObject.SetActive(value); }

    /// <summary>Builds the screen (inactive) as a branch of <paramref name="parent"/> named <see cref="NAME"/>.</summary>
    public static RoomView Build(Transform parent)
    {
        var root = LobbyUi.Screen(parent, NAME);
        var view = root.GameObject.AddComponent<RoomView>();

        var header = LobbyUi.Panel(root.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(760, 150), new Vector2(0, -100));
        LobbyUi.Label(header.Transform, "CodeLabel", LobbyUi.Text(LocaleStringKey.RoomCode), 40f, new Vector2(0.28f, 0.5f), new Vector2(300, 80), Vector2.Zero);
        view.m_codeTextButton = LobbyUi.Button(header.Transform, "CodeButton", "", "Blue", UiStyle.Teal, new Vector2(0.72f, 0.5f), new Vector2(330, 110), Vector2.Zero);
        view.m_codeText = LobbyUi.Caption(view.m_codeTextButton)!;
        view.m_codeText.FontSize = 76f;
        view.m_codeText.Color = Color.White;
        view.m_codeText.OutlineColor = UiStyle.Brown;
        view.m_codeText.OutlineWidth = 6f;
        view.m_codeText.RichText = false;

        // The local player's card with the chooser around it.
        view.m_selectGlowObj = LobbyUi.GlowBehind(root.Transform, new Vector2(0.25f, 0.5f), new Vector2(640, 640), new Vector2(0, 40));
        view.m_selfPlayerDisplay = RoomPlayerDisplay.Build(root.Transform, "SelfCard", new Vector2(0.25f, 0.5f), new Vector2(460, 560), new Vector2(0, 40));
        view.m_characterLeftButton = LobbyUi.IconButton(root.Transform, "CharacterLeft", "UI/Icon_Arrow_Left", new Vector2(0.25f, 0.5f), new Vector2(110, 110), new Vector2(-300, 40));
        view.m_characterRightButton = LobbyUi.IconButton(root.Transform, "CharacterRight", "UI/Icon_Arrow_Right", new Vector2(0.25f, 0.5f), new Vector2(110, 110), new Vector2(300, 40));
        view.m_petSwitchButton = LobbyUi.Button(root.Transform, "PetSwitch", LobbyUi.Text(LocaleStringKey.Pet), "Blue", UiStyle.Teal,
            new Vector2(0.25f, 0.5f), new Vector2(190, 90), new Vector2(150, 360), 40f);
        view.m_applyCharacterButton = LobbyUi.Button(root.Transform, "ApplyCharacter", LobbyUi.Text(LocaleStringKey.Apply), "Green", UiStyle.Teal,
            new Vector2(0.25f, 0.5f), new Vector2(340, 110), new Vector2(0, -320), 48f);
        view.m_applyCharacterButtonText = LobbyUi.Caption(view.m_applyCharacterButton);
        // The mask is a child of the apply button, so it disappears with the button even while it
        // is itself active.
        view.m_applyButtonMask = LobbyUi.Mask(view.m_applyCharacterButton);
        // Shares the apply button's spot; ShowSelf shows one or the other, depending on whether
        // the character is available.
        view.m_lockConditionDisplay = LockConditionDisplay.Build(root.Transform, new Vector2(0.25f, 0.5f), new Vector2(460, 100), new Vector2(0, -320));

        // The others, left to right.
        var others = LobbyUi.Rect(root.Transform, "OtherPlayers", new Vector2(0.72f, 0.5f), new Vector2(1000, 440), new Vector2(0, 70));
        view.m_otherPlayerRoot = others.GameObject;
        // Offsets are -340, 0 and 340; with cards 300 wide that leaves 40 between neighbours. The
        // cards aren't stored here, as Initailize finds them under this root.
        for (int i = 0; i < OTHER_CARD_COUNT; i++)
            RoomPlayerDisplay.Build(others.Transform, $"Card{i}", new Vector2(0.5f, 0.5f), new Vector2(300, 400), new Vector2((i - 1) * 340f, 0));

        view.m_leaveButton = LobbyUi.Button(root.Transform, "Leave", LobbyUi.Text(LocaleStringKey.Leave), "Red", UiStyle.Rose,
            new Vector2(0f, 0f), new Vector2(300, 110), new Vector2(250, 100), 48f);
        view.m_playButton = LobbyUi.Button(root.Transform, "Play", LobbyUi.Text(LocaleStringKey.StartRace), "Yellow", UiStyle.Yellow,
            new Vector2(0.72f, 0f), new Vector2(460, 140), new Vector2(0, 120), 64f);
        // Sits where the Play button sits; Refresh shows exactly one of the two.
        var waiting = LobbyUi.Panel(root.Transform, "Waiting", new Vector2(0.72f, 0f), new Vector2(900, 110), new Vector2(0, 120));
        view.m_waitingLabel = waiting.GameObject;
        view.m_waitingLabelText = UIBuilder.CreateText(waiting.Transform, "Text", "", 44f, UiStyle.Brown);

        // Needs the buttons above to exist already, since the hooks dereference them without null
        // checks.
        view.HookButtons();
        root.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Clicks become requests; the play and leave buttons stay off until the room controller enables them again.</summary>
    private void HookButtons()
    {
        m_codeTextButton!.OnClick.AddListener(() => { GameManager.I.PlaySound(Sound.UIButton); OnRoomCodeClick(); });
        m_playButton!.OnClick.AddListener(() =>
        {
            // Switched off before the request is raised, so a second click can't ask for another
            // start. Refresh changes only Interactable and visibility, so Enabled has to be
            // restored through PlayButton.
            m_playButton.Enabled = false;
            GameManager.I.PlaySound(Sound.UIButton);
            RxEvents.Raise(new RequestStartGame());
        });
        m_leaveButton!.OnClick.AddListener(() =>
        {
            m_leaveButton.Enabled = false;
            GameManager.I.PlaySound(Sound.UIButton);
            RxEvents.Raise(new RequestLeaveRoom());
        });
        Hook(m_characterRightButton!, () => RxEvents.Raise(new OnCharacterRightButtonClicked()));
        Hook(m_characterLeftButton!, () => RxEvents.Raise(new OnCharacterLeftButtonClicked()));
        Hook(m_applyCharacterButton!, () => RxEvents.Raise(new OnApplyCharacterButtonClicked()));
        Hook(m_petSwitchButton!, () => RxEvents.Raise(new OnPetSwitchButtonClicked()));
    }

    /// <summary>
    /// For buttons that may be clicked repeatedly: it plays the click sound and raises the event,
    /// but leaves the button enabled.
    /// </summary>
    private static void Hook(Button button, Action raise) => button.OnClick.AddListener(() =>
    {
        GameManager.I.PlaySound(Sound.UIButton);
        raise();
    });

    /// <summary>
    /// Asks for a fresh pet list each time the screen is shown, not just once.
    /// </summary>
    protected override void OnEnable() => RxEvents.Raise(new RequestUpdatePetList());

    /// <summary>Collects the other players' cards and gives the room service the cached nickname.</summary>
    public void Initailize()
    {
        // Cleared first so that a repeated call doesn't list the same cards twice.
        m_otherPlayerDisplays.Clear();
        if (m_otherPlayerRoot is not null)
            m_otherPlayerDisplays.AddRange(m_otherPlayerRoot.GetComponentsInChildren<RoomPlayerDisplay>(includeInactive: true));
        Network.NetworkService.Current.NickName = NetworkCache.Nickname;
    }

    public void Refresh(List<RoomPlayerModel> models) => Refresh(models, GameManager.I.Match.IsMasterClient);

    /// <summary>The cards, the chooser's state, and what the leader or the others are waiting for.</summary>
    public void Refresh(List<RoomPlayerModel> models, bool isMaster)
    {
        // Empties the cards before dealing, so the card of a player who has left falls back to the
        // empty mark instead of keeping old data.
        foreach (var card in m_otherPlayerDisplays) card.SetCharacterDisappear();
        int cardIndex = 0;
        foreach (var model in models)
        {
            // The local player takes no card index: for A, self, B the cards show A on Card0 and B
            // on Card1.
            if (model.IsSelf)
            {
                ShowSelf(model);
                continue;
            }
            // Surplus players are skipped without ending the loop, because the local player's
            // model may still come later in the list.
            if (cardIndex >= m_otherPlayerDisplays.Count) continue;
            var card = m_otherPlayerDisplays[cardIndex++];
            card.GameObject.SetActive(true);
            card.Display(model, false);
        }

        // True when no model is unready: 3 ready of 4 gives false, and an empty list gives true.
        bool allReady = models.Count(m => m.IsReady) >= models.Count;
        if (m_playButton is not null)
        {
            m_playButton.GameObject.SetActive(isMaster && allReady);
            m_playButton.Interactable = allReady;
        }
        // The exact opposite of the Play button's visibility. A leader sees the notice until all
        // are ready; the others see it whatever the ready state.
        m_waitingLabel?.SetActive(!(isMaster && allReady));
        if (m_waitingLabelText is not null)
            m_waitingLabelText.Value = LobbyUi.Text(isMaster ? LocaleStringKey.WaitingForPlayersBack : LocaleStringKey.WaitingForLeaderStart);
    }

    private void ShowSelf(RoomPlayerModel model)
    {
        m_selfPlayerDisplay?.Display(model, true);
        bool available = PlayerRecordManager.IsCharacterAvailable(model.Type);
        // The card may show a character that is only being browsed; it counts as applied when it
        // matches the one GameManager holds.
        bool applied = GameManager.I.CharacterType == model.Type;
        m_lockConditionDisplay?.GameObject.SetActive(!available);
        if (!available) m_lockConditionDisplay?.Perform(model.Type);
        m_applyCharacterButton?.GameObject.SetActive(available);
        if (m_applyCharacterButtonText is not null) m_applyCharacterButtonText.Value = LobbyUi.Text(applied ? LocaleStringKey.Applied : LocaleStringKey.Apply);
        // An applied character can't be applied again; browsing to a different one enables the
        // button at the next Refresh.
        if (m_applyCharacterButton is not null) m_applyCharacterButton.Enabled = !applied;
        m_applyButtonMask?.SetActive(applied);
        m_selectGlowObj?.SetActive(applied);
        // Without an App instance the count is 0 and the switch stays hidden. Owning pets isn't
        // enough: with 2 pets and a locked character it is hidden too.
        int pets = App.I?.UserItem.GetItemsAmount(ItemType.Pet) ?? 0;
        m_petSwitchButton?.GameObject.SetActive(pets > 0 && available);
    }

    /// <summary>
    /// Gives the applied look at once, without waiting for a Refresh. It doesn't set the character
    /// itself: the next ShowSelf works the state out again from GameManager.CharacterType, which
    /// must hold the new choice by then or the button reverts.
    /// </summary>
    public void SetApplyCharacterButtonPressed()
    {
        GameManager.I.PlaySound(Sound.UnlockShine);
        if (m_applyCharacterButton is not null) m_applyCharacterButton.Enabled = false;
        m_applyButtonMask?.SetActive(true);
        m_selectGlowObj?.SetActive(true);
        if (m_applyCharacterButtonText is not null) m_applyCharacterButtonText.Value = LobbyUi.Text(LocaleStringKey.Applied);
    }

    /// <summary>
    /// Swaps only the pet on the local card, leaving the character being browsed and the button
    /// states as they are.
    /// </summary>
    public void UpdatePet() => m_selfPlayerDisplay?.SetPet(GameManager.I.PetType);

    /// <summary>Puts the code on the clipboard so it can be sent to a friend.</summary>
    public void OnRoomCodeClick()
    {
        Application.Platform.Clipboard = RoomCode;
        SystemInfoController.Show(LobbyUi.Text(LocaleStringKey.CodeCopied));
    }
}
