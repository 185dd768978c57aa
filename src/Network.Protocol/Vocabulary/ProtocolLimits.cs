namespace Network;

/// <summary>Bounds every decoder and the server enforce, so one peer cannot make another allocate without limit.</summary>
public static class ProtocolLimits
{
    public const int MAX_MESSAGE_BYTES = 16 * 1024;
    public const int MAX_NICKNAME_LENGTH = 32;
    public const int MAX_ROOM_NAME_LENGTH = 32;
    public const int MAX_KEY_LENGTH = 64;
    public const int MAX_METHOD_NAME_LENGTH = 64;
    public const int MAX_TEMPLATE_NAME_LENGTH = 128;
    public const int MAX_STRING_VALUE_LENGTH = 4096;
    public const int MAX_BYTES_VALUE_LENGTH = 4096;
    public const int MAX_PROPERTIES = 32;
    public const int MAX_RPC_ARGUMENTS = 16;
    public const int MAX_STREAM_ENTRIES = 64;
    public const int MAX_STREAM_ENTRY_BYTES = 1024;
    public const int MAX_PLAYERS_PER_ROOM = 16;
    public const int MAX_OBJECTS_PER_ROOM = 512;
    public const int MAX_ROOM_LIST = 256;

    /// <summary>View ids below this are scene views (placed in a scene, controlled by the master client).</summary>
    public const int SCENE_VIEW_ID_END = 500;
    /// <summary>Room-instantiated views take ids in [SCENE_VIEW_ID_END, VIEW_IDS_PER_ACTOR).</summary>
    public const int VIEW_IDS_PER_ACTOR = 1000;
    public const int MAX_ACTOR_NUMBER = 1_000_000;

    public static int OwnerOfViewId(int viewId) => viewId / VIEW_IDS_PER_ACTOR;
}
