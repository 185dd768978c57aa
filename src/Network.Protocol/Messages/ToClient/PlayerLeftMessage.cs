namespace Network;

/// <summary>A player left the room (or lost its connection).</summary>
public readonly record struct PlayerLeftMessage(int Actor) : IWireMessage<PlayerLeftMessage>
{
    public static MessageType Type => MessageType.PlayerLeft;
    public void Write(WireWriter w) => w.WriteInt(Actor);
    public static PlayerLeftMessage Read(ref WireReader r) => new(r.ReadInt());
}
