using Network;

namespace Server;

public sealed class RoomPlayer(int actorNumber, ClientSession client, PropertyTable properties)
{
    public int ActorNumber { get; } = actorNumber;
    public ClientSession Client { get; } = client;
    public PropertyTable Properties { get; } = properties;
}
