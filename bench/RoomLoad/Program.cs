using System.Diagnostics;
using System.Globalization;

namespace RoomLoad;

/// <summary>
/// Load run of the room server. Starts the server and worker processes, lets every client stream racer states at the
/// given rate, then reports server CPU, per-client messages and bytes per second and relay latency percentiles.
/// <c>dotnet run -c Release --project bench/RoomLoad -- --rooms 500 --workers 10 --seconds 15</c>; add <c>--pets</c> to
/// stream each racer's pet and the master's egg as a race does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
            if (args[i].StartsWith("--"))
                options[args[i][2..]] = i + 1 < args.Length && !args[i + 1].StartsWith("--") ? args[++i] : "true";
        int Int(string key, int fallback) => options.TryGetValue(key, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        double seconds = options.TryGetValue("seconds", out var s) ? double.Parse(s, CultureInfo.InvariantCulture) : 15;
        int rate = Int("rate", 60);
        int players = Int("players", 4);

        if (options.ContainsKey("worker"))
        {
            string[] server = options["server"].Split(':');
            return new Worker(server[0], int.Parse(server[1]), Int("index", 0), Int("rooms", 1), players, rate, seconds, options.ContainsKey("pets")).Run();
        }
        return new Driver(Int("rooms", 500), Int("workers", 10), players, rate, seconds, options.ContainsKey("pets")).Run();
    }
}
