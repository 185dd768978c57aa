/*
 * Exercises the static PlayerRecordManager: race records, character unlock states, the daily
 * advert counter, play duration and pet badges. Its state outlives a single test, so the
 * constructors install a fake clock or replacement settings and Dispose takes them away again.
 * Tests change state through the manager, then read it back through the manager or as raw JSON
 * from PreferenceStore, in places after a Reload. The last class goes through App.I instead, and
 * needs its inventory file written before App.I is first used.
 */
using Engine;

public class PlayerRecordManagerTests : EconomyTestBase
{
    private readonly FakeClock m_clock = new();

    public PlayerRecordManagerTests()
    {
        // The clock is replaced before recording starts, so that the start moment and later reads
        // come from the same fake time.
        PlayerRecordManager.Clock = m_clock;
        PlayerRecordManager.StartRecordPlayDuration();
        LocaleStringSettings.Unload();
        // Alpace and Chicken are met by an empty record; Cat and Koala start locked. Tests that
        // expect four statuses rely on this table.
        UseConditions((CharacterType.Alpace, RecordType.None, 0), (CharacterType.Chicken, RecordType.PlayCount, 0),
            (CharacterType.Cat, RecordType.PlayCount, 5), (CharacterType.Koala, RecordType.WinCount, 2));
    }

    public override void Dispose()
    {
        PlayerRecordManager.Clock = TimeProvider.System;
        CharacterConditionSettings.Unload();
        LocaleStringSettings.Unload();
        base.Dispose();
    }

    /// <summary>
    /// Replaces the whole table, so a test can call it again to act out a changed set of
    /// conditions.
    /// </summary>
    private static void UseConditions(params (CharacterType type, RecordType record, int count)[] conditions)
    {
        CharacterConditionSettings.Override(new CharacterConditionSettings(conditions.Select(c =>
            new CharacterConditionModel { Type = c.type, RequiredRecordType = c.record, RequiredCount = c.count })));
    }

    /// <summary>
    /// Assigns a whole new record, because editing one that was read does not reach the store.
    /// </summary>
    private static void SetRecord(int plays, int wins) =>
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel { PlayCount = plays, WinCount = wins };

    [Fact]
    public void First_read_stores_a_zero_record_and_every_read_is_fresh()
    {
        PlayerRecordModel record = PlayerRecordManager.PlayerRecord;
        // The read above has already written the default record, not just returned it.
        Assert.Equal("{\"PlayCount\":0,\"WinCount\":0,\"PlayTime\":0}", PreferenceStore.GetString(PlayerRecordManager.KEY_PLAYER_RECORD));

        // This edits a private copy: each read builds a new object, so the stored count stays 0
        // until a record is assigned back.
        record.PlayCount = 99;
        Assert.Equal(0, PlayerRecordManager.PlayerRecord.PlayCount);
        Assert.NotSame(PlayerRecordManager.PlayerRecord, PlayerRecordManager.PlayerRecord);
    }

    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 1, 0)]
    public void A_race_counts_a_play_and_a_win_only_for_the_winner(bool won, int plays, int wins)
    {
        PlayerRecordManager.RecordRace(won);
        PreferenceStore.Reload();

        Assert.Equal((plays, wins), (PlayerRecordManager.PlayerRecord.PlayCount, PlayerRecordManager.PlayerRecord.WinCount));
    }

    [Fact]
    public void First_statuses_unlock_characters_met_at_zero_records()
    {
        Dictionary<CharacterType, ConditionStatus> statuses = PlayerRecordManager.CharacterConditionStatuses;

        Assert.Equal(ConditionStatus.Unlocked, statuses[CharacterType.Alpace]);
        Assert.Equal(ConditionStatus.Unlocked, statuses[CharacterType.Chicken]);
        Assert.Equal(ConditionStatus.InProgress, statuses[CharacterType.Cat]);
        // Statuses are saved as numbers under the character's name, 2 for Unlocked and 0 for
        // InProgress, so renumbering the enumeration would change what existing saves mean.
        Assert.Equal("{\"Alpace\":2,\"Chicken\":2,\"Cat\":0,\"Koala\":0}", PreferenceStore.GetString(PlayerRecordManager.KEY_CHARACTER_CONDITION));
        // The first build goes straight to Unlocked and skips NewlySatisfied, so starting
        // characters are not presented as new.
        Assert.False(PlayerRecordManager.NeedToPerformUnlockView());
    }

    [Fact]
    public void Fifth_race_makes_the_character_newly_satisfied_once()
    {
        SetRecord(4, 0);
        // Stores Cat as InProgress at four plays. Without this baseline the first build would
        // happen after the fifth race and unlock Cat silently, as in the test above.
        PlayerRecordManager.UpdateCharacterConditionStatus();
        Assert.False(PlayerRecordManager.IsCharacterAvailable(CharacterType.Cat));

        PlayerRecordManager.RecordRace(isWinner: false);
        Assert.True(PlayerRecordManager.IsCharacterAvailable(CharacterType.Cat));
        PlayerRecordManager.UpdateCharacterConditionStatus();

        Assert.Equal(ConditionStatus.NewlySatisfied, PlayerRecordManager.CharacterConditionStatuses[CharacterType.Cat]);
        Assert.True(PlayerRecordManager.NeedToPerformUnlockView());

        // The unlock view marks it presented; later refreshes leave it so.
        PlayerRecordManager.SetCharacterConditionStatus(CharacterType.Cat, ConditionStatus.Unlocked);
        PlayerRecordManager.UpdateCharacterConditionStatus();
        Assert.False(PlayerRecordManager.NeedToPerformUnlockView());
        Assert.Equal(ConditionStatus.Unlocked, PlayerRecordManager.CharacterConditionStatuses[CharacterType.Cat]);
        Assert.Equal(ConditionStatus.InProgress, PlayerRecordManager.CharacterConditionStatuses[CharacterType.Koala]);
    }

    [Fact]
    public void Changed_conditions_rebuild_the_statuses_silently()
    {
        // Stores statuses for the four original characters, so the next update meets a table that
        // no longer matches them.
        PlayerRecordManager.UpdateCharacterConditionStatus();
        SetRecord(6, 0);

        UseConditions((CharacterType.Alpace, RecordType.None, 0), (CharacterType.Chicken, RecordType.PlayCount, 0),
            (CharacterType.Cat, RecordType.PlayCount, 5), (CharacterType.Koala, RecordType.WinCount, 2), (CharacterType.Pig, RecordType.PlayCount, 6));
        PlayerRecordManager.UpdateCharacterConditionStatus();
        // Six plays meet both Cat's 5 and Pig's 6. The rebuild judges each from scratch, so Cat
        // goes from InProgress to Unlocked without passing through NewlySatisfied.
        Assert.Equal(ConditionStatus.Unlocked, PlayerRecordManager.CharacterConditionStatuses[CharacterType.Cat]);
        Assert.Equal(ConditionStatus.Unlocked, PlayerRecordManager.CharacterConditionStatuses[CharacterType.Pig]);

        // Same number of conditions, but one character swapped for another: rebuilt too.
        UseConditions((CharacterType.Alpace, RecordType.None, 0), (CharacterType.Chicken, RecordType.PlayCount, 0),
            (CharacterType.Cat, RecordType.PlayCount, 5), (CharacterType.Koala, RecordType.WinCount, 2), (CharacterType.Dog, RecordType.PlayCount, 1));
        PlayerRecordManager.UpdateCharacterConditionStatus();
        Assert.False(PlayerRecordManager.CharacterConditionStatuses.ContainsKey(CharacterType.Pig));
        Assert.Equal(ConditionStatus.Unlocked, PlayerRecordManager.CharacterConditionStatuses[CharacterType.Dog]);
        Assert.False(PlayerRecordManager.NeedToPerformUnlockView());
    }

    [Theory]
    [InlineData(RecordType.None, 100, true)]
    [InlineData(RecordType.PlayCount, 3, true)]
    [InlineData(RecordType.PlayCount, 4, false)]
    [InlineData(RecordType.WinCount, 1, true)]
    [InlineData(RecordType.WinCount, 2, false)]
    [InlineData((RecordType)7, 100, true)]
    public void Requirements_compare_with_the_stored_record(RecordType type, int count, bool expected)
    {
        SetRecord(3, 1);

        // The limit is inclusive: with 3 plays, 3 passes and 4 fails. None ignores the count, and
        // the undefined value 7 passes too but leaves a log line.
        Assert.Equal(expected, PlayerRecordManager.IsSatisfied(type, count));
        Assert.Equal(!Enum.IsDefined(type), Logged.Any(l => l.Message == "Unimplemented RecordType: 7"));
    }

    [Fact]
    public void Character_without_a_condition_is_available_with_a_log_line()
    {
        // The table has no entry for TeddyBear, and a missing condition counts as met rather than
        // locked.
        Assert.True(PlayerRecordManager.IsCharacterAvailable(CharacterType.TeddyBear));
        Assert.Contains(Logged, l => l.Message == "CharacterConditionModel not found for type: TeddyBear");
        Assert.Equal("", PlayerRecordManager.GetRequiredConditionMessage(CharacterType.TeddyBear));
    }

    [Fact]
    public void Lock_text_shows_current_and_required_counts()
    {
        SetRecord(3, 1);

        Assert.Equal("Play 3/5 races", PlayerRecordManager.GetRequiredConditionMessage(CharacterType.Cat));
        Assert.Equal("Win 1/2 races", PlayerRecordManager.GetRequiredConditionMessage(CharacterType.Koala));
        Assert.Equal("", PlayerRecordManager.GetRequiredConditionMessage(CharacterType.Alpace));
    }

    [Fact]
    public void Advert_counter_starts_again_on_a_new_local_day()
    {
        // Leaves a count of 3 under the previous day's date; reading the count is what zeroes it
        // and moves the date on.
        PlayerRecordManager.LastWatchCoinAdsDateTime = "2026-12-21";
        PlayerRecordManager.TodayWatchCoinAdsCount = 3;

        // 10:00 UTC is 19:00 on the 22nd in the device's zone.
        Assert.Equal(0, PlayerRecordManager.TodayWatchCoinAdsCount);
        Assert.Equal("2026-12-22", PlayerRecordManager.LastWatchCoinAdsDateTime);

        PlayerRecordManager.TodayWatchCoinAdsCount = PlayerRecordManager.TodayWatchCoinAdsCount + 1;
        PlayerRecordManager.TodayWatchCoinAdsCount = PlayerRecordManager.TodayWatchCoinAdsCount + 1;
        // This is 23:59:59 local time, the last second of the 22nd, so the count of 2 must still
        // stand.
        m_clock.Now = new DateTimeOffset(2026, 12, 22, 14, 59, 59, TimeSpan.Zero);
        Assert.Equal(2, PlayerRecordManager.TodayWatchCoinAdsCount);

        m_clock.Advance(1); // local midnight
        Assert.Equal(0, PlayerRecordManager.TodayWatchCoinAdsCount);
        Assert.Equal("2026-12-23", PlayerRecordManager.LastWatchCoinAdsDateTime);
    }

    [Fact]
    public void Advert_date_and_tutorial_flag_are_stored_on_first_read()
    {
        Assert.False(PlayerRecordManager.IsTutorialPassed);
        Assert.Equal("false", PreferenceStore.GetString(PlayerRecordManager.KEY_TUTORIAL_PASSED));
        Assert.Equal("2026-12-22", PlayerRecordManager.LastWatchCoinAdsDateTime);
        // Values are stored as JSON, so the raw text of the date keeps its quotes.
        Assert.Equal("\"2026-12-22\"", PreferenceStore.GetString(PlayerRecordManager.KEY_LAST_WATCH_COIN_ADS_DATE_TIME));

        PlayerRecordManager.IsTutorialPassed = true;
        PreferenceStore.Reload();
        Assert.True(PlayerRecordManager.IsTutorialPassed);
    }

    [Fact]
    public void Play_duration_counts_whole_seconds_between_reads()
    {
        m_clock.Advance(30);
        Assert.Equal(0, PlayerRecordManager.PlayDuration); // first save only creates the key

        m_clock.Advance(5.5);
        // 30 + 5.5 gives 35 whole seconds: the time before the key existed still counts, although
        // the first read returned 0. Reading again with no time passed adds nothing.
        Assert.Equal(35, PlayerRecordManager.PlayDuration);
        Assert.Equal(35, PlayerRecordManager.PlayDuration);

        // The half second left over is not dropped by the read.
        m_clock.Advance(0.6);
        // The 0.5 carried over plus 0.6 makes 1.1, which adds one second.
        Assert.Equal(36, PlayerRecordManager.PlayDuration);

        PlayerRecordManager.StopRecordPlayDuration();
        m_clock.Advance(600); // paused: not counted
        PlayerRecordManager.StartRecordPlayDuration();
        m_clock.Advance(2);
        // 36 + 2 = 38; the ten minutes between stop and start are left out.
        Assert.Equal(38, PlayerRecordManager.PlayDuration);

        m_clock.Advance(-3600); // wall clock set back
        // A negative elapsed time leaves the total unchanged instead of reducing it.
        Assert.Equal(38, PlayerRecordManager.PlayDuration);
        Assert.Equal(38, DeviceCacheInt(PlayerRecordManager.KEY_PLAY_DURATION));
    }

    [Fact]
    public void Damaged_record_reads_as_zero_and_keeps_its_text()
    {
        PreferenceStore.SetString(PlayerRecordManager.KEY_PLAYER_RECORD, "{\"PlayCount\":12,");
        // The record above is cut off and does not parse; this one is well-formed JSON with text
        // where a status belongs. Both count as damaged.
        PreferenceStore.SetString(PlayerRecordManager.KEY_CHARACTER_CONDITION, "{\"Alpace\":\"yes\"}");

        Assert.Equal(0, PlayerRecordManager.PlayerRecord.PlayCount);
        PlayerRecordManager.RecordRace(isWinner: true);
        PlayerRecordManager.UpdateCharacterConditionStatus();

        // The race was added to a zero record, so one win is stored while the unreadable text
        // survives under a separate key.
        Assert.Equal(1, PlayerRecordManager.PlayerRecord.WinCount);
        Assert.Equal("{\"PlayCount\":12,", DamagedCopy(PlayerRecordManager.KEY_PLAYER_RECORD));
        Assert.Equal("{\"Alpace\":\"yes\"}", DamagedCopy(PlayerRecordManager.KEY_CHARACTER_CONDITION));
        Assert.Equal(4, PlayerRecordManager.CharacterConditionStatuses.Count);
    }

    /// <summary>
    /// Only the start of the copy's key is known here, so it is found by prefix; Single also fails
    /// if a second copy was made.
    /// </summary>
    private static string DamagedCopy(string key) =>
        PreferenceStore.GetString(Assert.Single(PreferenceStore.Keys, k => k.StartsWith(key + AtomicFile.DAMAGED_INFIX)));

    private static int DeviceCacheInt(string key) => int.Parse(PreferenceStore.GetString(key));
}

/// <summary>
/// Passes the pets and the inventory in as arguments, so the badge rules are checked without App or
/// a save file.
/// </summary>
public class PetBadgeTests : EconomyTestBase
{
    /// <summary>
    /// Pairs each pet with its item id in the inventory.
    /// </summary>
    private static readonly (PetType, int)[] PETS = { (PetType.None, 0), (PetType.Duck, 5), (PetType.Ghost, 6), (PetType.UFO, 14) };

    [Fact]
    public void Badges_start_seen_for_no_pet_and_owned_pets_only()
    {
        var inventory = new ItemData();
        inventory.AddItem(ItemType.Pet, 6, 1);
        // An entry with amount 0 is not owned, so UFO starts unseen just like Duck, which has no
        // entry at all.
        inventory.AddItem(ItemType.Pet, 14, 0);

        Dictionary<PetType, bool> badges = PlayerRecordManager.GetPetBadgeCondition(PETS, inventory);

        Assert.Equal(new[] { true, false, true, false }, badges.Values);
        // Still two entries: checking Duck must not add one, as HasItem would.
        Assert.Equal(2, inventory.Items.Count);
        Assert.Equal("{\"None\":true,\"Duck\":false,\"Ghost\":true,\"UFO\":false}", Engine.PreferenceStore.GetString(PlayerRecordManager.KEY_PET_BADGE));
    }

    [Fact]
    public void Stored_badges_win_over_a_changed_inventory()
    {
        var inventory = new ItemData();
        // This first call stores badges for an empty inventory; the second reads them back.
        PlayerRecordManager.GetPetBadgeCondition(PETS, inventory);
        Dictionary<PetType, bool> badges = PlayerRecordManager.GetPetBadgeCondition(PETS, inventory);
        badges[PetType.Duck] = true;
        // Saves the edited dictionary as a whole.
        PlayerRecordManager.SetPetBadgeCondition(badges);

        // The inventory matters only when badges are first built, so a pet gained later stays
        // unseen.
        inventory.AddItem(ItemType.Pet, 14, 1);

        Dictionary<PetType, bool> read = PlayerRecordManager.GetPetBadgeCondition(PETS, inventory);
        Assert.True(read[PetType.Duck]);
        Assert.False(read[PetType.UFO]);
    }
}

public class PetBadgeFromSavedInventoryTests : EconomyTestBase
{
    public PetBadgeFromSavedInventoryTests()
    {
        Engine.EngineLoop.Reset();
        PetModelSettings.Override(new PetModelSettings
        {
            Models =
            {
                new PetModel { Type = PetType.None, ItemId = 0 },
                new PetModel { Type = PetType.Rocket, ItemId = 11 },
                new PetModel { Type = PetType.Squid, ItemId = 12 },
            },
        });
    }

    public override void Dispose()
    {
        Engine.EngineLoop.Reset();
        PetModelSettings.Unload();
        base.Dispose();
    }

    [Fact]
    public void Pets_owned_in_the_save_file_start_seen()
    {
        var saved = new ItemData();
        saved.AddItem(ItemType.Pet, 12, 1);
        saved.AddItem(ItemType.Coin, 0, 300);
        // The file must be in place before App.I is first used below, because the inventory is
        // loaded from it.
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(ItemFile, InventoryRecordFormat.Encode(saved));

        Assert.Equal(300, App.I!.UserCoins);
        // None is seen without being in the save, Squid because item 12 is owned; Rocket's item 11
        // is absent.
        Assert.Equal(new Dictionary<PetType, bool> { [PetType.None] = true, [PetType.Rocket] = false, [PetType.Squid] = true },
            PlayerRecordManager.PetBadgeCondition);

        PlayerRecordManager.SetPetBadgeCondition(PetType.Rocket, true);
        Assert.True(PlayerRecordManager.PetBadgeCondition[PetType.Rocket]);
        Assert.Equal(3, PlayerRecordManager.InitializePetBadgeCondition().Count);
    }

    [Fact]
    public void Saved_inventory_with_pets_first_loads_coins_first()
    {
        var saved = new ItemData();
        saved.AddItem(ItemType.Pet, 12, 1);
        saved.AddItem(ItemType.Pet, 11, 1);
        saved.AddItem(ItemType.Coin, 0, 40);
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(ItemFile, InventoryRecordFormat.Encode(saved));

        // Coins move to the front on loading, while pets keep their saved order, 12 before 11.
        Assert.Equal(new[] { "Coin0: 40", "Pet12: 1", "Pet11: 1" }, App.I!.UserItem.Items.Select(i => i.ToString()));
        Assert.Equal(40, App.I.DisplayCoins.Amount.Value);
    }
}
