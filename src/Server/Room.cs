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
    /// <summary>Live instantiated objects in creation order.</summary>
    public List<NetworkObjectInfo> Objects { get; } = new();
    public int MasterActor { get; set; }

    public bool IsFull => Players.Count >= MaxPlayers;

    public int TakeActorNumber() => m_nextActor++;

    public NetworkObjectInfo? FindObject(int viewId)
    {
        foreach (var entry in Objects)
            if (entry.ViewId == viewId)
                return entry;
        return null;
    }

    public RoomInfo ToInfo() => new(Name, Players.Count, MaxPlayers, IsOpen, IsVisible);
}
