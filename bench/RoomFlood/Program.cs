/*
 * Measures one server process twice, first calm and then under a lobby flood, and prints the
 * comparison. Main starts the server, fills the lobby with rooms held by idle clients, starts the
 * honest room, and then brackets the two windows with status snapshots and Take calls. A
 * background thread keeps the holders polled, sharing their list with Main under a lock. The order
 * of snapshots matters, since the printed rates are differences between neighbouring ones.
 */
using System.Globalization;
using System.Net;
using NetRelay;
using Network;
using RoomLoad;

namespace RoomFlood;

/// <summary>
/// Flood run of the room server (not part of <c>dotnet test</c>): short-lived connections from many addresses enter
/// the lobby and go, while visible rooms fill the lobby's list and an honest room of four plays. Prints the server's
/// memory before and after, the server's bytes out over bytes in, what the flood got back per byte it sent, and the
/// honest room's property latency without and with the flood.
/// <c>dotnet bench/RoomFlood/bin/Release/net10.0/RoomFlood.dll --seconds 10 --in-flight 200 --addresses 200 [--rooms 60 --name-length 3]
/// [--loss 0.1 --latency 100] [--server-args "--socket-threads 1"]</c></summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>();
        // A name followed by another option gets the value "true": "--verbose --rooms 5" gives
        // verbose=true and rooms=5. The value of --server-args is taken whatever it starts with,
        // because it holds options itself.
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--server-args" && i + 1 < args.Length)
                options["server-args"] = args[++i];
            else if (args[i].StartsWith("--"))
                options[args[i][2..]] = i + 1 < args.Length && !args[i + 1].StartsWith("--") ? args[++i] : "true";
        // Parsed with the invariant culture, so "0.1" means the same under any locale. Text that
        // is not a number, including the "true" of an option left without a value, throws
        // FormatException.
        double Number(string key, double fallback) => options.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
        double seconds = Number("seconds", 10);
        int inFlight = (int)Number("in-flight", 200), addresses = (int)Number("addresses", 200), rooms = (int)Number("rooms", 60);
        // Longer room names make the lobby's whole list (what each lobby join is sent) bigger, up to its cap.
        int nameLength = (int)Number("name-length", 3);
        double loss = Number("loss", 0), latency = Number("latency", 0);
        ServerProcess.Verbose = options.ContainsKey("verbose");

        string serverArgs = options.GetValueOrDefault("server-args", "");
        // Port 0 lets the system choose a free port, which the server reports back on its first
        // line. The caller's own arguments go after the fixed ones.
        using var server = new ServerProcess($"--port 0 --address 127.0.0.1 --region flood --status 0.5 --status-full-gc --count-transport-bytes --http-port off {serverArgs}");
        Console.WriteLine($"server on port {server.Port} with {(serverArgs.Length == 0 ? "its default limits" : serverArgs)}");

        // Visible rooms for the lobby's list, each held by one idle player from an address of its own.
        var holders = new List<NetworkService>();
        for (int i = 0; i < rooms; i++)
        {
            // Holders use 127.2.x.y, apart from the flood's 127.1.x.y, so the two never share an
            // address. Room 259 is held from 127.2.1.10.
            var holder = new NetworkService(manualMode: true) { NickName = "holder", LocalAddress = IPAddress.Parse($"127.2.{i / 250}.{i % 250 + 1}") };
            holder.Connect("127.0.0.1", server.Port);
            holders.Add(holder);
        }
        // Rooms are created once all holders are ready, and the measurement starts once all of
        // them are inside their rooms.
        PumpAll(holders, () => holders.All(h => h.IsConnectedAndReady));
        // The number keeps names distinct and the padding sets their length: room 7 with length 5
        // is "007xx". PadRight never shortens, so a length below 3 still gives three digits.
        for (int i = 0; i < rooms; i++)
            holders[i].CreateRoom($"{i:D3}".PadRight(nameLength, 'x'), new RoomOptions { MaxPlayers = 4, IsVisible = true });
        PumpAll(holders, () => holders.All(h => h.InRoom));
        // The predicate is true at once, so PumpAll makes a single pass and the lock is released
        // between passes. Clearing the list, done under the same lock, is what ends this thread.
        var keepHolders = new Thread(() => { while (holders.Count > 0) { lock (holders) PumpAll(holders, () => true); Thread.Sleep(20); } }) { IsBackground = true };
        keepHolders.Start();

        using var relay = new UdpRelay(new IPEndPoint(IPAddress.Loopback, server.Port)) { LossToClient = loss, LossToServer = loss, LatencyMs = latency };
        var honest = new HonestRoom(server.Port, "777");
        // The relay is always created, but the honest room goes through it only when loss or
        // latency was asked for; otherwise it connects straight to the server.
        honest.Start(loss > 0 || latency > 0 ? relay.Port : null);
        string network = loss > 0 || latency > 0 ? $"through a relay with {loss * 100:F0}% loss and {latency:F0} ms latency each way" : "on loopback";
        Console.WriteLine($"{rooms} visible rooms with names of {nameLength} characters in the lobby; an honest room of 4 streaming at 60/s and changing a property every 200 ms, {network}");

        Thread.Sleep(1000);
        // This result is dropped: it marks the start of the calm window, whose figures come from
        // the Take after the wait.
        honest.Take();
        var calmStart = server.NextStatus();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var (calm, calmEntries) = honest.Take();
        // One snapshot both ends the calm window and starts the flood window.
        var floodStart = server.NextStatus();

        var flood = new LobbyFlood(server.Port, inFlight, addresses);
        flood.Start();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Taken while the flood still runs, so that memory and CPU are seen under load and not
        // during the wind-down.
        var floodEnd = server.NextStatus();
        var (flooded, floodedEntries) = honest.Take();
        // Joins the flood's thread, so its counters no longer change when they are printed below.
        flood.Stop();
        Thread.Sleep(3000);
        var after = server.NextStatus();
        honest.Stop();
        // The lock keeps the background thread from polling a holder that is already disposed.
        lock (holders)
        {
            foreach (var h in holders)
                h.Dispose();
            holders.Clear();
        }

        // Growth of a running counter between two snapshots; a key missing from either one throws.
        static double D(Dictionary<string, double> a, Dictionary<string, double> b, string key) => b[key] - a[key];
        double floodSeconds = seconds;
        Console.WriteLine();
        Console.WriteLine($"server memory: before the flood RSS {calmStart["rssBytes"] / 1e6:F1} MB (heap {calmStart["heapBytes"] / 1e6:F1} MB); " +
            $"at its end RSS {floodEnd["rssBytes"] / 1e6:F1} MB (heap {floodEnd["heapBytes"] / 1e6:F1} MB); 3 s after RSS {after["rssBytes"] / 1e6:F1} MB (heap {after["heapBytes"] / 1e6:F1} MB)");
        Console.WriteLine($"flood: {flood.Completed / floodSeconds:F0} lobby joins/s completed, {flood.Refused / floodSeconds:F0}/s refused, {flood.TimedOut / floodSeconds:F0}/s unanswered, " +
            $"{inFlight} in flight from {addresses} addresses; the server refused {D(floodStart, floodEnd, "refused"):F0} handshakes");
        // The divisor is at least 1, so a flood that sent nothing prints a ratio and does not
        // divide by zero.
        Console.WriteLine($"flood clients: sent {flood.BytesSent / 1e3:F0} kB, got back {flood.BytesReceived / 1e3:F0} kB: {(double)flood.BytesReceived / Math.Max(1, flood.BytesSent):F2} bytes back per byte sent (transport payload with its headers)");
        Console.WriteLine($"server, calm: in {D(calmStart, floodStart, "netIn") / seconds / 1e3:F1} kB/s, out {D(calmStart, floodStart, "netOut") / seconds / 1e3:F1} kB/s, out/in {D(calmStart, floodStart, "netOut") / D(calmStart, floodStart, "netIn"):F2}");
        // CPU milliseconds per second, divided by 10, is a percentage of one core: 5000 ms over 10
        // s is 500 ms/s, or 50%. Several busy threads can take it above 100.
        Console.WriteLine($"server, flood: in {D(floodStart, floodEnd, "netIn") / floodSeconds / 1e3:F1} kB/s, out {D(floodStart, floodEnd, "netOut") / floodSeconds / 1e3:F1} kB/s, out/in {D(floodStart, floodEnd, "netOut") / D(floodStart, floodEnd, "netIn"):F2}, " +
            $"CPU {D(floodStart, floodEnd, "cpuMs") / floodSeconds / 10:F0}% of a core");
        Console.WriteLine($"honest room property latency: calm p50 {calm.Percentile(0.5):F1} ms p99 {calm.Percentile(0.99):F1} ms ({calm.Count} changes seen); " +
            $"under the flood p50 {flooded.Percentile(0.5):F1} ms p99 {flooded.Percentile(0.99):F1} ms ({flooded.Count})");
        Console.WriteLine($"honest room streams: calm {calmEntries / seconds:F0} entries/s received, under the flood {floodedEntries / floodSeconds:F0}/s (of {HonestRoom.EXPECTED_ENTRIES_PER_SECOND}/s sent to them)");
        return 0;
    }

    /// <summary>
    /// Polls and flushes all clients before testing the condition, so even a condition that is
    /// already true gets one full pass. Gives up with TimeoutException after 30 seconds.
    /// </summary>
    private static void PumpAll(List<NetworkService> clients, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        do
        {
            foreach (var c in clients)
            {
                c.Poll();
                c.Flush();
            }
            if (done())
                return;
            Thread.Sleep(2);
        }
        while (DateTime.UtcNow < until);
        throw new TimeoutException("clients did not get there");
    }
}
