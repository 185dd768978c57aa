/// <summary>Analytics record: every client of the room started loading the race.</summary>
public sealed class LoadingStartLogEvent : BaseLogEvent
{
    public int MapIndex;
    public string RoomId;
    public bool IsHost;
    public int BotAmount;
    public JoinGameType JoinType;
    public int WaitingPeriod;
    public int PlayerAmount;

    /// <summary>
    /// The waiting period comes right after the join type, where GameStartLogEvent takes the player
    /// amount. Both are int, so arguments copied from one call to the other compile but land in the
    /// wrong field.
    /// </summary>
    public LoadingStartLogEvent(int mapIndex, string roomId, bool isHost, int botAmount, JoinGameType joinType, int waitingPeriod, int playerAmount)
    {
        MapIndex = mapIndex;
        RoomId = roomId;
        IsHost = isHost;
        BotAmount = botAmount;
        JoinType = joinType;
        WaitingPeriod = waitingPeriod;
        PlayerAmount = playerAmount;
    }
}
