/// <summary>The calls the master client's room controller sends; its link puts them on the wire.</summary>
public interface IRoomRemoteCalls
{
    void SendStartMatching(bool isInRoom);
    void SendAssignBot(string json);
    /// <summary>To one player only: the map of the match and that player's spawn point.</summary>
    void SendSetMapProperties(int actorNumber, int mapIndex, int spawnIndex);
    void SendSetBotSpawnIndexes(string json);
    void SendShowLoading(bool hasMatched);
}
