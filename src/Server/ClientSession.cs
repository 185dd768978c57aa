namespace Server;

/// <summary>One connected client: its nickname, lobby membership and room seat.</summary>
public sealed class ClientSession(int id, RateLimiter limiter)
{
    public int Id { get; } = id;
    public string Nickname { get; set; } = "";
    public bool IsWelcomed { get; set; }
    public bool IsInLobby { get; set; }
    public Room? Room { get; set; }
    public RoomPlayer? Player { get; set; }
    public RateLimiter Limiter { get; } = limiter;
}
