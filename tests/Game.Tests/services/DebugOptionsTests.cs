/*
 * Exercises DebugOptions both by direct calls and through the controls of DebugPanel, and reads
 * the effect back from the app, the player records, the settings or the raised events. Most
 * options come in two steps: a value such as CoinAmount is set first, then an action such as
 * AddCoin applies it. The panel test finds an option's controls with Row, by the option's name.
 * The race test collects events in m_won and m_started while it steps the play scene.
 */
using Engine;
using R3;

/// <summary>The debug options and the panel that lists them.</summary>
public class DebugOptionsTests : GameTestBase
{
    private static DebugOptions Options => DebugOptions.Current;

    [Fact]
    public void ItemOptionsAddCoinsAndAPetOnceAndClearEverything()
    {
        var app = App.I!;
        int store = 0, setPet = 0;
        using var a = RxEvents.Get<RequestUpdateStore>().Subscribe(_ => store++);
        // Adds 1 for a None request and 100 for any other pet, so a total of 1 proves that exactly
        // one request came and that it was for None.
        using var b = RxEvents.Get<RequestSetPet>().Subscribe(e => setPet += e.Type == PetType.None ? 1 : 100);

        Options.CoinAmount = 250;
        Options.AddCoin();
        Assert.Equal((250, 250), (app.UserCoins, app.DisplayCoins.Amount.Value));

        Options.PetType = PetType.Airplane;
        Options.AddPet();
        // The pet is already owned, so the second call neither adds an item nor raises another
        // store update.
        Options.AddPet();
        Assert.Equal(1, app.UserItem.GetItemsAmount(ItemType.Pet));
        Assert.Equal(1, store);

        GameManager.I.SetPetType(PetType.Airplane);
        Options.ClearAllItems();
        Assert.Equal((0, 0, 0), (app.UserCoins, app.DisplayCoins.Amount.Value, app.UserItem.GetItemsAmount(ItemType.Pet)));
        Assert.Equal(PetType.None, GameManager.I.PetType);
        // One store update came from the first AddPet and one from clearing. SetPetType raised no
        // RequestSetPet, or the second number would be above 1.
        Assert.Equal((2, 1), (store, setPet));
    }

    [Fact]
    public void RecordOptionsSetCountsKeepTheOtherAndClearRecordsStartsTheTutorialAgain()
    {
        // Starts with two different non-zero counts, so an option that overwrote the other count
        // would be noticed.
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel { PlayCount = 4, WinCount = 2 };
        Options.PlayCount = 80;
        Options.SetPlayCount();
        Assert.Equal((80, 2), (PlayerRecordManager.PlayerRecord.PlayCount, PlayerRecordManager.PlayerRecord.WinCount));
        Options.WinCount = 40;
        Options.SetWinCount();
        Assert.Equal((80, 40), (PlayerRecordManager.PlayerRecord.PlayCount, PlayerRecordManager.PlayerRecord.WinCount));
        // Every character's condition is met now: the statuses are recomputed and due for their presentation.
        Assert.True(PlayerRecordManager.NeedToPerformUnlockView());

        Options.SetTutorialPassed();
        Assert.True(PlayerRecordManager.IsTutorialPassed);
        // Moves away from Alpace first, so that the check at the end shows ClearRecords putting
        // the character back, in NetworkCache as well.
        GameManager.I.CharacterType = CharacterType.Chicken;
        Options.ClearRecords();
        Assert.False(PlayerRecordManager.IsTutorialPassed);
        Assert.Equal((0, 0), (PlayerRecordManager.PlayerRecord.PlayCount, PlayerRecordManager.PlayerRecord.WinCount));
        Assert.False(PlayerRecordManager.NeedToPerformUnlockView());
        Assert.Equal((CharacterType.Alpace, CharacterType.Alpace), (GameManager.I.CharacterType, NetworkCache.CharacterType));
    }

    /// <summary>
    /// These options have no separate apply step: assigning one is at once visible in GameSettings.
    /// </summary>
    [Fact]
    public void SettingOptionsEditTheLoadedSettingsForTheRun()
    {
        Options.MinOrthographicSize = 7.5f;
        Options.UseDebugMap = true;
        Options.DebugMapIndex = 3;
        Options.IsBotFrozen = true;
        Assert.Equal((7.5f, true, 3, true), (GameSettings.I.MinOrthographicSize, GameSettings.I.UseDebugMap, GameSettings.I.DebugMapIndex, GameSettings.I.IsBotFrozen));
    }

    [Fact]
    public void ThePanelListsEveryOptionAsAFieldOrAButtonAndEditsGoThrough()
    {
        GameSetup.Install();
        EngineLoop.RenderEnabled = false;
        UIBuilder.CreateEventSystem();
        // Set before Initialize, so that the panel is already open after the first frame.
        DebugPanel.OpenOnStart = true;
        DebugPanel.Initialize();
        Frame();
        var panel = DebugPanel.I!;
        Assert.True(panel.IsOpen);
        var root = panel.Canvas!.GameObject;

        Assert.Equal(20, Options.Options.Count);
        // The registry holds the 20 game options followed by the logger's first option, in that
        // order, which makes 21 rows to check below.
        Assert.Equal(Options.Options.Append(LoggerDebugOptions.Instance.Options[0]), DebugOptionRegistry.Options);
        foreach (var option in DebugOptionRegistry.Options)
        {
            var row = root.Transform.Find("Panel")!.GameObject.GetComponentsInChildren<RectTransform>(true).Single(r => r.GameObject.Name == option.Name).GameObject;
            // An action needs a button and a number needs an input field. Other types, such as
            // bool and enum, are edited with buttons.
            if (option.IsAction) Assert.NotNull(row.GetComponentInChildren<Button>());
            else if (option.ValueType == typeof(int) || option.ValueType == typeof(float)) Assert.NotNull(row.GetComponentInChildren<InputField>());
            else Assert.NotNull(row.GetComponentInChildren<Button>());
        }

        // Ending the edit only stores the amount; the coins arrive when the AddCoin button is
        // clicked.
        Row(root, "CoinAmount").GetComponentInChildren<InputField>()!.OnEndEdit.Invoke("120");
        Row(root, "AddCoin").GetComponentInChildren<Button>()!.OnClick.Invoke();
        Assert.Equal(120, App.I!.UserCoins);
        // Not a number: the value stays and the field shows it again.
        var farthest = Row(root, "FarthestDistance").GetComponentInChildren<InputField>()!;
        farthest.OnEndEdit.Invoke("far");
        Assert.Equal(30f, GameSettings.I.FarthestDistance);
        Assert.Equal("30", farthest.Value);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("'far' is not a number for FarthestDistance"));

        Row(root, "IsBotFrozen").GetComponentInChildren<Button>()!.OnClick.Invoke();
        Assert.True(GameSettings.I.IsBotFrozen);
        Orvane.LoggerSettings.I.Setup();
        Row(root, "FrameworkLog").GetComponentInChildren<Button>()!.OnClick.Invoke();
        Assert.True(Orvane.LoggerSettings.I.OverrideEnabled);
        var pet = Row(root, "PetType");
        pet.Transform.Find("Next")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(Enum.GetValues<PetType>()[1], Options.PetType);
        // Next went from the first pet to the second. The first Previous returns to the start and
        // the second wraps round to the last value.
        pet.Transform.Find("Previous")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        pet.Transform.Find("Previous")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(Enum.GetValues<PetType>()[^1], Options.PetType);

        // The panel is open at this point, so one frame with the toggle key held has to close it.
        Input.BeginFrame(new InputFrame { HeldKeys = new HashSet<Key> { DebugPanel.TOGGLE_KEY } });
        Frame();
        Assert.False(panel.IsOpen);
    }

    private readonly List<OnPlayerWon> m_won = new();
    private bool m_started;
    private void HandlePlayerWon(OnPlayerWon e) => m_won.Add(e);
    private void HandleGameStarted(OnGameStarted e) => m_started = true;

    [Fact]
    public void WinTheRaceMakesTheLocalRacerTheWinnerAtOnceAndLoseTheRaceNeedsAnotherRacer()
    {
        GameSetup.Install();
        StraightCourse.InstallAsLocalPlayMap();
        EngineLoop.RenderEnabled = false;
        GameSettings.I.IsLocalPlay = true;
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        // Both handlers are registered before the scene loads, so the start event cannot be missed
        // while frames are stepped.
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        SceneManager.LoadScene(SceneType.Play.ToString());
        // Stops at the start event or after 900 frames, in which case the assertion below fails.
        for (int i = 0; i < 900 && !m_started; i++) Frame();
        Assert.True(m_started);
        var racer = Assert.Single(GameManager.I.Match.Players);

        // With a single racer there is nobody to hand the win to, so the option logs a warning and
        // raises no OnPlayerWon.
        Options.LoseTheRace();
        Frame();
        Assert.Empty(m_won);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("LoseTheRace: there is no other racer"));

        Options.WinTheRace();
        // No frame is stepped after WinTheRace, so the win must have been raised during the call
        // itself.
        var won = Assert.Single(m_won);
        Assert.Equal(racer.ViewId, won.WinnerId);
    }

    /// <summary>
    /// Searches inactive objects too. Single throws unless exactly one object has the name, so
    /// option names must be unique within the panel.
    /// </summary>
    private static GameObject Row(GameObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).Single(r => r.GameObject.Name == name).GameObject;
}
