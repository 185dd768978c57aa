/// <summary>The bots of a room as sent in one call: <c>{"Players":[...]}</c>.</summary>
public sealed class RoomPlayerList
{
    public List<RoomPlayerModel> Players = new();

    public string ToJson() => NetworkJson.Serialize(this);

    /// <summary>The list in the text, or null (with a log line) when the text is not a valid list.</summary>
    public static RoomPlayerList? FromJson(string json)
    {
        var list = NetworkJson.Deserialize<RoomPlayerList>(json);
        if (list != null)
        {
            list.Players ??= new List<RoomPlayerModel>();
            list.Players.RemoveAll(p => p is null);
            foreach (var player in list.Players)
                player.NickName ??= "";
        }
        return list;
    }
}
