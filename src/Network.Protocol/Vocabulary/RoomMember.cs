namespace Network;

/// <summary>A player of a room as the join answer lists it.</summary>
public sealed record RoomMember(int Actor, string Nickname, PropertyTable Properties)
{
    public void Write(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteString(Nickname);
        w.WriteTable(Properties);
    }

    public static RoomMember Read(ref WireReader r) => new(r.ReadInt(), Nicknames.Read(ref r), r.ReadTable());
}
