using Network;

/// <summary>
/// The analytics records of a race, gathered from the match: the synchronised start and the announced winner. The
/// play scene raises them (not in local play); the tutorial's start has fixed room values.
/// </summary>
public static class MatchLogEvents
{
    public const string TUTORIAL_ROOM = "TutorialRoom";

    /// <summary>Raises the start record: the tutorial's own, or the networked race's (log room id, host, bots, racers, ping, region).</summary>
    public static void RaiseGameStart(MatchContext match)
    {
        var game = GameManager.I;
        int mapIndex = game.SelectedMap?.MapIndex ?? -1;
        if (match.IsTutorial)
        {
            DomainEvents.Raise(new GameStartLogEvent(mapIndex, TUTORIAL_ROOM, true, 0, JoinGameType.Tutorial, 1, -1, "-1", game.CharacterType, game.PetType));
            return;
        }
        game.TryGetLogRoomId(out string? roomId);
        var service = NetworkService.Current;
        DomainEvents.Raise(new GameStartLogEvent(mapIndex, roomId ?? "", match.IsMasterClient, game.RoomBotModels.Count, match.JoinGameType,
            match.Players.Count, service.GetPing(), service.CloudRegion ?? "", game.CharacterType, game.PetType));
    }

    /// <summary>Raises the finish record of this client: won or not, time, the local racer's dashes and dodges, kicks, ping statistics, racers gone.</summary>
    public static void RaiseGameFinish(MatchContext match, int winnerId, int playerViewId, int secondsSinceStart, int trollKickerCount)
    {
        var game = GameManager.I;
        string roomId = TUTORIAL_ROOM;
        if (!match.IsTutorial)
        {
            game.TryGetLogRoomId(out string? logRoomId);
            roomId = logRoomId ?? "";
        }
        var local = match.Players.FirstOrDefault(p => p.IsPlayerAndMine);
        var detector = NetworkDetector.Exists ? NetworkDetector.I : null;
        // The local racer's view id is the player's view id in a room; in the tutorial, which spawns its racer without
        // a room, only the racer itself knows it.
        bool isWinner = winnerId == (local?.ViewId ?? playerViewId);
        DomainEvents.Raise(new GameFinishLogEvent(game.SelectedMap?.MapIndex ?? -1, roomId, match.IsMasterClient, isWinner,
            secondsSinceStart, local?.DashCount ?? 0, local?.DodgeCount ?? 0, trollKickerCount,
            detector?.AvgPing ?? -1, detector?.MaxPing ?? -1, detector?.HighPingDuration ?? -1,
            NetworkSettings.I.DefaultMaxPlayers - match.Players.Count));
    }
}
