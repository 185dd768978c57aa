using Network;

namespace Server;

public sealed class RoomPlayer(int actorNumber, ClientSession client, PropertyTable properties)
{
    public int ActorNumber { get; } = actorNumber;
    public ClientSession Client { get; } = client;
    public PropertyTable Properties { get; } = properties;
    /// <summary>The room channel this player's traffic rides.</summary>
    public byte Channel { get; } = TransportSettings.RoomChannelOf(actorNumber);
    /// <summary>Live objects this player owns, against its share of the room's objects.</summary>
    public int OwnedObjects { get; set; }
}
