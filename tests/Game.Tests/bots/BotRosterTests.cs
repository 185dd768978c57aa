/*
 * Checks how the free places of a race are filled with bots: which personality, character type,
 * pet, spawn point and nickname each one gets. Tests build small settings with Model or Types, or
 * take the shipped ones, and set the host's play record that decides which personalities are open.
 * Loops over fixed random seeds try many draws and still repeat exactly. Warnings are collected
 * from construction to Dispose, so a test can also count what was logged.
 */
using Engine;
using Orvane;

public class BotRosterTests : GameTestBase
{
    private readonly List<string> m_warnings = new();

    /// <summary>
    /// The log event is static, so Dispose has to take this handler off again or it would go on
    /// collecting during other tests.
    /// </summary>
    public BotRosterTests() => Debug.LogReceived += Record;

    public override void Dispose()
    {
        Debug.LogReceived -= Record;
        base.Dispose();
    }

    private void Record(LogLevel level, string message)
    {
        // Relies on the log levels being ordered by severity.
        if (level >= LogLevel.Warning) m_warnings.Add(message);
    }

    /// <summary>
    /// Replaces the shared player record that the personalities' requirements are compared with, so
    /// call it before drawing one.
    /// </summary>
    private static void Records(int plays, int wins) =>
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel { PlayCount = plays, WinCount = wins };

    /// <summary>A name of the pool, as it stands or spelled backwards.</summary>
    private static bool IsPoolName(string name) => BotName.Has(name) || BotName.Names.Any(n => BotName.Reverse(n) == name);

    /// <summary>
    /// Requirements of 0 are met by any record, even an empty one.
    /// </summary>
    private static BotBehaviourModel Model(int weight, int plays = 0, int wins = 0) =>
        new() { Weight = weight, MinPlayCount = plays, MinWinCount = wins };

    /// <summary>
    /// Lists no personalities, so bots made from these settings get the built-in one, and None is
    /// the only pet that can be drawn.
    /// </summary>
    private static BotRandomSettings Types(params (CharacterType Type, int Weight)[] types) => new()
    {
        CharacterTypeModels = types.Select(t => new BotCharacterTypeModel(t.Type, t.Weight)).ToList(),
        PetTypeModels = { new BotPetTypeModel(PetType.None, 1) },
    };

    // ---- personalities ----

    [Fact]
    public void Bots_of_a_race_get_distinct_personalities_while_any_remain_and_only_satisfied_ones_ever()
    {
        Records(plays: 5, wins: 0);
        // Five plays without a win satisfy indexes 0, 1 and 3; exactly the required count is
        // enough. Index 2 needs a win and has the largest weight, so it would soon turn up if the
        // requirement were ignored.
        var settings = new BotRandomSettings { Models = { Model(1), Model(1, plays: 5), Model(5, wins: 1), Model(1) } };
        for (int seed = 0; seed < 40; seed++)
        {
            RandomHelper.RandomSeed = seed;
            var excepts = new List<int>();
            // Each pick joins the exclusions of the next. From the fourth bot on every satisfied
            // personality is excluded, and the draw has to repeat one instead of failing or
            // opening index 2.
            for (int bot = 0; bot < 5; bot++) excepts.Add(settings.SelectRandomExcept(excepts));
            // Three satisfied personalities: the first three bots take all of them, the others repeat them.
            Assert.Equal(new[] { 0, 1, 3 }, excepts.Take(3).Order());
            Assert.DoesNotContain(2, excepts);
        }
    }

    [Fact]
    public void More_experienced_hosts_unlock_the_harder_personalities_of_the_shipped_asset()
    {
        var settings = BotRandomSettings.I;
        Assert.True(settings.Models.Count >= 9);
        int Satisfied()
        {
            return settings.Models.Count(m => m.IsSatisfied);
        }
        // Three hosts of growing experience: each must have more personalities open than the one
        // before, and the last must have them all.
        Records(0, 0);
        int beginner = Satisfied();
        Records(5, 0);
        int medium = Satisfied();
        Records(15, 3);
        int veteran = Satisfied();
        Assert.True(beginner >= 3 && medium > beginner && veteran > medium && veteran == settings.Models.Count,
            $"{beginner} {medium} {veteran}");
        // A beginner's bots are the three distinct easy ones.
        Records(0, 0);
        // Three bots have to fit among the personalities open to a beginner, without repeats and
        // without a play requirement.
        var excepts = new List<int>();
        for (int bot = 0; bot < 3; bot++) excepts.Add(settings.SelectRandomExcept(excepts));
        Assert.Equal(3, excepts.Distinct().Count());
        Assert.All(excepts, i => Assert.Equal(0, settings.Models[i].MinPlayCount));
        Assert.Empty(m_warnings);
    }

    /// <summary>
    /// Compares sorted lists without removing duplicates, so a missing type, a type listed twice
    /// and a weight of 0 all fail.
    /// </summary>
    [Fact]
    public void Every_character_and_pet_is_in_the_shipped_lists_with_a_positive_weight()
    {
        var settings = BotRandomSettings.I;
        Assert.Equal(Enum.GetValues<CharacterType>().Order(), settings.CharacterTypeModels.Where(m => m.Weight > 0).Select(m => m.Type).Order());
        Assert.Equal(Enum.GetValues<PetType>().Order(), settings.PetTypeModels.Where(m => m.Weight > 0).Select(m => m.Type).Order());
    }

    /// <summary>
    /// Each row breaks the settings in another way. The test runs with an empty record, so
    /// requirements of 99 plays or wins leave no personality open.
    /// </summary>
    public static TheoryData<string, BotRandomSettings> BadSettings => new()
    {
        { "nothing at all", new BotRandomSettings() },
        { "no satisfied personality, empty lists", new BotRandomSettings { Models = { Model(3, plays: 99) } } },
        {
            "zero and negative weights", new BotRandomSettings
            {
                Models = { Model(0, wins: 99) },
                CharacterTypeModels = { new BotCharacterTypeModel(CharacterType.Cat, 0), new BotCharacterTypeModel(CharacterType.Dog, -4) },
                PetTypeModels = { new BotPetTypeModel(PetType.Duck, 0) },
            }
        },
        {
            "undefined types and null entries", new BotRandomSettings
            {
                Models = { null! },
                CharacterTypeModels = { new BotCharacterTypeModel((CharacterType)77, 5), null! },
                PetTypeModels = { new BotPetTypeModel((PetType)(-3), 5) },
            }
        },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_settings_asset_the_roster_cannot_use_falls_back_to_built_in_defaults_logging_each_fault_once(string name, BotRandomSettings settings)
    {
        Records(0, 0);
        // Repeats the same draws because the faults must be logged on first meeting only; one
        // round could not show that.
        for (int i = 0; i < 20; i++)
        {
            int index = settings.SelectRandomExcept(new List<int>());
            Assert.Equal(BotRandomSettings.BUILT_IN_MODEL_INDEX, index);
            Assert.Same(BotRandomSettings.BuiltInModel, settings.GetModelByIndex(index));
            // One human in a room of four leaves three bots, which must get defined types and pets
            // even from unusable lists.
            var roster = BotRoster.AutoAssignBot(1, 4, new[] { CharacterType.Alpace }, settings);
            Assert.Equal(3, roster.Players.Count);
            Assert.All(roster.Players, bot =>
            {
                Assert.True(Enum.IsDefined(bot.Type), name);
                Assert.True(Enum.IsDefined(bot.PetType), name);
            });
        }
        Assert.NotEmpty(m_warnings);
        // No message may come twice in twenty rounds, and the limit of four keeps a fault from
        // being logged under ever new wording.
        Assert.Equal(m_warnings.Distinct().Count(), m_warnings.Count);
        Assert.True(m_warnings.Count <= 4, string.Join("\n", m_warnings));
    }

    [Fact]
    public void A_personality_index_naming_none_gives_the_built_in_one_and_missing_habits_take_defaults()
    {
        // Leaves gaps at two depths: whole habits missing, and a habit present but without one of
        // its intervals.
        var partial = new BotBehaviourModel { Weight = 1, JumpModel = null!, DashBehaviourModel = null!, SquatBehaviourModel = new BotSquatBehaviourModel { SquatDuration = null! } };
        var settings = new BotRandomSettings { Models = { partial } };
        Assert.Same(BotRandomSettings.BuiltInModel, settings.GetModelByIndex(5));
        var model = settings.GetModelByIndex(0);
        // The same object comes back with its gaps filled in, not a repaired copy.
        Assert.Same(partial, model);
        Assert.NotNull(model.JumpModel);
        Assert.NotNull(model.DashBehaviourModel.CheckInterval);
        Assert.NotNull(model.SquatBehaviourModel.SquatDuration);
        // A brain runs on it without tripping.
        var brain = new BotBrain(new FakeBotRacer(), model, 0, System.Numerics.Vector3.UnitX, 0.15f);
        // Ten seconds of frames, so that the filled-in habits are really used and not only
        // present.
        for (int i = 0; i < 600; i++) brain.Advance(1f / 60f);
        // Two warnings in all, though three parts were null and one index was bad, so missing
        // parts are not logged one by one.
        Assert.Equal(2, m_warnings.Count);
    }

    // ---- character types, pets and the roster ----

    [Fact]
    public void A_type_three_humans_share_is_excluded_for_the_one_bot()
    {
        // Without the exclusion, Cat would be drawn about 100 times in 101, so thirty seeds would
        // hardly miss a broken rule.
        var settings = Types((CharacterType.Cat, 100), (CharacterType.Dog, 1));
        for (int seed = 0; seed < 30; seed++)
        {
            RandomHelper.RandomSeed = seed;
            var roster = BotRoster.AutoAssignBot(3, 4, new[] { CharacterType.Cat, CharacterType.Cat, CharacterType.Cat }, settings);
            Assert.Equal(CharacterType.Dog, Assert.Single(roster.Players).Type);
        }
    }

    [Fact]
    public void A_type_is_excluded_only_once_two_racers_have_it_bots_included()
    {
        // Two humans on A: the bots never take A; B stays allowed for the second bot after the first took it.
        var settings = Types((CharacterType.Koala, 1), (CharacterType.Pig, 1));
        // Koala is full with its two humans, while Pig has room for exactly the two bots, so the
        // result is certain without a seed.
        var roster = BotRoster.AutoAssignBot(2, 4, new[] { CharacterType.Koala, CharacterType.Koala }, settings);
        Assert.Equal(new[] { CharacterType.Pig, CharacterType.Pig }, roster.Players.Select(p => p.Type));

        // With three free places the third bot finds both listed types taken and draws from every type.
        roster = BotRoster.AutoAssignBot(1, 4, new[] { CharacterType.Koala }, settings);
        Assert.Equal(3, roster.Players.Count);
        // Two racers is the limit for a type. One Koala is the human, so one bot may join it, and
        // Pig has room for two.
        Assert.True(roster.Players.Count(p => p.Type == CharacterType.Koala) <= 1);
        Assert.True(roster.Players.Count(p => p.Type == CharacterType.Pig) <= 2);
    }

    [Fact]
    public void Bots_are_plain_room_entries_a_full_room_gets_none_and_a_None_pet_means_no_pet()
    {
        var settings = Types((CharacterType.Bear, 1));
        Assert.Empty(BotRoster.AutoAssignBot(4, 4, Array.Empty<CharacterType>(), settings).Players);
        // More players than places must also give an empty list, not a negative count.
        Assert.Empty(BotRoster.AutoAssignBot(5, 4, Array.Empty<CharacterType>(), settings).Players);

        // Only Bear is listed and it is full after two bots, yet all four places must still be
        // filled.
        var bots = BotRoster.AutoAssignBot(0, 4, Array.Empty<CharacterType>(), settings).Players;
        Assert.Equal(4, bots.Count);
        Assert.All(bots, bot =>
        {
            Assert.Equal(PetType.None, bot.PetType);
            Assert.False(bot.IsReady || bot.IsSelf || bot.IsHost);
            Assert.Equal(0, bot.ActorNumber);
            Assert.True(IsPoolName(bot.NickName), bot.NickName);
        });
        // With no exclusions, the only listed type is the only possible result.
        Assert.Equal(CharacterType.Bear, settings.GetRandomCharacterType());
    }

    [Fact]
    public void A_zero_weight_entry_among_positive_ones_is_not_drawn_unless_first_and_alone_with_zeros()
    {
        // The weights add up to 1, all of it on Pig. Cat is left out of the assert because, as the
        // first entry, it can still win a draw of exactly 0; Dog behind it can't.
        var settings = Types((CharacterType.Cat, 0), (CharacterType.Dog, 0), (CharacterType.Pig, 1));
        for (int seed = 0; seed < 50; seed++)
        {
            RandomHelper.RandomSeed = seed;
            Assert.NotEqual(CharacterType.Dog, settings.GetRandomCharacterType());
        }
        // Pig excluded: only zero weights are left and the first of them wins the draw of 0.
        Assert.Equal(CharacterType.Cat, settings.GetRandomCharacterType(new List<CharacterType> { CharacterType.Pig }));
    }

    /// <summary>
    /// Both lists together must hold each spawn index exactly once, so no two racers start on the
    /// same point and none is left over.
    /// </summary>
    [Fact]
    public void Spawn_points_are_dealt_players_first_and_the_rest_to_the_bots()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            RandomHelper.RandomSeed = seed;
            var (players, bots) = BotRoster.DealSpawnIndexes(playerCount: 3, spawnCount: 4);
            Assert.Equal(3, players.Count);
            Assert.Single(bots);
            Assert.Equal(new[] { 0, 1, 2, 3 }, players.Concat(bots).Order());
        }
        // One player leaves three points for bots; six players on four points leave none and must
        // not throw.
        Assert.Equal(4, BotRoster.DealSpawnIndexes(1, 4).Bots.Count + 1);
        Assert.Empty(BotRoster.DealSpawnIndexes(6, 4).Bots);
    }

    // ---- nicknames ----

    [Theory]
    [InlineData("Abc", "Cba")]
    [InlineData("Yuna", "Anuy")]
    [InlineData("Temuulen", "Neluumet")]
    [InlineData("A", "A")]
    [InlineData("a", "A")]
    [InlineData("Émile", "Elimé")]
    [InlineData("Zoë", "Ëoz")]
    public void A_reversed_nickname_keeps_exactly_one_capital_the_first(string name, string reversed) =>
        Assert.Equal(reversed, BotName.Reverse(name));

    /// <summary>
    /// The pattern allows one capital and one to seven small letters, so names have two to eight
    /// letters. Between 15 and 25 names stand in the pool twice, and none three times.
    /// </summary>
    [Fact]
    public void The_nickname_pool_holds_368_short_capitalised_names_none_more_than_twice()
    {
        var names = BotName.Names;
        Assert.Equal(368, names.Count);
        Assert.All(names, n => Assert.Matches("^[A-Z][a-z]{1,7}$", n));
        var repeated = names.GroupBy(n => n).Where(g => g.Count() > 1).ToList();
        Assert.All(repeated, g => Assert.Equal(2, g.Count()));
        Assert.InRange(repeated.Count, 15, 25);
        // The fallback name has to be a pool name too, while an invented one must not be found.
        Assert.True(BotName.Has(BotName.DEFAULT_NAME));
        Assert.False(BotName.Has("Zzyzx"));

        int reversed = 0;
        for (int i = 0; i < 400; i++)
        {
            string drawn = BotName.Random();
            // A reversed name that happens to be in the pool is not counted, so the count runs a
            // little low. Around 200 of 400 draws would be expected with a spread of about 10,
            // which is why the range reaches further down than up.
            if (!BotName.Has(drawn)) reversed++;
            Assert.True(IsPoolName(drawn), drawn);
        }
        // About half the draws are spelled backwards (a few reversed names read as pool names).
        Assert.InRange(reversed, 120, 240);
    }
}
