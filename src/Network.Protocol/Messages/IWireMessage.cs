namespace Network;

/// <summary>
/// A message of the wire protocol. Each message writes and reads its own body, side by side in one file, so the two
/// directions of a layout cannot drift apart. The framing (type byte, batching) is the writer's and the dispatcher's.
/// </summary>
public interface IWireMessage<TSelf> where TSelf : struct, IWireMessage<TSelf>
{
    static abstract MessageType Type { get; }

    /// <summary>Writes the body (everything after the type byte).</summary>
    void Write(WireWriter w);

    /// <summary>Reads the body; throws <see cref="ProtocolException"/> on anything malformed or out of bounds.</summary>
    static abstract TSelf Read(ref WireReader r);
}
