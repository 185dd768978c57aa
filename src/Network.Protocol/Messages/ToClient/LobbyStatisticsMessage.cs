namespace Network;

/// <summary>How many rooms and connected players the server has.</summary>
public readonly record struct LobbyStatisticsMessage(int Rooms, int Players) : IWireMessage<LobbyStatisticsMessage>
{
    public static MessageType Type => MessageType.LobbyStatistics;

    public void Write(WireWriter w)
    {
        w.WriteInt(Rooms);
        w.WriteInt(Players);
    }

    public static LobbyStatisticsMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadInt());
}
