/*
 * Loads the play scene on a fake room or in local play, steps it for a few frames and then
 * inspects the racers held in GameManager.I.Match.Players. The networked cases share
 * EnterNetworkedRace, which installs the room and fills the bot roster and spawn indexes before it
 * loads the scene, because they are the input to spawning. Warnings logged on the way are gathered
 * in one list, so a test can check both the racers and the complaints. The last test needs no
 * scene: it asks GameManager directly for a roster.
 */
using System.Numerics;
using Engine;

/// <summary>The play scene's bots: spawned from the room's roster on the master client only, and local play's development bots.</summary>
public class BotSpawnTests : GameTestBase
{
    /// <summary>
    /// Holds messages of Warning level and above since construction; xUnit builds a new instance
    /// for each test, so tests do not see each other's entries.
    /// </summary>
    private readonly List<string> m_warnings = new();

    public BotSpawnTests() => Debug.LogReceived += Record;

    public override void Dispose()
    {
        // The event is static, so a handler left subscribed would keep this instance alive and go
        // on recording during later tests.
        Debug.LogReceived -= Record;
        base.Dispose();
    }

    private void Record(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) m_warnings.Add(message);
    }

    private static FakeRoom EnterNetworkedRace(bool master, List<RoomPlayerModel> bots, List<int> botSpawns)
    {
        var room = new FakeRoom { IsConnected = true, IsMaster = master, RoomPlayerCount = 1 };
        GameSetup.Install(room);
        EngineLoop.RenderEnabled = false;
        // The local player claims spawn index 1, which is why the rosters' spawn lists use other
        // indexes and the first test looks for the local racer at spawns[1].
        room.SetLocalPlayerProperties(new Dictionary<string, object?>
        {
            [PlayerProperty.SPAWNINDEX] = 1,
            [PlayerProperty.CHARACTER_TYPE] = (int)CharacterType.Cat,
        });
        GameManager.I.SelectedMap = MapSettings.I.MapModels.First(m => m.MapIndex == 1);
        GameManager.I.RoomBotModels = bots;
        GameManager.I.BotSpawnIndexs = botSpawns;
        SceneManager.LoadScene(SceneType.Play.ToString());
        // Three steps, 0.05 s of game time, run before a caller looks at the racers.
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        return room;
    }

    private static List<RoomPlayerModel> Roster() => new()
    {
        new RoomPlayerModel { NickName = "Mei", Type = CharacterType.Koala, PetType = PetType.Duck },
        new RoomPlayerModel { NickName = "Otto", Type = CharacterType.Penguin, PetType = PetType.None },
        new RoomPlayerModel { NickName = "Zola", Type = CharacterType.Dog, PetType = PetType.Rocket },
    };

    [Fact]
    public void The_master_client_spawns_the_rosters_bots_at_their_spawn_points_with_distinct_personalities_and_their_pets()
    {
        EnterNetworkedRace(master: true, Roster(), new List<int> { 2, 0, 3 });
        var spawns = GameObject.FindObjectOfType<MapController>()!.PlayerSpawnModels;
        var racers = GameManager.I.Match.Players;
        Assert.Equal(4, racers.Count);
        // Returns the one match and fails on none or several, so together with the count of 4 it
        // leaves exactly three bots.
        var local = Assert.Single(racers, r => !r.IsBot);
        Assert.Equal(spawns[1].SpawnTransform.Position.X, local.Transform.Position.X, 1);

        var bots = racers.Where(r => r.IsBot).ToList();
        Assert.Equal(new[] { "Mei", "Otto", "Zola" }, bots.Select(b => b.PlayerNickName));
        Assert.Equal(new[] { CharacterType.Koala, CharacterType.Penguin, CharacterType.Dog }, bots.Select(b => b.CharacterType));
        // Bot n stands at the spawn whose index is entry n of the list: Mei at 2, Otto at 0, Zola
        // at 3.
        Assert.Equal(new[] { 2, 0, 3 }.Select(i => spawns[i].SpawnTransform.Position.X), bots.Select(b => b.Transform.Position.X));
        Assert.All(bots, b => Assert.IsType<BotInputController>(b.InputController));
        // A beginner host satisfies the three easy personalities: each bot gets one of its own.
        Assert.Equal(3, bots.Select(b => b.BotModelIndex).Distinct().Count());
        Assert.Equal(new[] { PetType.Duck, PetType.None, PetType.Rocket }, bots.Select(b => b.PetType));
        // Otto's None is no pet at all.
        Assert.Equal(2, GameObject.FindObjectsOfType<PetController>().Count);
        Assert.DoesNotContain(m_warnings, w => w.Contains("Bot"));
    }

    [Fact]
    public void Other_clients_spawn_only_their_own_racer()
    {
        EnterNetworkedRace(master: false, Roster(), new List<int> { 2, 0, 3 });
        // Roster and spawn list equal those of the master's test, so the master flag alone
        // accounts for the missing bots.
        Assert.False(Assert.Single(GameManager.I.Match.Players).IsBot);
    }

    [Fact]
    public void A_roster_entry_naming_no_character_or_a_missing_spawn_index_is_logged_and_replaced()
    {
        var roster = Roster();
        // C# lets any number be cast to an enum, so 99 and the -4 below get through as undefined
        // values and must be caught while spawning.
        roster[0].Type = (CharacterType)99;
        roster[2].PetType = (PetType)(-4);
        // Three bots share two indexes: the first gets 2, the second gets 7, which names no spawn,
        // and the third gets none. That makes the two "has no spawn point" warnings counted below.
        EnterNetworkedRace(master: true, roster, new List<int> { 2, 7 });
        var bots = GameManager.I.Match.Players.Where(r => r.IsBot).ToList();
        Assert.Equal(3, bots.Count);
        Assert.Equal(CharacterType.Alpace, bots[0].CharacterType);
        Assert.Equal(PetType.None, bots[2].PetType);
        Assert.Contains(m_warnings, w => w.Contains("names no character"));
        Assert.Equal(2, m_warnings.Count(w => w.Contains("has no spawn point")));
    }

    [Fact]
    public void Local_play_with_bots_races_them_beside_the_local_racer_or_alone()
    {
        GameSetup.Install();
        EngineLoop.RenderEnabled = false;
        GameSettings.I.IsLocalPlay = true;
        GameSettings.I.DebugMapIndex = 2;
        GameSettings.I.LocalPlayBotCount = 2;
        SceneManager.LoadScene(SceneType.Play.ToString());
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        var racers = GameManager.I.Match.Players;
        Assert.Equal(3, racers.Count);
        Assert.Equal(2, racers.Count(r => r.IsBot));
        Assert.Equal(CharacterType.Alpace, racers.Single(r => !r.IsBot).CharacterType);
        // The list is filled by local play itself here; the two bots get 1 and 2, and index 0 is
        // not handed to a bot.
        Assert.Equal(new List<int> { 1, 2 }, GameManager.I.BotSpawnIndexs);

        // Two bots left room for the local racer, but with four the bots race alone.
        GameSettings.I.LocalPlayBotCount = 4;
        SceneManager.LoadScene(SceneType.Play.ToString());
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        // This is the second scene load in one test, so destroyed racers are filtered out to keep
        // the first race from affecting the result.
        Assert.Equal(4, GameManager.I.Match.Players.Count(r => r.IsBot && !r.IsDestroyed));
        Assert.DoesNotContain(GameManager.I.Match.Players, r => !r.IsBot && !r.IsDestroyed);
    }

    [Fact]
    public void The_room_roster_counts_the_character_types_its_players_published()
    {
        var room = new FakeRoom { IsConnected = true };
        GameSetup.Install(room);
        // Cat is set to 50 and Bear to 1, yet Bear must come out for each of the twenty seeds,
        // since the players already published Cat twice.
        BotRandomSettings.Override(new BotRandomSettings
        {
            CharacterTypeModels = { new BotCharacterTypeModel(CharacterType.Cat, 50), new BotCharacterTypeModel(CharacterType.Bear, 1) },
        });
        // Property values arrive as numbers of either width; a player without one counts for no type.
        room.Players.Add(new Dictionary<string, object?> { [PlayerProperty.CHARACTER_TYPE] = (int)CharacterType.Cat });
        // A boxed long cannot be unboxed as an int without an InvalidCastException, so this entry
        // fails a reader that casts straight to int.
        room.Players.Add(new Dictionary<string, object?> { [PlayerProperty.CHARACTER_TYPE] = (long)CharacterType.Cat });
        room.Players.Add(new Dictionary<string, object?>());
        for (int seed = 0; seed < 20; seed++)
        {
            Orvane.RandomHelper.RandomSeed = seed;
            var roster = GameManager.I.AutoAssignBot(3);
            Assert.Equal(CharacterType.Bear, Assert.Single(roster.Players).Type);
        }
    }
}
