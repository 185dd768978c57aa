namespace Network;

/// <summary>Bounds every decoder and the server enforce, so one peer cannot make another allocate without limit.</summary>
public static class ProtocolLimits
{
    public const int MAX_MESSAGE_BYTES = 16 * 1024;
    /// <summary>One datagram's worth of messages (see <see cref="Envelope"/>); the transport reassembles nothing bigger.</summary>
    public const int MAX_ENVELOPE_BYTES = MAX_MESSAGE_BYTES + 16;
    public const int MAX_NICKNAME_LENGTH = 32;
    public const int MAX_ROOM_NAME_LENGTH = 32;
    public const int MAX_KEY_LENGTH = 64;
    public const int MAX_METHOD_NAME_LENGTH = 64;
    public const int MAX_TEMPLATE_NAME_LENGTH = 128;
    public const int MAX_STRING_VALUE_LENGTH = 4096;
    public const int MAX_BYTES_VALUE_LENGTH = 4096;
    public const int MAX_PROPERTIES = 32;
    /// <summary>A player's or a room's whole property table, encoded, so a join answer stays within its messages.</summary>
    public const int MAX_PROPERTY_TABLE_BYTES = 4096;
    public const int MAX_RPC_ARGUMENTS = 16;
    /// <summary>What a room may ever hold; the server's operator setting caps rooms lower (the game's four by default).</summary>
    public const int MAX_PLAYERS_PER_ROOM = 16;
    public const int DEFAULT_MAX_PLAYERS = 4;
    public const int MAX_OBJECTS_PER_ROOM = 512;
    public const int MAX_ROOM_LIST = 256;
    /// <summary>The lobby's room rows per message, encoded; rows beyond wait for the next update.</summary>
    public const int MAX_ROOM_LIST_BYTES = 4096;

    /// <summary>View ids below this are scene views (placed in a scene, controlled by the master client).</summary>
    public const int SCENE_VIEW_ID_END = 500;
    /// <summary>Room-instantiated views take ids in [SCENE_VIEW_ID_END, VIEW_IDS_PER_ACTOR).</summary>
    public const int VIEW_IDS_PER_ACTOR = 1000;
    public const int MAX_ACTOR_NUMBER = 1_000_000;

    public static int OwnerOfViewId(int viewId) => viewId / VIEW_IDS_PER_ACTOR;

    /// <summary>
    /// The objects each player of a room may own, and the room-owned objects the master may make: an equal share of the
    /// room's objects for every place and one for the room, so one player's flood never takes another's share.
    /// </summary>
    public static int ObjectBudget(int maxPlayers) => MAX_OBJECTS_PER_ROOM / (maxPlayers + 1);
}
