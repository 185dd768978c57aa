using System.Globalization;

namespace RoomLoad;

/// <summary>
/// Load run of the room server against a raw relay floor on the same transport, in one run: the server and the floor
/// are separate processes, and so are the client workers. Every client streams what a four-racer race with pets
/// streams, at the given rate. Prints CPU cores, messages delivered out of sent, bytes per client up and down, relay
/// latency p50 and p99 and the server's RSS for both, with their ratios.
/// <c>dotnet bench/RoomLoad/bin/Release/net10.0/RoomLoad.dll --rooms 1000 --workers 10 --seconds 15 [--only server|floor] [--server-args "--tick-rate 30"]</c>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--server-args" && i + 1 < args.Length)
                options["server-args"] = args[++i];
            else if (args[i].StartsWith("--"))
                options[args[i][2..]] = i + 1 < args.Length && !args[i + 1].StartsWith("--") ? args[++i] : "true";
        int Int(string key, int fallback) => options.TryGetValue(key, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        double seconds = options.TryGetValue("seconds", out var s) ? double.Parse(s, CultureInfo.InvariantCulture) : 15;
        int rate = Int("rate", 60), players = Int("players", 4);

        if (options.ContainsKey("floor-server"))
            return new FloorRelay().Run(Int("port", 0), options.TryGetValue("status", out var st) ? double.Parse(st, CultureInfo.InvariantCulture) : 1);
        if (options.ContainsKey("worker") || options.ContainsKey("floor-worker"))
        {
            string[] server = options["server"].Split(':');
            var (host, port, index, rooms) = (server[0], int.Parse(server[1]), Int("index", 0), Int("rooms", 1));
            return options.ContainsKey("worker")
                ? new Worker(host, port, index, rooms, players, rate, seconds).Run()
                : new FloorWorker(host, port, index, rooms, players, rate, seconds).Run();
        }
        return new Driver(Int("rooms", 500), Int("workers", 10), players, rate, seconds, options.GetValueOrDefault("server-args", "")).Run(options.GetValueOrDefault("only"));
    }
}
