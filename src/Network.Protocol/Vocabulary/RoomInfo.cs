/*
 * Holds one room's lobby listing and its wire form, which RoomListMessage repeats for each row:
 * the name, two counts, then three booleans packed into one byte.
 */
namespace Network;

/// <summary>One row of the lobby's room list.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible, bool RemovedFromList = false)
{
    /// <summary>
    /// Each flag has its own bit, so they combine freely: an open, visible room is 1 + 2 = 3, and a
    /// row from Removed is 4.
    /// </summary>
    private const byte OPEN = 1, VISIBLE = 2, REMOVED = 4;

    public void Write(WireWriter w)
    {
        w.WriteString(Name);
        w.WriteCount(PlayerCount);
        w.WriteCount(MaxPlayers);
        w.WriteByte((byte)((IsOpen ? OPEN : 0) | (IsVisible ? VISIBLE : 0) | (RemovedFromList ? REMOVED : 0)));
    }

    public static RoomInfo Read(ref WireReader r)
    {
        string name = r.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH);
        int players = r.ReadCount(ProtocolLimits.MAX_PLAYERS_PER_ROOM);
        int maxPlayers = r.ReadCount(ProtocolLimits.MAX_PLAYERS_PER_ROOM);
        byte flags = r.ReadByte();
        // The three bits together make 7, so a value of 8 or more has an unknown bit set.
        if (flags > (OPEN | VISIBLE | REMOVED))
            throw new ProtocolException($"bad room flags {flags}");
        return new RoomInfo(name, players, maxPlayers, (flags & OPEN) != 0, (flags & VISIBLE) != 0, (flags & REMOVED) != 0);
    }

    /// <summary>The row that tells the lobby this room is gone.</summary>
    public static RoomInfo Removed(string name) => new(name, 0, 0, false, false, RemovedFromList: true);
}
