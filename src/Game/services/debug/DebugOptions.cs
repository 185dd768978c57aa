/*
 * Offers the debug panel a fixed list of cheats, each a property or an action that reaches into
 * the game's own singletons. The settings hold no copy here: they read and write GameSettings
 * directly, so an edit counts at once. The coin amount, pet type and two record counts are only
 * staged in fields, and change the game when the matching action runs. OnStartup has to run before
 * the panel is built, because the panel takes its list of options from the registry at that
 * moment.
 */
using System.ComponentModel;
using Engine;

/// <summary>
/// The testers' cheats and tuning switches, listed by the debug panel: settings edited in memory for the rest of the
/// run (camera framing, frozen bots, the debug map), and actions on the game (win or lose the race, coins, pets,
/// records, the tutorial flag). <see cref="OnStartup"/> registers the one instance with the panel's registry.
/// </summary>
public sealed class DebugOptions : IDebugOptionContainer, INotifyPropertyChanged
{
    public const string SETTINGS = "Settings";
    public const string RACE = "Race";
    public const string ITEMS = "Items";
    public const string RECORDS = "Records";

    /// <summary>The option container's own change notification: (sender, property name).</summary>
    public delegate void OptionChangedHandler(object sender, string propertyName);

    private static DebugOptions? s_current;

    /// <summary>
    /// Staged input for the actions below. They start at zero, so AddCoin run before an amount is
    /// entered passes 0.
    /// </summary>
    private int m_amount;
    private PetType m_petType;
    private int m_playCount;
    private int m_winCount;
    private readonly IReadOnlyList<DebugOption> m_options;

    /// <summary>
    /// The registry empties its containers on the same event, so after a reset OnStartup must run
    /// again to list a fresh instance with its staged values back at zero.
    /// </summary>
    static DebugOptions() => EngineLoop.Resetting += () => s_current = null;

    private DebugOptions()
    {
        // Keep the entries of one category together: the panel starts a new heading whenever the
        // category differs from the row before. The lambdas look the property up at each call, so
        // no value is captured here.
        m_options = new[]
        {
            DebugOption.Property(SETTINGS, nameof(MinOrthographicSize), () => MinOrthographicSize, v => MinOrthographicSize = v),
            DebugOption.Property(SETTINGS, nameof(MaxOrthographicSize), () => MaxOrthographicSize, v => MaxOrthographicSize = v),
            DebugOption.Property(SETTINGS, nameof(CameraZoomThreshold), () => CameraZoomThreshold, v => CameraZoomThreshold = v),
            DebugOption.Property(SETTINGS, nameof(FarthestDistance), () => FarthestDistance, v => FarthestDistance = v),
            DebugOption.Property(SETTINGS, nameof(IsBotFrozen), () => IsBotFrozen, v => IsBotFrozen = v),
            DebugOption.Property(SETTINGS, nameof(DebugMapIndex), () => DebugMapIndex, v => DebugMapIndex = v),
            DebugOption.Property(SETTINGS, nameof(UseDebugMap), () => UseDebugMap, v => UseDebugMap = v),
            DebugOption.Action(RACE, nameof(WinTheRace), WinTheRace),
            DebugOption.Action(RACE, nameof(LoseTheRace), LoseTheRace),
            DebugOption.Property(ITEMS, nameof(CoinAmount), () => CoinAmount, v => CoinAmount = v),
            DebugOption.Action(ITEMS, nameof(AddCoin), AddCoin),
            DebugOption.Property(ITEMS, nameof(PetType), () => PetType, v => PetType = v),
            DebugOption.Action(ITEMS, nameof(AddPet), AddPet),
            DebugOption.Action(ITEMS, nameof(ClearAllItems), ClearAllItems),
            DebugOption.Property(RECORDS, nameof(PlayCount), () => PlayCount, v => PlayCount = v),
            DebugOption.Action(RECORDS, nameof(SetPlayCount), SetPlayCount),
            DebugOption.Property(RECORDS, nameof(WinCount), () => WinCount, v => WinCount = v),
            DebugOption.Action(RECORDS, nameof(SetWinCount), SetWinCount),
            DebugOption.Action(RECORDS, nameof(ClearRecords), ClearRecords),
            DebugOption.Action(RECORDS, nameof(SetTutorialPassed), SetTutorialPassed),
        };
    }

    public static DebugOptions Current => s_current ??= new DebugOptions();

    public IReadOnlyList<DebugOption> Options => m_options;

    public event OptionChangedHandler? OptionChanged;
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Registers <see cref="Current"/> (and the logger's switch) with the debug panel's registry; run at start-up.</summary>
    public static void OnStartup()
    {
        // The registry ignores a container it already holds, so calling this twice lists nothing
        // twice. The order of these two calls is the order on the panel.
        DebugOptionRegistry.AddOptionContainer(Current);
        DebugOptionRegistry.AddOptionContainer(LoggerDebugOptions.Instance);
    }

    public void OnPropertyChanged(string propertyName)
    {
        // Handlers run synchronously, OptionChanged first; an exception from one of them leaves
        // PropertyChanged unraised.
        OptionChanged?.Invoke(this, propertyName);
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    // ---- settings, edited in memory for the rest of the run ----

    public float MinOrthographicSize { get => GameSettings.I.MinOrthographicSize; set => GameSettings.I.MinOrthographicSize = value; }
    public float MaxOrthographicSize { get => GameSettings.I.MaxOrthographicSize; set => GameSettings.I.MaxOrthographicSize = value; }
    public float CameraZoomThreshold { get => GameSettings.I.CameraZoomThreshold; set => GameSettings.I.CameraZoomThreshold = value; }
    public float FarthestDistance { get => GameSettings.I.FarthestDistance; set => GameSettings.I.FarthestDistance = value; }
    public bool IsBotFrozen { get => GameSettings.I.IsBotFrozen; set => GameSettings.I.IsBotFrozen = value; }
    public int DebugMapIndex { get => GameSettings.I.DebugMapIndex; set => GameSettings.I.DebugMapIndex = value; }
    public bool UseDebugMap { get => GameSettings.I.UseDebugMap; set => GameSettings.I.UseDebugMap = value; }

    // ---- the race ----

    /// <summary>The local player's racer wins, egg or not: the goal announces it to everybody.</summary>
    public void WinTheRace()
    {
        // Gives null when no entry is the local player's, as when no race is on; the action then
        // only logs a warning.
        var racer = GameManager.I.Match.Players.FirstOrDefault(p => p.IsPlayerAndMine);
        if (racer is null) { Debug.LogWarning("WinTheRace: the local player has no racer in a race."); return; }
        // Only asks for the win: the race's end is left to whoever handles the event, and the
        // racer it carries is the winner.
        DomainEvents.Raise(new RequestWinTheRace(racer));
    }

    /// <summary>Another racer wins.</summary>
    public void LoseTheRace()
    {
        // With several opponents the first in the order of Players wins, whether or not it is a
        // bot.
        var racer = GameManager.I.Match.Players.FirstOrDefault(p => !p.IsPlayerAndMine);
        if (racer is null) { Debug.LogWarning("LoseTheRace: there is no other racer in a race."); return; }
        DomainEvents.Raise(new RequestWinTheRace(racer));
    }

    // ---- items ----

    public int CoinAmount { get => m_amount; set => m_amount = value; }

    public void AddCoin()
    {
        // Without an App instance the action ends silently, unlike the race actions, which log a
        // warning.
        var app = App.I;
        if (app is null) return;
        app.AddItem(ItemType.Coin, 0, CoinAmount);
        app.SyncDisplayCoins();
    }

    public PetType PetType { get => m_petType; set => m_petType = value; }

    public void AddPet()
    {
        var app = App.I;
        // A pet already owned is not added again, and the store is then not asked to update
        // either.
        if (app is null || app.UserItem.HasItem(ItemType.Pet, (int)PetType)) return;
        app.AddItem(ItemType.Pet, (int)PetType, 1);
        RxEvents.Raise(new RequestUpdateStore());
    }

    public void ClearAllItems()
    {
        // Without an App only the deletion is skipped; the pet is still reset and both events are
        // still raised.
        App.I?.DeleteItemData();
        // Reset before the events go out, so a handler that asks the game manager for the pet does
        // not find the one just deleted.
        GameManager.I.SetPetType(PetType.None);
        RxEvents.Raise(new RequestUpdateStore());
        RxEvents.Raise(new RequestSetPet { Type = PetType.None });
    }

    // ---- records ----

    public int PlayCount { get => m_playCount; set => m_playCount = value; }

    public void SetPlayCount()
    {
        // Replaces the whole record, so the win count has to be carried over. With 10 plays and 4
        // wins stored and 50 entered, the result is 50 plays and 4 wins.
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel { PlayCount = PlayCount, WinCount = PlayerRecordManager.PlayerRecord.WinCount };
        // Character statuses depend on the record, so they are recomputed after it has been
        // replaced.
        PlayerRecordManager.UpdateCharacterConditionStatus();
    }

    public int WinCount { get => m_winCount; set => m_winCount = value; }

    public void SetWinCount()
    {
        // The mirror of SetPlayCount: 10 plays and 4 wins with 7 entered become 10 plays and 7
        // wins.
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel { PlayCount = PlayerRecordManager.PlayerRecord.PlayCount, WinCount = WinCount };
        PlayerRecordManager.UpdateCharacterConditionStatus();
    }

    /// <summary>A fresh player's records: no races, the tutorial to do again, statuses recomputed, badges reset, the first character.</summary>
    public void ClearRecords()
    {
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel();
        PlayerRecordManager.IsTutorialPassed = false;
        // Emptied before the update below, so the recomputation starts from the blank record with
        // no status left from the old one.
        PlayerRecordManager.CharacterConditionStatuses = new Dictionary<CharacterType, ConditionStatus>();
        PlayerRecordManager.UpdateCharacterConditionStatus();
        PlayerRecordManager.SetPetBadgeCondition(PlayerRecordManager.InitializePetBadgeCondition());
        // The selected character is kept both here and in the game manager; change the two
        // together or they disagree.
        NetworkCache.CharacterType = CharacterType.Alpace;
        GameManager.I.CharacterType = CharacterType.Alpace;
    }

    public void SetTutorialPassed() => PlayerRecordManager.IsTutorialPassed = true;
}
