/*
 * Turns the server's command line into one options object. Parse creates an instance whose
 * property initializers hold the defaults, then walks the arguments, finds each in the option
 * table and runs that row's Apply, which checks the value and stores it through a private setter.
 * The same table produces the help text, so parsing and help share their names and value
 * placeholders. Room server limits collect in the immutable Settings record, while paths,
 * addresses and HTTP choices are properties here. The config file and database paths are worked
 * out on reading, after the data folder is settled.
 */
using System.Globalization;
using System.Net;
using Network;

namespace Server;

/// <summary>
/// The dedicated server's options. Each option is one row of <see cref="OPTIONS"/>: add a row (and a property) to add an
/// option. Unknown options and bad values are an error with a readable message, so typos do not pass silently.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>
    /// A null Value marks a flag: Parse then refuses "--name=x" and passes Apply an empty string.
    /// Otherwise Value is only the placeholder shown in the help and in error messages. Apply does
    /// the option's own checking and throws ArgumentException on a bad value.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<ServerOptions, string> Apply);

    /// <summary>
    /// Row order is the order of the help text. Rows for Settings replace the record with a changed
    /// copy, so options applied earlier keep their effect. Defaults taken from
    /// ServerSettings.Default follow that record, but those typed into the help, such as 7777, must
    /// be changed together with the property initializers below.
    /// </summary>
    private static readonly Option[] OPTIONS =
    {
        new("--port", "N", "UDP port to listen on, 0 picks a free one (default 7777)", (o, v) => o.Port = ParseInt("--port", v, 0, 65535)),
        new("--address", "IP", "IPv4 address to bind (default 0.0.0.0, every interface)", (o, v) => o.Address = ParseAddress("--address", v, ipv6: false)),
        new("--region", "NAME", "region name told to clients (default local)", (o, v) => o.Region = v),
        new("--status", "SECONDS", "print a STATUS line this often (default 0: never)", (o, v) => o.StatusSeconds = ParseDouble("--status", v, 0, 86400)),
        new("--tick-rate", "PER_SECOND", $"server ticks per second; each sends a client its tick's messages in one datagram (default {ServerSettings.Default.TickRate})",
            (o, v) => o.Settings = o.Settings with { TickRate = ParseInt("--tick-rate", v, 1, 1000) }),
        new("--stream-port", "PORT", "UDP port of the stream path (0: any free one, the default; -1: none, streams ride the connection)",
            (o, v) => o.Settings = o.Settings with { StreamPort = ParseInt("--stream-port", v, -1, 65535) }),
        new("--socket-threads", "N", $"sockets sharing the port, each with a thread of its own under load (Linux; default {ServerSettings.Default.SocketThreads})",
            (o, v) => o.Settings = o.Settings with { SocketThreads = ParseInt("--socket-threads", v, 1, 64) }),
        new("--socket-split-rate", "N", $"room datagrams a second through the sockets above which each gets its own thread (below a third of it one serves all; default {ServerSettings.Default.SocketThreadSplitRate})",
            (o, v) => o.Settings = o.Settings with { SocketThreadSplitRate = ParseDouble("--socket-split-rate", v, 0, 1e9) }),
        new("--max-players", "N", $"largest room (default {ProtocolLimits.DEFAULT_MAX_PLAYERS}, at most {ProtocolLimits.MAX_PLAYERS_PER_ROOM})",
            (o, v) => o.Settings = o.Settings with { MaxPlayersPerRoom = ParseInt("--max-players", v, 1, ProtocolLimits.MAX_PLAYERS_PER_ROOM) }),
        new("--max-connections", "N", $"connections held at once (default {ServerSettings.Default.MaxConnections})",
            (o, v) => o.Settings = o.Settings with { MaxConnections = ParseInt("--max-connections", v, 1, 1_000_000) }),
        new("--max-connections-per-address", "N", $"connections one address holds at once (default {ServerSettings.Default.MaxConnectionsPerAddress})",
            (o, v) => o.Settings = o.Settings with { MaxConnectionsPerAddress = ParseInt("--max-connections-per-address", v, 1, 1_000_000) }),
        new("--handshakes-per-address", "PER_SECOND", $"connection attempts per second and address (default {ServerSettings.Default.HandshakesPerSecondPerAddress})",
            (o, v) => o.Settings = o.Settings with { HandshakesPerSecondPerAddress = ParseDouble("--handshakes-per-address", v, 0.01, 1_000_000) }),
        new("--count-transport-bytes", null, "add the socket's bytes and datagrams to the STATUS line", (o, _) => o.Settings = o.Settings with { CountTransportBytes = true }),
        new("--status-full-gc", null, "collect garbage before each STATUS line, so heapBytes is the live heap (load runs)", (o, _) => o.StatusFullGc = true),
        new("--http-port", "N|off", "TCP port of the HTTP side (default: the room port's number; off: no HTTP side)",
            (o, v) => o.HttpPort = v == "off" ? null : ParseInt("--http-port", v, 0, 65535)),
        new("--http-address", "IP", "address the HTTP side binds (default: the room server's)", (o, v) => o.HttpAddress = ParseAddress("--http-address", v, ipv6: true)),
        new("--content", "DIR", "folder of downloadable content (default content/Bundles)", (o, v) => o.ContentFolder = Path.GetFullPath(v)),
        new("--content-version", "V", "content version served as the latest (default: the highest folder)",
            (o, v) => o.ContentVersion = Http.ContentEndpoints.IsPlainSegment(v) ? v : throw new ArgumentException($"--content-version expects a plain folder name, not '{v}'")),
        new("--content-rate", "BYTES_PER_S", "pace of each content response (default 0: unpaced)", (o, v) => o.ContentRate = ParseLong("--content-rate", v, 0, long.MaxValue)),
        new("--data-dir", "DIR", "the server's data folder: analytics database, remote configuration (default ~/.local/share/YolkRushServer)",
            (o, v) => o.DataFolder = Path.GetFullPath(v)),
        new("--config", "FILE", "the remote configuration the operator edits (default DATA/remote-config.json)", (o, v) => o.m_configFile = Path.GetFullPath(v)),
        new("--help", null, "show this text", (o, _) => o.ShowHelp = true),
    };

    public int Port { get; private set; } = 7777;
    public string Address { get; private set; } = "0.0.0.0";
    public string Region { get; private set; } = "local";
    public double StatusSeconds { get; private set; }
    public bool StatusFullGc { get; private set; }
    /// <summary>Null: no HTTP side. By default the room port's number, over TCP.</summary>
    public int? HttpPort { get; private set; } = USE_ROOM_PORT;
    /// <summary>
    /// Stays null unless --http-address is given, which tells "not named" apart from an address
    /// equal to the room server's.
    /// </summary>
    public string? HttpAddress { get; private set; }
    /// <summary>
    /// The initializer runs for each new instance, before any argument is read, so the folder
    /// search takes place even when --content then replaces its result.
    /// </summary>
    public string ContentFolder { get; private set; } = DefaultContentFolder();
    public string? ContentVersion { get; private set; }
    public long ContentRate { get; private set; }
    public string DataFolder { get; private set; } = DefaultDataFolder();
    /// <summary>
    /// Null until --config is given. Keeping the default out of this field lets ConfigFile follow a
    /// --data-dir that comes before or after the other options.
    /// </summary>
    private string? m_configFile;
    /// <summary>The operator's remote configuration file; by default in the data folder.</summary>
    public string ConfigFile => m_configFile ?? Path.Combine(DataFolder, ServiceEndpoints.CONFIG_FILE_NAME);
    /// <summary>The analytics database, in the data folder.</summary>
    public string AnalyticsDatabase => Path.Combine(DataFolder, Analytics.AnalyticsStore.FILE_NAME);

    /// <summary>The HTTP side's port when none was named: the room port's number (so with --port 0 both pick free ports).</summary>
    public const int USE_ROOM_PORT = -1;
    /// <summary>
    /// Only records the request: parsing goes on, so a bad argument after --help still throws.
    /// </summary>
    public bool ShowHelp { get; private set; }
    /// <summary>
    /// Starts as the shared Default instance. The record's properties are init-only and each option
    /// assigns a copy, so Default itself keeps its values.
    /// </summary>
    public ServerSettings Settings { get; private set; } = ServerSettings.Default;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        // Options apply from left to right, so when one is repeated the last value wins. No check
        // spans several options.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so a value may contain more of them: "--config=a=b"
            // gives the name "--config" and the value "a=b". An argument without the leading
            // dashes is left whole and fails the lookup below.
            if (arg.StartsWith("--") && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            // Names match exactly, including case; abbreviations are not accepted.
            var option = Array.Find(OPTIONS, o => o.Name == arg) ?? throw new ArgumentException($"Unknown option '{arg}'. Options:\n{Help}");
            string value = "";
            if (option.Value is not null)
            {
                // Taking the next argument advances i, so the loop does not read the value as an
                // option. A leading dash in it is not examined, which is what lets "--stream-port
                // -1" work.
                value = inline ?? (i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value ({option.Value})"));
                // Catches "--port=", where inline is empty rather than null, and an empty quoted
                // argument.
                if (value.Length == 0) throw new ArgumentException($"{arg} needs a value ({option.Value})");
            }
            else if (inline is not null) throw new ArgumentException($"{arg} takes no value");
            option.Apply(options, value);
        }
        return options;
    }

    /// <summary>
    /// Built anew on each read. Name and placeholder are padded to 40 columns to align the
    /// descriptions; a longer pair would push its own description to the right.
    /// </summary>
    public static string Help => "usage: Server [options]\n" +
        string.Join("\n", OPTIONS.Select(o => $"  {o.Name + (o.Value is null ? "" : " " + o.Value),-40} {o.Help}"));

    /// <summary>
    /// Both bounds are inclusive. A number too large for int makes TryParse fail, so "99999999999"
    /// gets the same message as the merely out-of-range 70000 for --port. The invariant culture
    /// makes the result independent of the machine's locale.
    /// </summary>
    private static int ParseInt(string name, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} expects a whole number from {min} to {max}, not '{value}'");

    /// <summary>
    /// The long counterpart of ParseInt, for byte rates that may exceed the int range.
    /// </summary>
    private static long ParseLong(string name, string value, long min, long max) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} expects a whole number from {min} to {max}, not '{value}'");

    /// <summary>
    /// Accepts a decimal point and an exponent, so "1e3" is 1000, but not "1,5", whatever the
    /// locale. "NaN" and "Infinity" do parse as doubles, and the finite check turns them away.
    /// </summary>
    private static double ParseDouble(string name, string value, double min, double max) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d >= min && d <= max
            ? d : throw new ArgumentException($"{name} expects a number from {min} to {max}, not '{value}'");

    /// <summary>
    /// Parsing serves only as a check: the text is returned as typed, not in normalised form. Host
    /// names such as "localhost" are refused, since nothing is resolved here. With ipv6 true either
    /// address family passes.
    /// </summary>
    private static string ParseAddress(string name, string value, bool ipv6) =>
        IPAddress.TryParse(value, out var address) && (ipv6 || address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            ? value : throw new ArgumentException($"{name} expects an {(ipv6 ? "IP" : "IPv4")} address, not '{value}'");

    /// <summary>
    /// content/Bundles of the content root: $YOLKRUSH_CONTENT, else the repository's content/ found above the binaries or
    /// the working directory (the development layout), else content/ beside the binaries. The game finds its content the same way.
    /// </summary>
    private static string DefaultContentFolder()
    {
        string? root = Environment.GetEnvironmentVariable("YOLKRUSH_CONTENT");
        if (string.IsNullOrWhiteSpace(root))
        {
            // Tries the binaries' folder and its parents, nearest first, and only then the working
            // directory and its parents. From /srv/app/bin the candidates are
            // /srv/app/bin/content, /srv/app/content, /srv/content and /content. A candidate
            // counts only if it holds a Resources folder, so an unrelated folder named content is
            // passed over. The fallback is not checked for existence.
            root = new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() }
                .SelectMany(start => Ancestors(new DirectoryInfo(start)))
                .Select(dir => Path.Combine(dir.FullName, "content"))
                .FirstOrDefault(candidate => Directory.Exists(Path.Combine(candidate, "Resources")))
                ?? Path.Combine(AppContext.BaseDirectory, "content");
        }
        // A root from the environment arrives here without the Resources test; a relative one is
        // resolved against the working directory.
        return Path.Combine(Path.GetFullPath(root), "Bundles");
    }

    public const string DATA_DIR_VARIABLE = "YOLKRUSH_SERVER_DATA";

    /// <summary>$YOLKRUSH_SERVER_DATA, else $XDG_DATA_HOME/YolkRushServer, else ~/.local/share/YolkRushServer.</summary>
    public static string DefaultDataFolder()
    {
        string? fromEnv = Environment.GetEnvironmentVariable(DATA_DIR_VARIABLE);
        // The variable names the data folder itself, so no YolkRushServer subfolder is added,
        // unlike the two cases below. Blank counts as unset. Nothing is created here; the method
        // only computes a path.
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(xdg, "YolkRushServer");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "YolkRushServer");
    }

    /// <summary>
    /// Yields the starting folder itself, then each parent up to the root, whose Parent is null.
    /// Being lazy, it climbs no further than the caller's first match.
    /// </summary>
    private static IEnumerable<DirectoryInfo> Ancestors(DirectoryInfo? dir)
    {
        for (; dir is not null; dir = dir.Parent)
            yield return dir;
    }
}
