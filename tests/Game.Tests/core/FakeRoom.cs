using System.Numerics;
using Engine;

/// <summary>
/// A room service as a test sets it: offline by default; connected, it is in a room as actor 1, the
/// master client or not. Calls that reach other clients are recorded, nothing is sent.
/// </summary>
public sealed class FakeRoom : IRoomService
{
    public const int LOCAL_ACTOR = 1;

    public readonly List<string> LoadedLevels = new();
    private readonly Dictionary<string, object?> m_localProperties = new();
    private readonly Dictionary<string, object?> m_roomProperties = new();

    public bool IsConnected { get; set; }
    /// <summary>Whether this client is the room's master client while connected.</summary>
    public bool IsMaster { get; set; } = true;
    private bool? m_inRoom;

    /// <summary>In a room while connected, unless a test says otherwise (connected to the lobby only).</summary>
    public bool InRoom { get => IsConnected && (m_inRoom ?? true); set => m_inRoom = value; }
    public int LocalActorNumber => InRoom ? LOCAL_ACTOR : -1;
    public int MasterActorNumber => !InRoom ? -1 : IsMaster ? LOCAL_ACTOR : LOCAL_ACTOR + 1;
    public string RoomName { get; set; } = "room";
    public int RoomPlayerCount { get; set; } = 2;
    public int SendRate { get; set; }
    public int SerializationRate { get; set; }
    public bool AutomaticallySyncScene { get; set; }

    public event Action<string>? Disconnected { add { } remove { } }

    public void Disconnect() => IsConnected = false;

    public int RoomsLeft { get; private set; }

    public void LeaveRoom()
    {
        if (!InRoom) return;
        RoomsLeft++;
        InRoom = false;
    }

    public IReadOnlyDictionary<string, object?> LocalPlayerProperties => m_localProperties;

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties)
    {
        m_localProperties.Clear();
        foreach (var (k, v) in properties) m_localProperties[k] = v;
    }

    /// <summary>The player properties of the room's players as the service reports them (the local player's included).</summary>
    public List<IReadOnlyDictionary<string, object?>> Players { get; } = new();
    public IEnumerable<IReadOnlyDictionary<string, object?>> RoomPlayerProperties => Players;

    public IReadOnlyDictionary<string, object?> RoomProperties => m_roomProperties;
    public void SetRoomProperty(string key, object? value) => m_roomProperties[key] = value;
    public void SetRoomOpenAndVisible(bool open, bool visible) { }
    public void LoadLevel(string sceneName) => LoadedLevels.Add(sceneName);
    public void DestroyAllRoomObjects() { }
    public void DestroyPlayerObjects(int actorNumber) { }

    public GameObject Instantiate(Template template, Vector3 position, bool roomObject) => GameObject.Instantiate(template, position);
}
