using System.Net;

namespace Server;

/// <summary>
/// Makes private room codes expensive to guess. A join by code that finds no room it may enter counts as a wrong guess,
/// for the connection and for its address. A few are free (typos); after that each further wrong guess makes the
/// connection (or every connection of the address) wait, twice as long as the time before, up to a minute; a request
/// made while waiting is refused without looking at the code. A right code clears the connection's count; quiet
/// addresses are forgotten after ten minutes.
/// </summary>
public sealed class JoinGuard
{
    public const int FREE_GUESSES_PER_CONNECTION = 3;
    public const int FREE_GUESSES_PER_ADDRESS = 10;
    public const double FIRST_DELAY_SECONDS = 1;
    public const double MAX_DELAY_SECONDS = 60;
    private const double FORGET_AFTER_SECONDS = 600;
    private const int MAX_ADDRESSES = 65_536;

    /// <summary>Wrong guesses and the time before which no guess is heard, for a connection or an address.</summary>
    public sealed class Record
    {
        public int WrongGuesses;
        public double WaitUntil;
        public double LastGuess;

        internal double Wait(double now) => Math.Max(0, WaitUntil - now);

        internal void Wrong(double now, int free)
        {
            WrongGuesses++;
            LastGuess = now;
            int beyond = WrongGuesses - free;
            if (beyond > 0)
                WaitUntil = now + Math.Min(MAX_DELAY_SECONDS, FIRST_DELAY_SECONDS * Math.Pow(2, beyond - 1));
        }
    }

    private readonly Dictionary<IPAddress, Record> m_addresses = new();
    private double m_lastSweep;

    /// <summary>Seconds the connection must still wait before a join by code is looked at; 0 when it may try now.</summary>
    public double WaitBeforeGuess(Record connection, IPAddress address, double now)
    {
        double wait = connection.Wait(now);
        if (m_addresses.TryGetValue(address, out var shared))
            wait = Math.Max(wait, shared.Wait(now));
        return wait;
    }

    public void WrongGuess(Record connection, IPAddress address, double now)
    {
        connection.Wrong(now, FREE_GUESSES_PER_CONNECTION);
        if (!m_addresses.TryGetValue(address, out var shared))
        {
            Sweep(now);
            if (m_addresses.Count >= MAX_ADDRESSES)
                return;
            m_addresses[address] = shared = new Record();
        }
        shared.Wrong(now, FREE_GUESSES_PER_ADDRESS);
    }

    public void RightGuess(Record connection)
    {
        connection.WrongGuesses = 0;
        connection.WaitUntil = 0;
    }

    private void Sweep(double now)
    {
        if (now - m_lastSweep < 10)
            return;
        m_lastSweep = now;
        foreach (var address in m_addresses.Where(a => now - a.Value.LastGuess > FORGET_AFTER_SECONDS).Select(a => a.Key).ToList())
            m_addresses.Remove(address);
    }
}
