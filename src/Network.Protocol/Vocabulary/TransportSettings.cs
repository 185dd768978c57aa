namespace Network;

/// <summary>
/// How the transport is set up; both ends of a connection use the same record, so the channels and limits agree.
/// The client and the server each map it onto their transport.
/// </summary>
public sealed record TransportSettings
{
    public static TransportSettings Default { get; } = new();

    /// <summary>Sent with every connection request; also the protocol's version: a client of another version is refused.</summary>
    public string ConnectionKey { get; init; } = "YolkRush.Room.4";
    /// <summary>A peer silent this long is gone (the transport's own keep-alives count).</summary>
    public int DisconnectTimeoutMs { get; init; } = 2500;
    /// <summary>The transport's own update period; sends are pushed sooner by an explicit flush.</summary>
    public int UpdateTimeMs { get; init; } = 15;

    /// <summary>The client takes the server's offer of a stream path for its unreliable traffic; false: it always rides the connection.</summary>
    public bool StreamPath { get; init; } = true;

    /// <summary>
    /// A stream path silent this long is given up: the client then streams over its connection, and the server sends
    /// the client's streams that way. A client that has heard nothing on its path for a third of this says it is there
    /// (the server answers), so a path that works is never silent that long.
    /// </summary>
    public double StreamPathSilenceSeconds { get; init; } = 3;

    /// <summary>Requests to the server, and the server's answers that concern only the receiver (welcome, lobby, join answers).</summary>
    public const byte CONTROL_CHANNEL = 0;

    /// <summary>
    /// Room traffic rides one ordered channel per sender (actor numbers spread over these), so a lost datagram of one
    /// player's traffic holds up only that player's messages. Room-wide events (players entering and leaving, a new
    /// master) go on every room channel, ahead of anything sent after them.
    /// </summary>
    public const int ROOM_CHANNELS = 4;

    public static byte RoomChannelOf(int actor) => (byte)(1 + (Math.Max(actor, 1) - 1) % ROOM_CHANNELS);

    public int ChannelsCount => 1 + ROOM_CHANNELS;

    /// <summary>
    /// The most parts the transport reassembles into one message: an envelope of <see cref="ProtocolLimits.MAX_ENVELOPE_BYTES"/>
    /// in parts of 1,014 bytes (LiteNetLib's 1,024-byte MTU, MTU discovery off, less its 10-byte fragment header). Every
    /// part of a bigger claim is refused before anything is reserved for it.
    /// </summary>
    public int MaxFragments { get; init; } = (ProtocolLimits.MAX_ENVELOPE_BYTES + 1013) / 1014;
}
