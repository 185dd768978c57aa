using System.Numerics;
using Engine;

/// <summary>
/// What the game's shell and play scene need of the room service. The offline implementation is
/// never connected; the networked one adapts the room service client.
/// </summary>
public interface IRoomService
{
    bool IsConnected { get; }
    bool InRoom { get; }
    /// <summary>The local player's actor number in the room; 0 or less outside a room.</summary>
    int LocalActorNumber { get; }
    /// <summary>The actor number of the room's master client; 0 or less outside a room. Whether that is this client is <see cref="MatchContext.IsMasterClient"/>'s to answer.</summary>
    int MasterActorNumber { get; }
    string RoomName { get; }
    int RoomPlayerCount { get; }
    int SendRate { get; set; }
    int SerializationRate { get; set; }
    bool AutomaticallySyncScene { get; set; }

    /// <summary>Raised on the main thread when the connection is lost, whatever the cause.</summary>
    event Action<string>? Disconnected;

    IReadOnlyDictionary<string, object?> LocalPlayerProperties { get; }
    /// <summary>The player properties of everybody in the room, the local player included; none outside a room.</summary>
    IEnumerable<IReadOnlyDictionary<string, object?>> RoomPlayerProperties => Array.Empty<IReadOnlyDictionary<string, object?>>();
    void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties);
    IReadOnlyDictionary<string, object?> RoomProperties { get; }
    void SetRoomProperty(string key, object? value);
    void SetRoomOpenAndVisible(bool open, bool visible);

    /// <summary>Loads a scene and, while scene synchronisation is on, carries the room's other clients along.</summary>
    void LoadLevel(string sceneName);
    void DestroyAllRoomObjects();
    void DestroyPlayerObjects(int actorNumber);
    void Disconnect();
    /// <summary>Leaves the current room (the race goes on for the others); nothing outside a room.</summary>
    void LeaveRoom() { }

    /// <summary>Creates a template on every client of the room, owned by this client or by the room.</summary>
    GameObject Instantiate(Template template, Vector3 position, bool roomObject);
}
