/// <summary>Analytics record: a winner was announced.</summary>
public sealed class GameFinishLogEvent : BaseLogEvent
{
    public int MapIndex;
    public string RoomId;
    public bool IsHost;
    public bool IsWinner;
    public int TimeSpent;
    public int DashCount;
    public int DodgeCount;
    public int TrollerKickerCount;
    public int AvgPing;
    public int MaxPing;
    public int HighPingDuration;
    public int PlayerLeftAmount;

    /// <summary>
    /// The base constructor has already read the play time when this body runs. The last eight
    /// arguments are all int, so a swapped pair still compiles; check their order at the call.
    /// </summary>
    public GameFinishLogEvent(int mapIndex, string roomId, bool isHost, bool isWinner, int timeSpent, int dashCount, int squatCount, int trollerKickerCount, int avgPing, int maxPing, int highPingDuration, int playerLeftAmount)
    {
        MapIndex = mapIndex;
        RoomId = roomId;
        IsHost = isHost;
        IsWinner = isWinner;
        TimeSpent = timeSpent;
        DashCount = dashCount;
        // The parameter and the field name the same figure differently: the squat count is
        // reported as DodgeCount.
        DodgeCount = squatCount;
        TrollerKickerCount = trollerKickerCount;
        AvgPing = avgPing;
        MaxPing = maxPing;
        HighPingDuration = highPingDuration;
        PlayerLeftAmount = playerLeftAmount;
    }
}
