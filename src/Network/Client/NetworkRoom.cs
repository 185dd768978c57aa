/*
 * Keeps the client's view of its current room for the game to read. Writes to the flags and
 * properties are forwarded through IRoomRequests, where NetworkService turns them into messages to
 * the server. The stored flags change only in ApplyFlags.
 */
namespace Network;

/// <summary>The room the client is in, as last told by the server.</summary>
public sealed class NetworkRoom
{
    private readonly IRoomRequests m_service;
    private bool m_isOpen;
    private bool m_isVisible;

    internal NetworkRoom(IRoomRequests service, string name, int maxPlayers, bool isOpen, bool isVisible, bool broadcastProperties, PropertyTable properties)
    {
        m_service = service;
        Name = name;
        MaxPlayers = maxPlayers;
        m_isOpen = isOpen;
        m_isVisible = isVisible;
        BroadcastPropsChangeToAll = broadcastProperties;
        CustomProperties = properties;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool BroadcastPropsChangeToAll { get; }
    public PropertyTable CustomProperties { get; }
    /// <summary>Players in actor order.</summary>
    public SortedDictionary<int, NetworkPlayer> Players { get; } = new();
    public int PlayerCount => Players.Count;
    public int MasterClientId { get; internal set; }

    /// <summary>Setting it asks the server (master client only); the value changes when the server confirms.</summary>
    public bool IsOpen
    {
        get => m_isOpen;
        // The request carries both flags, so the other one goes along at its stored value: closing
        // a visible room sends (false, true).
        set => m_service.SetRoomFlags(value, m_isVisible);
    }

    public bool IsVisible
    {
        get => m_isVisible;
        set => m_service.SetRoomFlags(m_isOpen, value);
    }

    /// <summary>
    /// Writes the fields directly, because the property setters would send a request instead of
    /// storing the value.
    /// </summary>
    internal void ApplyFlags(bool isOpen, bool isVisible)
    {
        m_isOpen = isOpen;
        m_isVisible = isVisible;
    }

    /// <summary>
    /// False outside a room; true does not mean the server has accepted the change.
    /// </summary>
    public bool SetCustomProperties(PropertyTable change) => m_service.SetRoomProperties(change);

    public NetworkPlayer? GetPlayer(int actorNumber) => Players.GetValueOrDefault(actorNumber);
}
