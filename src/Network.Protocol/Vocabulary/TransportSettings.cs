namespace Network;

/// <summary>
/// How the transport is set up; both ends of a connection use the same record, so the channels and limits agree.
/// The client and the server each map it onto their transport.
/// </summary>
public sealed record TransportSettings
{
    public static TransportSettings Default { get; } = new();

    /// <summary>Sent with every connection request; also the protocol's version: a client of another version is refused.</summary>
    public string ConnectionKey { get; init; } = "YolkRush.Room.2";
    /// <summary>A peer silent this long is gone (the transport's own keep-alives count).</summary>
    public int DisconnectTimeoutMs { get; init; } = 2500;
    /// <summary>The transport's own update period; sends are pushed sooner by an explicit flush.</summary>
    public int UpdateTimeMs { get; init; } = 15;

    /// <summary>Calls, properties and room events, in order.</summary>
    public const byte RELIABLE_CHANNEL = 0;
    /// <summary>Observed streams: newer batches overtake older ones.</summary>
    public const byte STREAM_CHANNEL = 1;
    public int ChannelsCount { get; init; } = 2;
}
