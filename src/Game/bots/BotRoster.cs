using Orvane;

/// <summary>
/// Who the bots of a room are: one per free place, with character types spread so that no type is
/// taken by more than two racers, a pet and a nickname each; and where everybody spawns.
/// </summary>
public static class BotRoster
{
    /// <summary>
    /// The bots for the free places of a room of <paramref name="maxPlayers"/> holding
    /// <paramref name="currentPlayerCount"/> players, whose character types are <paramref name="roomCharacterTypes"/>.
    /// A type already taken by two racers (players or earlier bots) is not drawn again.
    /// </summary>
    public static RoomPlayerList AutoAssignBot(int currentPlayerCount, int maxPlayers, IEnumerable<CharacterType> roomCharacterTypes,
        BotRandomSettings settings)
    {
        var roster = new RoomPlayerList();
        int bots = maxPlayers - currentPlayerCount;
        if (bots <= 0) return roster;
        var counts = new Dictionary<CharacterType, int>();
        foreach (var type in roomCharacterTypes) counts[type] = counts.GetValueOrDefault(type) + 1;
        for (int i = 0; i < bots; i++)
        {
            var excluded = counts.Where(c => c.Value > 1).Select(c => c.Key).ToList();
            var bot = CreateBotModel(excluded, settings);
            roster.Players.Add(bot);
            counts[bot.Type] = counts.GetValueOrDefault(bot.Type) + 1;
        }
        return roster;
    }

    /// <summary>One bot: a nickname, a character type outside <paramref name="exceptTypes"/> and a pet (None: no pet).</summary>
    public static RoomPlayerModel CreateBotModel(List<CharacterType> exceptTypes, BotRandomSettings settings) => new()
    {
        NickName = BotName.Random(),
        Type = settings.GetRandomCharacterType(exceptTypes),
        PetType = settings.GetRandomPetType(),
    };

    /// <summary>
    /// Shuffles the spawn points 0 … <paramref name="spawnCount"/> − 1; the players take the first ones in
    /// room order, the bots the rest in shuffled order.
    /// </summary>
    public static (List<int> Players, List<int> Bots) DealSpawnIndexes(int playerCount, int spawnCount)
    {
        var shuffled = RandomHelper.List(Enumerable.Range(0, Math.Max(0, spawnCount)).ToList());
        int players = Math.Clamp(playerCount, 0, shuffled.Count);
        return (shuffled.GetRange(0, players), shuffled.GetRange(players, shuffled.Count - players));
    }
}
