/// <summary>The spawn indexes of the bots as sent in one call: <c>{"BotSpawnIndexs":[...]}</c> (field name as on the wire).</summary>
public sealed class BotSpawnIndexesList
{
    public List<int> BotSpawnIndexs = new();

    public string ToJson() => NetworkJson.Serialize(this);

    public static BotSpawnIndexesList? FromJson(string json)
    {
        var list = NetworkJson.Deserialize<BotSpawnIndexesList>(json);
        if (list != null)
            list.BotSpawnIndexs ??= new List<int>();
        return list;
    }
}
