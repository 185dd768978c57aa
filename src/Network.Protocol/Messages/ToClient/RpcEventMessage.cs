namespace Network;

/// <summary>A remote call as the room delivers it: who sent it, on which view, the method and its arguments.</summary>
public readonly record struct RpcEventMessage(int SenderActor, int ViewId, string Method, object?[] Args) : IWireMessage<RpcEventMessage>
{
    public static MessageType Type => MessageType.RpcEvent;

    public void Write(WireWriter w)
    {
        w.WriteInt(SenderActor);
        w.WriteInt(ViewId);
        w.WriteString(Method);
        RpcArguments.Write(w, Args);
    }

    /// <summary>The server's form: the caller's method and argument bytes as they came (checked when they were read).</summary>
    public static void WriteRelay(WireWriter w, int senderActor, in RpcRelay call)
    {
        w.WriteType(Type);
        w.WriteInt(senderActor);
        w.WriteInt(call.ViewId);
        w.WriteUtf8(call.MethodUtf8);
        w.WriteRaw(call.EncodedArgs);
    }

    public static RpcEventMessage Read(ref WireReader r) =>
        new(r.ReadInt(), r.ReadInt(), r.ReadString(ProtocolLimits.MAX_METHOD_NAME_LENGTH), RpcArguments.Read(ref r));
}
