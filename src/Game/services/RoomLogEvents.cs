/// <summary>The analytics records of a room, gathered from the match: created, joined, left, matching and loading.</summary>
public static class RoomLogEvents
{
    public const string LEAVE = "Leave";

    private static string LogRoomId()
    {
        GameManager.I.TryGetLogRoomId(out string? id);
        return id ?? "";
    }

    /// <summary>This client made the room: its type (how the player came) and the new log room id.</summary>
    public static void Created(string logRoomId) => DomainEvents.Raise(new RoomLogEvent(GameManager.I.Match.JoinGameType.ToString(), logRoomId));

    /// <summary>This client joined someone else's room.</summary>
    public static void Joined() => DomainEvents.Raise(new RoomLogEvent(GameManager.I.Match.JoinGameType.ToString(), LogRoomId()));

    public static void Left() => DomainEvents.Raise(new RoomLogEvent(LEAVE, LogRoomId()));

    public static void MatchStart() => DomainEvents.Raise(new MatchStartLogEvent(GameManager.I.Match.JoinGameType));

    /// <summary>Loading starts on this client: the map, the room, host or not, bots, how the player came, the wait, players and bots.</summary>
    public static void LoadingStart(int waitingPeriod)
    {
        var game = GameManager.I;
        var match = game.Match;
        DomainEvents.Raise(new LoadingStartLogEvent(game.SelectedMap?.MapIndex ?? -1, LogRoomId(), match.IsMasterClient, game.RoomBotModels.Count,
            match.JoinGameType, waitingPeriod, match.Room.RoomPlayerCount + game.RoomBotModels.Count));
    }
}
