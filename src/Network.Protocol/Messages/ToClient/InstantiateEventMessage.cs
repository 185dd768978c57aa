namespace Network;

/// <summary>Another client built an object; build it here with the same view id.</summary>
public readonly record struct InstantiateEventMessage(NetworkObjectInfo Object) : IWireMessage<InstantiateEventMessage>
{
    public static MessageType Type => MessageType.InstantiateEvent;
    public void Write(WireWriter w) => Object.Write(w);
    public static InstantiateEventMessage Read(ref WireReader r) => new(NetworkObjectInfo.Read(ref r));
}
