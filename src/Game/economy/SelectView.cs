/*
 * Builds and drives a screen on which browsing only previews a character and a separate press
 * applies it. Build creates the widgets, hooks the listeners, copies the cached choices into
 * GameManager and leaves the screen inactive; later activations run OnEnable, which redraws it
 * from GameManager. The arrows go through Browse to SetDisplayCharacter, which works out the lock
 * text, apply button and glow from the player's records and the applied type. The quick play,
 * create, join, leave and store buttons get no listener here and are exposed for other code to
 * hook.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The selection screen: the character carousel (locked characters as black silhouettes with their unlock
/// condition), the chosen pet beside the character, the nickname, and the ways into a race (quick play,
/// create a room, join one by code) and to the store. The home controller wires the play buttons.
/// </summary>
public sealed class SelectView : Behaviour
{
    /// <summary>
    /// The widget fields are nullable because AddComponent creates the component first and Build
    /// assigns them afterwards.
    /// </summary>
    private Button? m_quickPlayButton;
    private Button? m_createRoomButton;
    private Button? m_joinRoomButton;
    private Button? m_leaveButton;
    private Button? m_characterRightButton;
    private Button? m_characterLeftButton;
    private Button? m_storeButton;
    private Button? m_optionsButton;
    private CharacterFigure? m_displayCharacter;
    private Text? m_playerNameText;
    private Button? m_applyCharacterButton;
    private Text? m_applyCharacterButtonText;
    private GameObject? m_applyButtonMask;
    private GameObject? m_selectGlowObj;
    private LockConditionDisplay? m_lockConditionDisplay;
    private InputField? m_nameInputField;
    private Text? m_quickStartText;
    private GameObject? m_storeBadge;
    private RoomListView? m_roomListView;
    /// <summary>
    /// Position in OrderModels, not a character id: it goes stale when that order changes, and
    /// UpdateCharacterIndex must then look it up again.
    /// </summary>
    private int m_characterIndex;
    /// <summary>
    /// The previewed character. It differs from GameManager's CharacterType while the player
    /// browses, until the apply button is pressed.
    /// </summary>
    private CharacterType m_shownType;
    private bool m_initialized;

    /// <summary>
    /// These accessors rely on Build having run, since the null-forgiving operator only silences
    /// the compiler. The text getters below return an empty string instead when their widget is
    /// missing.
    /// </summary>
    public Button QuickPlayButton => m_quickPlayButton!;
    public Button CreateRoomButton => m_createRoomButton!;
    public Button JoinRoomButton => m_joinRoomButton!;
    public Button LeaveButton => m_leaveButton!;
    public Button StoreButton => m_storeButton!;
    public Button OptionsButton => m_optionsButton!;
    public Button CharacterRightButton => m_characterRightButton!;
    public Button CharacterLeftButton => m_characterLeftButton!;
    public Button ApplyCharacterButton => m_applyCharacterButton!;
    public UIEvent OnQuickPlayButtonClicked => m_quickPlayButton!.OnClick;
    public UIEvent OnCreateRoomButtonClicked => m_createRoomButton!.OnClick;
    public UIEvent OnJoinRoomButtonClicked => m_joinRoomButton!.OnClick;
    public UIEvent OnLeaveButtonClicked => m_leaveButton!.OnClick;
    public UIEvent OnStoreButtonClicked => m_storeButton!.OnClick;
    public CharacterFigure Figure => m_displayCharacter!;
    public InputField NameInputField => m_nameInputField!;
    public string PlayerNameText => m_playerNameText?.Value ?? "";
    public string QuickStartText => m_quickStartText?.Value ?? "";
    public string ApplyCharacterCaption => m_applyCharacterButtonText?.Value ?? "";
    public GameObject ApplyButtonMask => m_applyButtonMask!;
    public GameObject SelectGlow => m_selectGlowObj!;
    public LockConditionDisplay LockConditionDisplay => m_lockConditionDisplay!;
    public GameObject StoreBadge => m_storeBadge!;
    public RoomListView? RoomListView => m_roomListView;
    public int CharacterIndex => m_characterIndex;
    /// <summary>The character shown in the carousel (applied or not).</summary>
    public CharacterType ShownCharacter => m_shownType;

    /// <summary>
    /// Fetched from the settings on each use rather than kept, so a changed order is seen at once.
    /// </summary>
    private static List<CharacterModel> OrderModels => CharacterModelSettings.I.OrderModels;

    /// <summary>Builds the screen (inactive) as the branch <paramref name="name"/> of <paramref name="parent"/>.</summary>
    public static SelectView Build(Transform parent, string name)
    {
        var root = LobbyUi.Screen(parent, name);
        var view = root.GameObject.AddComponent<SelectView>();

        view.m_leaveButton = LobbyUi.IconButton(root.Transform, "Back", "UI/Icon_Back", new Vector2(0f, 1f), new Vector2(120, 120), new Vector2(100, -90), "Red");
        LobbyUi.Label(root.Transform, "NameLabel", LobbyUi.Text(LocaleStringKey.Nickname), 44f, new Vector2(0f, 1f), new Vector2(200, 100), new Vector2(300, -90));
        view.m_nameInputField = LobbyUi.InputField(root.Transform, "NameField", NetworkSettings.I.DefaultUserName, new Vector2(0f, 1f), new Vector2(480, 100),
            new Vector2(630, -90), Color.White, UiStyle.Brown, LobbyUi.Sprite("UI/Row"), 48f);
        // With rich text off, markup typed into a nickname shows as plain characters instead of
        // styling the text. The name plate below gets the same setting because it shows the same
        // name.
        if (view.m_nameInputField.TextComponent is not null) view.m_nameInputField.TextComponent.RichText = false;

        // The carousel.
        var stage = new Vector2(0.32f, 0.5f);
        view.m_selectGlowObj = LobbyUi.GlowBehind(root.Transform, stage, new Vector2(720, 720), new Vector2(0, 40));
        view.m_displayCharacter = CharacterFigure.Build(root.Transform, "Character", stage, 460f, new Vector2(0, 40));
        view.m_characterLeftButton = LobbyUi.IconButton(root.Transform, "CharacterLeft", "UI/Icon_Arrow_Left", stage, new Vector2(130, 130), new Vector2(-390, 40));
        view.m_characterRightButton = LobbyUi.IconButton(root.Transform, "CharacterRight", "UI/Icon_Arrow_Right", stage, new Vector2(130, 130), new Vector2(390, 40));
        var plate = LobbyUi.Panel(root.Transform, "NamePlate", stage, new Vector2(420, 90), new Vector2(0, -250));
        view.m_playerNameText = UIBuilder.CreateText(plate.Transform, "Text", "", 48f, UiStyle.Brown);
        view.m_playerNameText.Wrap = false;
        view.m_playerNameText.RichText = false;
        view.m_applyCharacterButton = LobbyUi.Button(root.Transform, "ApplyCharacter", LobbyUi.Text(LocaleStringKey.Apply), "Green", UiStyle.Teal,
            stage, new Vector2(360, 120), new Vector2(0, -380), 52f);
        view.m_applyCharacterButtonText = LobbyUi.Caption(view.m_applyCharacterButton);
        view.m_applyButtonMask = LobbyUi.Mask(view.m_applyCharacterButton);
        // Shares the apply button's anchor and offset (0, -380). SetDisplayCharacter shows one or
        // the other, never both.
        view.m_lockConditionDisplay = LockConditionDisplay.Build(root.Transform, stage, new Vector2(520, 110), new Vector2(0, -380));

        // The ways into a race.
        var column = new Vector2(0.78f, 0.5f);
        view.m_quickPlayButton = LobbyUi.Button(root.Transform, "QuickPlay", LobbyUi.Text(LocaleStringKey.QuickPlay), "Yellow", UiStyle.Yellow,
            column, new Vector2(600, 150), new Vector2(0, 250), 68f);
        view.m_quickStartText = LobbyUi.Caption(view.m_quickPlayButton);
        view.m_createRoomButton = LobbyUi.Button(root.Transform, "CreateRoom", LobbyUi.Text(LocaleStringKey.CreateRoom), "Blue", UiStyle.Teal,
            column, new Vector2(600, 110), new Vector2(0, 100), 52f);
        view.m_joinRoomButton = LobbyUi.Button(root.Transform, "JoinRoom", LobbyUi.Text(LocaleStringKey.JoinRoom), "Green", UiStyle.Teal,
            column, new Vector2(600, 110), new Vector2(0, -25), 52f);
        view.m_roomListView = RoomListView.Build(root.Transform, column, new Vector2(0, -320));

        view.m_storeButton = LobbyUi.IconButton(root.Transform, "Store", "UI/Icon_Store", new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-660, -145), "Blue");
        // The sprite may be missing: the badge is then a plain rose image, while a sprite that was
        // found is tinted white, which leaves its own colours unchanged.
        var badgeSprite = LobbyUi.Sprite("UI/Badge");
        var badge = LobbyUi.Image(view.m_storeButton.Transform, "Badge", new Vector2(1f, 1f), new Vector2(44, 44), new Vector2(-8, -8),
            badgeSprite is null ? UiStyle.Rose : Color.White, badgeSprite);
        // The badge overlaps the store button's corner, so it must not catch the taps meant for
        // the button.
        badge.RaycastTarget = false;
        view.m_storeBadge = badge.GameObject;
        view.m_optionsButton = OptionsView.AddButton(root.Transform, new Vector2(1f, 1f), new Vector2(-800, -145));
        view.m_storeBadge.SetActive(false);

        // Both calls need the widgets assigned above: HookCarousel dereferences its fields without
        // a check, and Initialize would silently skip a name widget that is still null.
        // Deactivating comes last, so that showing the screen later triggers OnEnable.
        view.HookCarousel();
        view.Initialize();
        root.GameObject.SetActive(false);
        return view;
    }

    private void HookCarousel()
    {
        m_characterLeftButton!.OnClick.AddListener(OnLeftButtonClicked);
        m_characterRightButton!.OnClick.AddListener(OnRightButtonClicked);
        m_applyCharacterButton!.OnClick.AddListener(OnApplyCharacterButtonClicked);
        // Limits the length while typing; OnNameEndEdit still passes the finished text through
        // Nickname.FromEdit.
        m_nameInputField!.CharacterLimit = Nickname.MaxLength;
        m_nameInputField.OnEndEdit.AddListener(OnNameEndEdit);
    }

    /// <summary>The screen's creation: the cached nickname and choices become the shown ones.</summary>
    /// <summary>The quick-play button says the race is on its way ("Starting...").</summary>
    public void SetQuickPlayStarting()
    {
        // The caption stays like this until OnEnable writes the normal one the next time the
        // screen is shown.
        if (m_quickStartText is not null) m_quickStartText.Value = LobbyUi.Text(LocaleStringKey.Starting);
    }

    public void Initialize()
    {
        // Runs once per screen. A second run would overwrite the choices held by GameManager with
        // the cached ones.
        if (m_initialized) return;
        m_initialized = true;
        string nickname = NetworkCache.Nickname;
        if (m_nameInputField is not null) m_nameInputField.Value = nickname;
        if (m_playerNameText is not null) m_playerNameText.Value = nickname;
        GameManager.I.CharacterType = NetworkCache.CharacterType;
        GameManager.I.SelectedCharacterType = NetworkCache.CharacterType;
        GameManager.I.PetType = NetworkCache.PetType;
        // Must follow the assignments above, because the lookup reads GameManager's CharacterType.
        UpdateCharacterIndex();
    }

    /// <summary>
    /// Each time the screen is shown: the applied character (the carousel continues from it, as the room's chooser
    /// may have applied another) and pet, and what the player may start.
    /// </summary>
    protected override void OnEnable()
    {
        // Drops any preview left from the last visit: index and figure both return to the applied
        // character, so the next arrow press steps from there.
        UpdateCharacterIndex();
        SetDisplayCharacter(GameManager.I.CharacterType);
        SetPet(GameManager.I.PetType);
        // Until the tutorial is passed, creating and joining rooms are disabled, while quick play
        // is left as it is and only its caption changes to the tutorial text.
        bool passed = PlayerRecordManager.IsTutorialPassed;
        if (m_joinRoomButton is not null) m_joinRoomButton.Interactable = passed;
        if (m_createRoomButton is not null) m_createRoomButton.Interactable = passed;
        if (m_quickStartText is not null) m_quickStartText.Value = LobbyUi.Text(passed ? LocaleStringKey.QuickPlay : LocaleStringKey.Tutorial);
        UpdateStoreBadge();
    }

    /// <summary>Looks the applied character up again in the carousel (after the order changed with an unlock).</summary>
    public void UpdateCharacterIndex()
    {
        var type = GameManager.I.CharacterType;
        // FindIndex gives -1 when the applied type is not in the list, and Max turns that into 0,
        // the first entry. An empty list also gives 0, which is why Browse checks the count before
        // indexing.
        m_characterIndex = Math.Max(0, OrderModels.FindIndex(m => m.Type == type));
    }

    public void SetDisplayCharacter(CharacterType characterType)
    {
        // Changes the preview only; GameManager's CharacterType is read here but not written.
        m_shownType = characterType;
        m_displayCharacter?.SetCharacter(characterType);
        // Decided by the race counts, not by the stored unlock status, so a character can be
        // available before its unlock has been presented.
        bool available = PlayerRecordManager.IsCharacterAvailable(characterType);
        SetCharacterAvailable(available);
        m_lockConditionDisplay?.GameObject.SetActive(!available);
        m_lockConditionDisplay?.Perform(characterType);
        m_applyCharacterButton?.GameObject.SetActive(available);
        // The applied character keeps its button visible but disabled, masked and captioned as
        // applied, with the glow on. Any other available character gets an enabled button and no
        // glow.
        bool selected = characterType == GameManager.I.CharacterType;
        if (m_applyCharacterButtonText is not null) m_applyCharacterButtonText.Value = LobbyUi.Text(selected ? LocaleStringKey.Applied : LocaleStringKey.Apply);
        if (m_applyCharacterButton is not null) m_applyCharacterButton.Enabled = !selected;
        m_applyButtonMask?.SetActive(selected);
        m_selectGlowObj?.SetActive(selected);
    }

    public void SetCharacterAvailable(bool isAvailable) => m_displayCharacter?.SetAvailable(isAvailable);

    public void SetPet(PetType type) => m_displayCharacter?.SetPet(type);

    public void OnLeftButtonClicked() => Browse(-1);

    public void OnRightButtonClicked() => Browse(+1);

    private void Browse(int step)
    {
        GameManager.I.PlaySound(Sound.UIButton);
        int count = OrderModels.Count;
        // Without this check an empty list would make the remainder below divide by zero.
        if (count == 0) return;
        // Wraps round at both ends. C# keeps the sign of the left operand in a remainder, so count
        // is added before the second one: with 5 characters, left from 0 gives -1, then 4, and
        // right from 4 gives 5, then 0.
        m_characterIndex = ((m_characterIndex + step) % count + count) % count;
        var model = OrderModels[m_characterIndex];
        SetDisplayCharacter(model.Type);
        GameManager.I.PlaySound(Resources.Load<AudioClip>(model.JumpSE));
    }

    /// <summary>
    /// Expects an available character and does not check it; SetDisplayCharacter hides the button
    /// for locked ones. The lines after SetCharacterType repeat the selected state by hand, as the
    /// figure and lock text need no redraw, so keep them in step with SetDisplayCharacter.
    /// </summary>
    public void OnApplyCharacterButtonClicked()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        GameManager.I.PlaySound(Sound.UnlockShine);
        GameManager.I.SetCharacterType(ShownCharacter);
        if (m_applyCharacterButtonText is not null) m_applyCharacterButtonText.Value = LobbyUi.Text(LocaleStringKey.Applied);
        if (m_applyCharacterButton is not null) m_applyCharacterButton.Enabled = false;
        m_applyButtonMask?.SetActive(true);
        m_selectGlowObj?.SetActive(true);
    }

    /// <summary>The edited name: empty becomes the default name, a long one is cut; kept on the device and used by the room service.</summary>
    public void OnNameEndEdit(string input)
    {
        string name = Nickname.FromEdit(input);
        if (m_nameInputField is not null) m_nameInputField.Value = name;
        if (m_playerNameText is not null) m_playerNameText.Value = name;
        // Compared before the cache is overwritten, so ending an edit without changing the name
        // raises no event.
        if (name != NetworkCache.Nickname) DomainEvents.Raise(new NameEditLogEvent(name));
        NetworkCache.Nickname = name;
        Network.NetworkService.Current.NickName = name;
        // Shows the name as the cache returns it, so the plate matches what later reads will give.
        if (m_playerNameText is not null) m_playerNameText.Value = NetworkCache.Nickname;
    }

    /// <summary>The store's badge: some pet not owned yet, within reach (an advert pet, or one the coins pay for), not looked at yet.</summary>
    public void UpdateStoreBadge() => m_storeBadge?.SetActive(HasUnseenReachablePet());

    public static bool HasUnseenReachablePet()
    {
        var inventory = App.I?.UserItem;
        // Leaves before PetBadgeCondition is read. That getter stores a first map when none
        // exists, and without an inventory it would record owned pets as unseen.
        if (inventory is null) return false;
        // Read once and passed to each check, because every read parses the stored text again.
        var seen = PlayerRecordManager.PetBadgeCondition;
        return PetCatalogue.StoreModels.Any(pet => PetShop.ShowsBadge(inventory, pet, seen));
    }
}
