using Network;

namespace Server;

public sealed class Room(string name, int maxPlayers, bool isOpen, bool isVisible, bool broadcastProperties, PropertyTable properties)
{
    private int m_nextActor = 1;

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = isOpen;
    public bool IsVisible { get; set; } = isVisible;
    public bool BroadcastProperties { get; } = broadcastProperties;
    public PropertyTable Properties { get; } = properties;
    /// <summary>Players in actor order, which is also join order.</summary>
    public SortedDictionary<int, RoomPlayer> Players { get; } = new();
    private readonly Dictionary<int, NetworkObjectInfo> m_objectsById = new();

    /// <summary>Live instantiated objects in creation order (late joiners build them in this order).</summary>
    public IReadOnlyList<NetworkObjectInfo> Objects => m_objects;
    private readonly List<NetworkObjectInfo> m_objects = new();
    public int MasterActor { get; set; }

    public bool IsFull => Players.Count >= MaxPlayers;

    public int TakeActorNumber() => m_nextActor++;

    /// <summary>Looked up on every stream entry, so by id rather than by scanning the list.</summary>
    public NetworkObjectInfo? FindObject(int viewId) => m_objectsById.GetValueOrDefault(viewId);

    public void AddObject(NetworkObjectInfo entry)
    {
        m_objects.Add(entry);
        m_objectsById[entry.ViewId] = entry;
    }

    public void RemoveObjectAt(int index)
    {
        m_objectsById.Remove(m_objects[index].ViewId);
        m_objects.RemoveAt(index);
    }

    public void RemoveObject(NetworkObjectInfo entry)
    {
        m_objectsById.Remove(entry.ViewId);
        m_objects.Remove(entry);
    }

    public RoomInfo ToInfo() => new(Name, Players.Count, MaxPlayers, IsOpen, IsVisible);
}
