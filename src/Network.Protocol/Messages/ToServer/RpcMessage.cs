namespace Network;

/// <summary>A remote call by name on a view, to all (the sender included), the master client, one player or the others.</summary>
public readonly record struct RpcMessage(int ViewId, string Method, RpcTarget Target, int TargetActor, object?[] Args) : IWireMessage<RpcMessage>
{
    public static MessageType Type => MessageType.Rpc;

    public void Write(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteString(Method);
        w.WriteByte((byte)Target);
        w.WriteInt(TargetActor);
        RpcArguments.Write(w, Args);
    }

    public static RpcMessage Read(ref WireReader r)
    {
        var relay = RpcRelay.Read(ref r);
        var args = new WireReader(relay.EncodedArgs);
        return new RpcMessage(relay.ViewId, System.Text.Encoding.UTF8.GetString(relay.MethodUtf8), relay.Target, relay.TargetActor,
            RpcArguments.Read(ref args));
    }
}

/// <summary>
/// The server's reading of an <see cref="RpcMessage"/>: every part checked as the client's reader would, nothing decoded
/// into objects, so the call can be relayed as it came without allocating.
/// </summary>
public readonly ref struct RpcRelay
{
    public readonly int ViewId;
    public readonly ReadOnlySpan<byte> MethodUtf8;
    public readonly RpcTarget Target;
    public readonly int TargetActor;
    /// <summary>The argument count and the arguments, exactly as the sender wrote them.</summary>
    public readonly ReadOnlySpan<byte> EncodedArgs;

    private RpcRelay(int viewId, ReadOnlySpan<byte> method, RpcTarget target, int targetActor, ReadOnlySpan<byte> encodedArgs)
    {
        ViewId = viewId;
        MethodUtf8 = method;
        Target = target;
        TargetActor = targetActor;
        EncodedArgs = encodedArgs;
    }

    public static RpcRelay Read(ref WireReader r)
    {
        int viewId = r.ReadInt();
        var method = r.ReadUtf8(ProtocolLimits.MAX_METHOD_NAME_LENGTH);
        if (method.IsEmpty)
            throw new ProtocolException("empty method name");
        var target = (RpcTarget)r.ReadByte();
        if (target > RpcTarget.Others)
            throw new ProtocolException($"bad call target {(byte)target}");
        int targetActor = r.ReadInt();
        var args = r.RemainingSpan;
        int start = r.Position;
        RpcArguments.Skip(ref r);
        return new RpcRelay(viewId, method, target, targetActor, args[..(r.Position - start)]);
    }
}
