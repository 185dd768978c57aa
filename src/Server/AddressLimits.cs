using System.Net;

namespace Server;

/// <summary>
/// Per-address bounds on connections: how many one address holds at once and how fast it may start handshakes.
/// The table forgets idle addresses; it never holds more than <see cref="MAX_ADDRESSES"/>, so spoofed sources cannot grow it.
/// </summary>
public sealed class AddressLimits(ServerSettings settings)
{
    public const int MAX_ADDRESSES = 65_536;
    private const double FORGET_AFTER_SECONDS = 60;

    private sealed class Entry(RateLimiter handshakes)
    {
        public readonly RateLimiter Handshakes = handshakes;
        public int Connections;
        public double LastSeen;
    }

    private readonly Dictionary<IPAddress, Entry> m_entries = new();
    private double m_lastSweep;

    public int Tracked => m_entries.Count;

    public enum Verdict { Accept, TooFast, TooMany }

    /// <summary>Counts a handshake from <paramref name="address"/>; Accept means it may connect.</summary>
    public Verdict TryHandshake(IPAddress address, double now)
    {
        if (!m_entries.TryGetValue(address, out var entry))
        {
            if (m_entries.Count >= MAX_ADDRESSES)
                Sweep(now, force: true);
            if (m_entries.Count >= MAX_ADDRESSES)
                return Verdict.TooFast;
            entry = new Entry(new RateLimiter(settings.HandshakesPerSecondPerAddress, settings.HandshakeBurstPerAddress));
            m_entries[address] = entry;
        }
        entry.LastSeen = now;
        if (!entry.Handshakes.TryTake(now))
            return Verdict.TooFast;
        return entry.Connections >= settings.MaxConnectionsPerAddress ? Verdict.TooMany : Verdict.Accept;
    }

    public void Connected(IPAddress address, double now)
    {
        if (!m_entries.TryGetValue(address, out var entry))
            m_entries[address] = entry = new Entry(new RateLimiter(settings.HandshakesPerSecondPerAddress, settings.HandshakeBurstPerAddress));
        entry.Connections++;
        entry.LastSeen = now;
    }

    public void Disconnected(IPAddress address, double now)
    {
        if (m_entries.TryGetValue(address, out var entry) && entry.Connections > 0)
        {
            entry.Connections--;
            entry.LastSeen = now;
        }
    }

    public int ConnectionsOf(IPAddress address) => m_entries.TryGetValue(address, out var entry) ? entry.Connections : 0;

    /// <summary>Forgets addresses with no connection that were quiet for a minute; runs at most every few seconds.</summary>
    public void Sweep(double now, bool force = false)
    {
        if (!force && now - m_lastSweep < 5)
            return;
        m_lastSweep = now;
        var idle = m_entries.Where(e => e.Value.Connections == 0 && now - e.Value.LastSeen > (force ? 1 : FORGET_AFTER_SECONDS)).Select(e => e.Key).ToList();
        foreach (var address in idle)
            m_entries.Remove(address);
    }
}
