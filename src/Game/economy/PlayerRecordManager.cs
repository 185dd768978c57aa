using System.Globalization;
using Engine;
using Orvane;

/// <summary>
/// Everything remembered about the player besides the inventory: race counts, character unlock
/// statuses, pets already seen, the daily coin-advert counter, the tutorial flag and play time.
/// Nothing is cached: every read parses the stored text again and every write is flushed.
/// </summary>
public class PlayerRecordManager : DeviceCache
{
    public const string KEY_PLAYER_RECORD = "KEY_PLAYER_RECORD";
    public const string KEY_CHARACTER_CONDITION = "KEY_CHARACTER_CONDITION";
    public const string KEY_PET_BADGE = "KEY_PET_BADGE";
    public const string KEY_TODAY_WATCH_COIN_ADS_COUNT = "KEY_TODAY_WATCH_COIN_ADS_COUNT";
    public const string KEY_LAST_WATCH_COIN_ADS_DATE_TIME = "KEY_LAST_WATCH_COIN_ADS_DATE_TIME";
    public const string KEY_TUTORIAL_PASSED = "KEY_TUTORIAL_PASSED";
    public const string KEY_PLAY_DURATION = "KEY_PLAY_DURATION";

    public const string DATE_FORMAT = "yyyy-MM-dd";

    private static TimeProvider m_clock = TimeProvider.System;
    private static DateTimeOffset m_lastRecordDateTime = m_clock.GetUtcNow();

    protected PlayerRecordManager() { }

    /// <summary>The wall clock; the advert day follows its local time zone. Tests set their own.</summary>
    public static TimeProvider Clock
    {
        get => m_clock;
        set => m_clock = value ?? TimeProvider.System;
    }

    public static PlayerRecordModel PlayerRecord
    {
        get
        {
            if (!Has(KEY_PLAYER_RECORD))
                Set(KEY_PLAYER_RECORD, new PlayerRecordModel());
            return Get<PlayerRecordModel>(KEY_PLAYER_RECORD) ?? new PlayerRecordModel();
        }
        set => Set(KEY_PLAYER_RECORD, value);
    }

    /// <summary>One finished race of the local player, counted once.</summary>
    public static void RecordRace(bool isWinner)
    {
        PlayerRecordModel record = PlayerRecord;
        record.PlayCount++;
        if (isWinner)
            record.WinCount++;
        PlayerRecord = record;
    }

    public static bool IsSatisfied(RecordType requiredRecordType, int requiredCount)
    {
        switch (requiredRecordType)
        {
            case RecordType.None:
                return true;
            case RecordType.PlayCount:
                return PlayerRecord.PlayCount >= requiredCount;
            case RecordType.WinCount:
                return PlayerRecord.WinCount >= requiredCount;
            default:
                Debug.LogError("Unimplemented RecordType: " + requiredRecordType);
                return true;
        }
    }

    /// <summary>Decided by the records alone; the stored status only drives the unlock presentation.</summary>
    public static bool IsCharacterAvailable(CharacterType type)
    {
        CharacterConditionModel? model = CharacterConditionSettings.I.GetModel(type);
        if (model == null)
        {
            Debug.LogWarning("CharacterConditionModel not found for type: " + type);
            return true;
        }
        return model.IsSatisfied;
    }

    /// <summary>The lock text of a character ("Play 3/5 races"); empty when it has no requirement.</summary>
    public static string GetRequiredConditionMessage(CharacterType type)
    {
        CharacterConditionModel? model = CharacterConditionSettings.I.GetModel(type);
        if (model == null)
            return "";
        switch (model.RequiredRecordType)
        {
            case RecordType.PlayCount:
                return Texts.Format(LocaleStringKey.PlayCountCondition, PlayerRecord.PlayCount, model.RequiredCount);
            case RecordType.WinCount:
                return Texts.Format(LocaleStringKey.WinCountCondition, PlayerRecord.WinCount, model.RequiredCount);
            case RecordType.None:
                return "";
            default:
                Debug.LogError("Unimplemented RecordType: " + model.RequiredRecordType);
                return "";
        }
    }

    public static Dictionary<CharacterType, ConditionStatus> CharacterConditionStatuses
    {
        get
        {
            if (!Has(KEY_CHARACTER_CONDITION))
                Set(KEY_CHARACTER_CONDITION, InitializeCharacterConditionStatus());
            return Get<Dictionary<CharacterType, ConditionStatus>>(KEY_CHARACTER_CONDITION) ?? new();
        }
        set => Set(KEY_CHARACTER_CONDITION, value);
    }

    /// <summary>Characters met now count as unlocked without a presentation; the rest are in progress.</summary>
    public static Dictionary<CharacterType, ConditionStatus> InitializeCharacterConditionStatus()
    {
        var statuses = new Dictionary<CharacterType, ConditionStatus>();
        foreach (CharacterConditionModel model in CharacterConditionSettings.I.Models)
        {
            if (model != null)
                statuses.TryAdd(model.Type, model.IsSatisfied ? ConditionStatus.Unlocked : ConditionStatus.InProgress);
        }
        return statuses;
    }

    /// <summary>Marks characters whose condition has been met since the last refresh as due for presentation.</summary>
    public static void UpdateCharacterConditionStatus()
    {
        Dictionary<CharacterType, ConditionStatus> statuses = CharacterConditionStatuses;
        CharacterConditionSettings settings = CharacterConditionSettings.I;
        var modelTypes = settings.Models.Where(model => model != null).Select(model => model.Type).ToHashSet();
        // A map that no longer matches the conditions (one added, or one replaced by another) is rebuilt.
        if (statuses.Count == 0 || !modelTypes.SetEquals(statuses.Keys))
            statuses = InitializeCharacterConditionStatus();

        foreach (CharacterType type in statuses.Keys.ToList())
        {
            if (statuses[type] == ConditionStatus.InProgress && settings.GetModel(type)!.IsSatisfied)
                statuses[type] = ConditionStatus.NewlySatisfied;
        }
        CharacterConditionStatuses = statuses;
    }

    public static void SetCharacterConditionStatus(CharacterType type, ConditionStatus status)
    {
        Dictionary<CharacterType, ConditionStatus> statuses = CharacterConditionStatuses;
        statuses[type] = status;
        CharacterConditionStatuses = statuses;
    }

    public static bool NeedToPerformUnlockView() => CharacterConditionStatuses.ContainsValue(ConditionStatus.NewlySatisfied);

    /// <summary>Pets already seen in the store, built from the pet catalogue and the inventory when nothing is stored yet.</summary>
    public static Dictionary<PetType, bool> PetBadgeCondition
    {
        get => GetPetBadgeCondition(CataloguePets(), CurrentInventory());
        set => SetPetBadgeCondition(value);
    }

    public static Dictionary<PetType, bool> InitializePetBadgeCondition() => InitializePetBadgeCondition(CataloguePets(), CurrentInventory());

    public static void SetPetBadgeCondition(PetType type, bool isReaded)
    {
        Dictionary<PetType, bool> badges = PetBadgeCondition;
        badges[type] = isReaded;
        PetBadgeCondition = badges;
    }

    /// <summary>
    /// Which pets the player has already seen in the store, built from <paramref name="pets"/> (type and
    /// inventory number of each, in catalogue order) when nothing is stored yet.
    /// </summary>
    public static Dictionary<PetType, bool> GetPetBadgeCondition(IEnumerable<(PetType Type, int ItemId)> pets, ItemData inventory)
    {
        if (!Has(KEY_PET_BADGE))
            Set(KEY_PET_BADGE, InitializePetBadgeCondition(pets, inventory));
        return Get<Dictionary<PetType, bool>>(KEY_PET_BADGE) ?? new();
    }

    public static void SetPetBadgeCondition(Dictionary<PetType, bool> badges) => Set(KEY_PET_BADGE, badges);

    /// <summary>The no-pet entry and owned pets count as seen; every other pet is new to the player.</summary>
    public static Dictionary<PetType, bool> InitializePetBadgeCondition(IEnumerable<(PetType Type, int ItemId)> pets, ItemData inventory)
    {
        var badges = new Dictionary<PetType, bool>();
        foreach ((PetType type, int itemId) in pets)
        {
            // Looked up without GetOrCreateItem, so building the badges adds no empty entries to the inventory.
            bool owned = inventory.Items.Any(item => item.Type == ItemType.Pet && item.Id == itemId && item.Amount.Value > 0);
            badges[type] = type == PetType.None || owned;
        }
        return badges;
    }

    public static string LastWatchCoinAdsDateTime
    {
        get
        {
            if (!Has(KEY_LAST_WATCH_COIN_ADS_DATE_TIME))
                Set(KEY_LAST_WATCH_COIN_ADS_DATE_TIME, Today);
            return Get<string>(KEY_LAST_WATCH_COIN_ADS_DATE_TIME) ?? "";
        }
        set => Set(KEY_LAST_WATCH_COIN_ADS_DATE_TIME, value);
    }

    /// <summary>Coin adverts watched today; the first read of a new local day starts again at 0.</summary>
    public static int TodayWatchCoinAdsCount
    {
        get
        {
            if (Has(KEY_TODAY_WATCH_COIN_ADS_COUNT) && Today == LastWatchCoinAdsDateTime)
                return Get<int>(KEY_TODAY_WATCH_COIN_ADS_COUNT);
            LastWatchCoinAdsDateTime = Today;
            Set(KEY_TODAY_WATCH_COIN_ADS_COUNT, 0);
            return 0;
        }
        set => Set(KEY_TODAY_WATCH_COIN_ADS_COUNT, value);
    }

    public static bool IsTutorialPassed
    {
        get
        {
            if (!Has(KEY_TUTORIAL_PASSED))
                Set(KEY_TUTORIAL_PASSED, false);
            return Get<bool>(KEY_TUTORIAL_PASSED);
        }
        set => Set(KEY_TUTORIAL_PASSED, value);
    }

    public static void StartRecordPlayDuration() => m_lastRecordDateTime = m_clock.GetUtcNow();

    public static void StopRecordPlayDuration() => SavePlayDuration();

    /// <summary>
    /// The stored seconds plus the whole seconds since the last count. Only the counted seconds are
    /// taken off the elapsed time, so frequent reads do not lose their fractions.
    /// </summary>
    public static int GetPlayDuration()
    {
        if (!Has(KEY_PLAY_DURATION))
            return 0;
        DateTimeOffset now = m_clock.GetUtcNow();
        long elapsed = (long)Math.Floor((now - m_lastRecordDateTime).TotalSeconds);
        if (elapsed < 0)
        {
            // The wall clock went back: count nothing and start again from now.
            m_lastRecordDateTime = now;
            elapsed = 0;
        }
        else
        {
            m_lastRecordDateTime = m_lastRecordDateTime.AddSeconds(elapsed);
        }
        long total = Get<int>(KEY_PLAY_DURATION) + elapsed;
        return (int)Math.Min(total, int.MaxValue);
    }

    public static int SavePlayDuration()
    {
        int duration = GetPlayDuration();
        Set(KEY_PLAY_DURATION, duration);
        return duration;
    }

    /// <summary>Reading it also saves it.</summary>
    public static int PlayDuration => SavePlayDuration();

    private static IEnumerable<(PetType Type, int ItemId)> CataloguePets() =>
        PetModelSettings.I.Models.Where(model => model != null).Select(model => (model.Type, model.ItemId));

    // The application root is gone only at shut-down; nothing is owned then.
    private static ItemData CurrentInventory() => App.I?.UserItem ?? new ItemData();

    private static string Today => m_clock.GetLocalNow().ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    private static LocaleStringSettings Texts => LocaleStringSettings.I;
}
