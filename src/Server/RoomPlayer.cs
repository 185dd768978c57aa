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
    /// <summary>The object views this player may stream, as of the room's <see cref="StreamableVersion"/>: checked per stream entry.</summary>
    internal HashSet<int> Streamable { get; } = new();
    internal int StreamableVersion { get; set; } = -1;
}
