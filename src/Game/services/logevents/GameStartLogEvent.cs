/// <summary>Analytics record: the synchronised start of a race.</summary>
public sealed class GameStartLogEvent : BaseLogEvent
{
    public int MapIndex;
    public string RoomId;
    public bool IsHost;
    public int BotAmount;
    public JoinGameType JoinType;
    public int PlayerAmount;
    public int StartPing;
    public string Region;
    public CharacterType CharacterType;
    public PetType PetType;

    /// <summary>
    /// The play time is read by the base constructor, so it belongs to the moment the event is made
    /// and not to when a handler receives it. The player amount and the ping are neighbouring ints,
    /// which the compiler cannot tell apart.
    /// </summary>
    public GameStartLogEvent(int mapIndex, string roomId, bool isHost, int botAmount, JoinGameType joinType, int playerAmount, int startPing, string region, CharacterType characterType, PetType petType)
    {
        MapIndex = mapIndex;
        RoomId = roomId;
        IsHost = isHost;
        BotAmount = botAmount;
        JoinType = joinType;
        PlayerAmount = playerAmount;
        StartPing = startPing;
        Region = region;
        CharacterType = characterType;
        PetType = petType;
    }
}
