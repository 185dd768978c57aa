using System.Net;

namespace Server;

/// <summary>One connected client: its nickname, lobby membership, room seat, limits and outbox.</summary>
public sealed class ClientSession(int id, IPAddress address, RateLimiter limiter)
{
    public int Id { get; } = id;
    public IPAddress Address { get; } = address;
    public string Nickname { get; set; } = "";
    public bool IsWelcomed { get; set; }
    public bool IsInLobby { get; set; }
    public Room? Room { get; set; }
    public RoomPlayer? Player { get; set; }
    /// <summary>Counts this connection's joins (mod 256); room traffic carries it, so the client can tell rooms apart.</summary>
    public byte JoinSerial { get; set; }
    public RateLimiter Limiter { get; } = limiter;
    /// <summary>Entering the lobby sends the whole room list, so it is rate limited on its own.</summary>
    public RateLimiter LobbyEntries { get; } = new(1, 3);
    public JoinGuard.Record CodeGuesses { get; } = new();
    public Outbox Outbox { get; } = new();
    internal bool IsQueuedForFlush { get; set; }
    /// <summary>Disconnected: nothing more is sent to it.</summary>
    public bool IsClosed { get; set; }
}
