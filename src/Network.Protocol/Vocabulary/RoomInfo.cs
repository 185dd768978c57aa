namespace Network;

/// <summary>One row of the lobby's room list.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible, bool RemovedFromList = false)
{
    public void Write(WireWriter w)
    {
        w.WriteString(Name);
        w.WriteInt(PlayerCount);
        w.WriteInt(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(RemovedFromList);
    }

    public static RoomInfo Read(ref WireReader r) => new(r.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH), r.ReadInt(), r.ReadInt(), r.ReadBool(),
        r.ReadBool(), r.ReadBool());
}
