using Engine;

/// <summary>
/// The master client's part of a race start: every bot of the room's roster spawned at its spawn
/// point with its character, name and pet, each with a personality distinct from the others' while
/// any remain. A roster entry from the wire that names no character or pet, or a spawn index the map
/// lacks, is logged and replaced, so a bad roster never keeps a race from starting.
/// </summary>
public static class BotSpawner
{
    public static List<DemoScene> SpawnBots(PlayController play, IReadOnlyList<PlayerSpawnModel> spawns,
        IReadOnlyList<RoomPlayerModel> roster, IReadOnlyList<int> spawnIndexes)
    {
        var spawned = new List<DemoScene>();
        if (spawns.Count == 0) return spawned;
        var settings = BotRandomSettings.I;
        var except = new List<int>();
        for (int i = 0; i < roster.Count; i++)
        {
            var bot = roster[i];
            int spawnIndex = i < spawnIndexes.Count ? spawnIndexes[i] : -1;
            if (spawnIndex < 0 || spawnIndex >= spawns.Count)
            {
                Debug.LogWarning($"Bot {i} has no spawn point of the map's {spawns.Count} (index {spawnIndex}); it takes spawn {i % spawns.Count}.");
                spawnIndex = i % spawns.Count;
            }
            var type = bot.Type;
            if (!Enum.IsDefined(type))
            {
                Debug.LogWarning($"Bot {i} names no character ({(int)type}); it races as {CharacterType.Alpace}.");
                type = CharacterType.Alpace;
            }
            int model = settings.SelectRandomExcept(except);
            except.Add(model);

            var spawn = spawns[spawnIndex];
            var racer = play.CreateBot(type, spawn.SpawnTransform.Position);
            if (racer is null) continue;
            racer.InitializeAsBot(type, bot.NickName ?? "", spawn.IsFacingRight, model);
            if (bot.PetType != PetType.None && Enum.IsDefined(bot.PetType)) play.CreatePet(bot.PetType, racer);
            spawned.Add(racer);
        }
        return spawned;
    }

    /// <summary>
    /// Local play's roster: <paramref name="bots"/> bots chosen as for a room, spawned after the local
    /// racer's first spawn point, or on every spawn point when bots take all the places.
    /// </summary>
    public static (List<RoomPlayerModel> Roster, List<int> SpawnIndexes) LocalPlayRoster(int bots, int places, CharacterType? localRacer)
    {
        var types = localRacer is { } t ? new[] { t } : Array.Empty<CharacterType>();
        var roster = BotRoster.AutoAssignBot(places - bots, places, types, BotRandomSettings.I).Players;
        int first = localRacer is null ? 0 : 1;
        return (roster, Enumerable.Range(first, roster.Count).ToList());
    }
}
