/*
 * Adapts a NetworkService to the IRoomService interface. Its members forward to the one service
 * passed to the constructor, which also registers this object as a callback target so that a lost
 * connection comes out as the Disconnected event. Reads that depend on a room fall back to an
 * empty or neutral value outside one. Creating and destroying objects goes through NetworkObjects
 * rather than through the service.
 */
using System.Numerics;
using Engine;
using Network;

/// <summary>The game's room-service seam on the networked client.</summary>
public sealed class NetworkRoomService : IRoomService, INetworkCallbacks
{
    private readonly NetworkService m_service;

    public NetworkRoomService(NetworkService service)
    {
        m_service = service;
        service.AddCallbackTarget(this);
    }

    public NetworkService Service => m_service;
    public bool IsConnected => m_service.IsConnected;
    public bool InRoom => m_service.InRoom;
    public int LocalActorNumber => m_service.LocalPlayer.ActorNumber;
    /// <summary>
    /// A result of -1 means there is no master client, so it must not be used as a real actor
    /// number.
    /// </summary>
    public int MasterActorNumber => m_service.MasterClient?.ActorNumber ?? -1;
    public string RoomName => m_service.CurrentRoom?.Name ?? "";
    public int RoomPlayerCount => m_service.CurrentRoom?.PlayerCount ?? 0;

    public int SendRate
    {
        get => m_service.SendRate;
        set => m_service.SendRate = value;
    }

    public int SerializationRate
    {
        get => m_service.SerializationRate;
        set => m_service.SerializationRate = value;
    }

    public bool AutomaticallySyncScene
    {
        get => m_service.AutomaticallySyncScene;
        set => m_service.AutomaticallySyncScene = value;
    }

    public event Action<string>? Disconnected;

    /// <summary>
    /// The cause is handed on as text, so subscribers need no network type; without subscribers the
    /// callback does nothing.
    /// </summary>
    void INetworkCallbacks.OnDisconnected(DisconnectCause cause) => Disconnected?.Invoke(cause.ToString());

    public IReadOnlyDictionary<string, object?> LocalPlayerProperties => m_service.LocalPlayer.CustomProperties;

    /// <summary>
    /// The room check happens when the property is read, but the Select runs lazily, so each
    /// enumeration asks the players for their tables again.
    /// </summary>
    public IEnumerable<IReadOnlyDictionary<string, object?>> RoomPlayerProperties =>
        m_service.InRoom ? m_service.PlayerList.Select(p => (IReadOnlyDictionary<string, object?>)p.CustomProperties) : Array.Empty<IReadOnlyDictionary<string, object?>>();

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties) =>
        m_service.SetPlayerProperties(m_service.LocalPlayer, WireValues.Normalize(properties));

    public IReadOnlyDictionary<string, object?> RoomProperties =>
        (IReadOnlyDictionary<string, object?>?)m_service.CurrentRoom?.CustomProperties ?? new Dictionary<string, object?>();

    /// <summary>
    /// The table holds this one key only, unlike NetworkHelper.SetLocalPlayerProperty, which sends
    /// the player's whole table.
    /// </summary>
    public void SetRoomProperty(string key, object? value) =>
        m_service.SetRoomProperties(new PropertyTable { [key] = WireValues.Normalize(value) });

    public void SetRoomOpenAndVisible(bool open, bool visible)
    {
        // On a client that is not the master, or outside a room, the request is dropped without a
        // log line.
        if (m_service.InRoom && m_service.IsMasterClient)
            m_service.SetRoomFlags(open, visible);
    }

    public void LoadLevel(string sceneName) => m_service.LoadLevel(sceneName);

    public void DestroyAllRoomObjects() => NetworkObjects.DestroyAll();

    public void DestroyPlayerObjects(int actorNumber)
    {
        if (actorNumber == m_service.LocalPlayer.ActorNumber)
            NetworkObjects.DestroyPlayerObjects();
        else
            Debug.LogWarning($"only the local player's objects can be destroyed, not those of actor {actorNumber}");
    }

    public void Disconnect() => m_service.Disconnect();

    public void LeaveRoom()
    {
        if (m_service.InRoom) m_service.LeaveRoom();
    }

    public GameObject Instantiate(Template template, Vector3 position, bool roomObject)
    {
        // Network instantiation passes only the template's name, so the name must be registered
        // first. A template already registered under that name is kept, even if the caller passes
        // a different one.
        if (!Templates.Contains(template.Name))
            Templates.Register(template);
        var go = roomObject ? NetworkObjects.InstantiateRoomObject(template.Name, position) : NetworkObjects.Instantiate(template.Name, position);
        // A refused instantiation still gives the caller an object to work with, local to this client.
        return go ?? GameObject.Instantiate(template, position);
    }
}
