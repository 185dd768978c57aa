/*
 * Turns the program's arguments into one object of checked settings. Parse walks the words, finds
 * each option's row in a static table and runs that row's action, which checks the value and
 * stores it in a property. Once all words are read, it refuses combinations that cannot work
 * together. Help is built from the same table, so the usage text and the accepted options stay in
 * step. The properties have private setters, so callers only read the result.
 */
using System.Globalization;

namespace Desktop;

/// <summary>
/// The executable's options. Each option is one row of <see cref="OPTIONS"/>: add a row (and a
/// property) to add an option. Unknown options are an error so typos do not pass silently.
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// Value does two jobs: null marks a flag that takes no value, and any other text is the
    /// placeholder shown in the help and in error messages. Apply gets null for a flag and a
    /// non-empty string otherwise, which is why the rows with a value can write v! without a check.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<CommandLine, string?> Apply);

    /// <summary>
    /// The order here is the order of the help text. Names must be unique, because the lookup takes
    /// the first match. A row's action may throw ArgumentException, and that ends the parse.
    /// </summary>
    private static readonly Option[] OPTIONS =
    {
        new("--screenshot", "PATH", "render offscreen, write the frame to PATH as PNG and exit", (c, v) => c.ScreenshotPath = v),
        new("--after", "SECONDS", "game time before the screenshot (default 1)", (c, v) => c.ScreenshotAfter = ParseFloat("--after", v!, 0, 3600)),
        new("--headless", null, "run the loop with no window", (c, _) => c.Headless = true),
        new("--gallery", null, "open the UI gallery scene", (c, _) => c.Gallery = true),
        new("--sandbox", null, "open the racer test course (keyboard: arrows/space/Z and WASD/F/R)", (c, _) => c.Sandbox = true),
        new("--sandbox-demo", null, "the racer test course with a scripted punch, stun, dash and dodge", (c, _) => c.Sandbox = c.SandboxDemo = true),
        new("--width", "PIXELS", "window width (default 1280)", (c, v) => c.Width = ParseWhole("--width", v!, 64, 8192)),
        new("--height", "PIXELS", "window height (default 720)", (c, v) => c.Height = ParseWhole("--height", v!, 64, 8192)),
        new("--frames", "COUNT", "headless: stop after COUNT frames", (c, v) => c.Frames = ParseWhole("--frames", v!, 1, int.MaxValue)),
        new("--data-dir", "PATH", "where preferences and saves are kept", (c, v) => c.DataDir = v),
        new("--local-play", null, "start straight into a local race (no room service)", (c, _) => c.LocalPlay = true),
        new("--server", "HOST:PORT", "use this room server instead of the embedded one", (c, v) => c.Server = NetworkStartup.TryParseServer(v, out _, out _) ? v : throw new ArgumentException($"--server expects HOST:PORT, not '{v}'")),
        new("--map", "INDEX", "local play: race on the map with this index (see MapSettings)", (c, v) => c.MapIndex = ParseWhole("--map", v!, 0, 9999)),
        new("--bots", "COUNT", "local play: bots racing beside the local racer (0-3), or 4 for a race of bots alone", (c, v) => c.Bots = ParseWhole("--bots", v!, 0, 4)),
        new("--seed", "NUMBER", "seed the game's random draws, so a race with bots can be replayed (with --screenshot, frame for frame)", (c, v) => c.Seed = ParseWhole("--seed", v!, 0, int.MaxValue)),
        new("--report-bots", "SECONDS", "debug: during a race, print the racers, the bots and this client's bot brains that often", (c, v) => c.ReportBots = ParseFloat("--report-bots", v!, 0.1f, 3600)),
        new("--autorun", null, "debug: the local racer runs right and hops by itself", (c, _) => c.AutoRun = true),
        new("--home-script", "STEPS", "development: play the home screens by a script (see HomeScriptDriver), reporting on stdout",
            (c, v) => { HomeScriptDriver.Parse(v!); c.HomeScript = v; }),
        new("--race-script", "STEPS", "development: race the local racer by a script (see RaceScriptDriver); reports the race on stdout",
            (c, v) => { RaceScriptDriver.Parse(v!); c.RaceScript = v; }),
        new("--race-report", null, "development: print what happens in each race on stdout (see RaceReport)", (c, _) => c.RaceReport = true),
        new("--room-course", null, "development: rooms this client leads race on the short test course (every client of the room needs it)", (c, _) => c.RoomCourse = true),
        new("--room-map", "INDEX", "development: rooms this client leads race on the map with this index (a client without that course downloads it while loading)",
            (c, v) => c.RoomMap = ParseWhole("--room-map", v!, 0, 9999)),
        new("--speed", "FACTOR", "development: a headless client of a room runs this many times faster than real time (1-8; every client of the room alike)",
            (c, v) => c.Speed = ParseFloat("--speed", v!, 1, 8)),
        new("--race-shot", "PATH", "development: in a window, write the frame to PATH as PNG --race-shot-at seconds into the first race", (c, v) => c.RaceShot = v),
        new("--race-shot-at", "SECONDS", "race time of --race-shot (default 6)", (c, v) => c.RaceShotAt = ParseFloat("--race-shot-at", v!, 0, 3600)),
        new("--results-shot", "PATH", "development: in a window, write the frame to PATH as PNG once the first race's results have come in", (c, v) => c.ResultsShot = v),
        new("--win-after", "SECONDS", "debug: the local racer wins this long after the start", (c, v) => c.WinAfter = ParseFloat("--win-after", v!, 0, 3600)),
        new("--fps", null, "draw a small frame counter (frames per second, mean and longest frame)", (c, _) => c.ShowFps = true),
        new("--frame-log", "PATH", "write every frame's times to PATH (CSV: interval, update, drawing, showing, scene)", (c, v) => c.FrameLogPath = v),
        new("--uncapped", null, "no vertical sync or 60 Hz pacing: draw as fast as the machine allows (for measuring)", (c, _) => c.Uncapped = true),
        new("--quick-play", null, "debug: start a local race as soon as the title screen opens", (c, _) => c.QuickPlay = true),
        new("--debug", null, "debug: the debug panel, open from the start (F12 shows and hides it)", (c, _) => c.Debug = true),
        new("--language", "CODE", "the texts in this language (en, ja), kept as if chosen in the options", (c, v) =>
            c.Language = PlayerOptions.LANGUAGES.Contains(v) ? v : throw new ArgumentException($"--language expects one of {string.Join(", ", PlayerOptions.LANGUAGES)}, not '{v}'")),
        new("--screen", "NAME", "open one screen alone with sample data (--screen list names them)", (c, v) => c.Screen = v),
        new("--help", null, "show this text", (c, _) => c.ShowHelp = true),
    };

    /// <summary>
    /// A nullable property stays null when its option was not given, which keeps "not given" apart
    /// from a real value such as 0.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// This default is also written by hand in the help text of --after, so change both together.
    /// The same holds for Width, Height and RaceShotAt.
    /// </summary>
    public float ScreenshotAfter { get; private set; } = 1f;
    public bool Headless { get; private set; }
    public bool Gallery { get; private set; }
    public bool Sandbox { get; private set; }
    /// <summary>
    /// Setting this through --sandbox-demo sets Sandbox too, so code that tests only Sandbox covers
    /// both options.
    /// </summary>
    public bool SandboxDemo { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int? Frames { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Only records the request: parsing goes on, so a bad option or combination beside --help
    /// still throws.
    /// </summary>
    public bool ShowHelp { get; private set; }
    public bool Debug { get; private set; }
    public bool LocalPlay { get; private set; }
    public bool AutoRun { get; private set; }
    public int? MapIndex { get; private set; }
    public int? Bots { get; private set; }
    public int? Seed { get; private set; }
    public float? ReportBots { get; private set; }
    public float? WinAfter { get; private set; }
    /// <summary>
    /// The text as typed, kept only if NetworkStartup.TryParseServer accepts it. The parsed parts
    /// are dropped here, so a reader has to parse it again.
    /// </summary>
    public string? Server { get; private set; }
    public bool QuickPlay { get; private set; }
    public bool ShowFps { get; private set; }
    public string? FrameLogPath { get; private set; }
    public bool Uncapped { get; private set; }
    /// <summary>
    /// Stored without a check; unlike Language, an unknown name is not refused during parsing.
    /// </summary>
    public string? Screen { get; private set; }
    public string? Language { get; private set; }
    /// <summary>
    /// The raw script. It goes through HomeScriptDriver.Parse before it is stored, and that result
    /// is discarded; RaceScript is handled the same way with its own driver.
    /// </summary>
    public string? HomeScript { get; private set; }
    public string? RaceScript { get; private set; }
    public bool RaceReport { get; private set; }
    public bool RoomCourse { get; private set; }
    public int? RoomMap { get; private set; }
    public float Speed { get; private set; } = 1f;
    public string? RaceShot { get; private set; }
    public float RaceShotAt { get; private set; } = 6f;
    public string? ResultsShot { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // The index also moves inside the body when an option takes the next word as its value.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Holds the value of the "--name=value" form. The split is at the first '=', so
            // "--data-dir=a=b" gives the value "a=b". This form is also the way to pass a value
            // that itself starts with "--".
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            // The match is exact and case-sensitive. A stray word without dashes finds no row
            // either and gets the same error.
            var option = OPTIONS.FirstOrDefault(o => o.Name == arg)
                ?? throw new ArgumentException($"Unknown option '{arg}'. Options:\n{Help}");
            string? value = null;
            if (option.Value is not null)
            {
                // The next word is the value unless it is the next option: a forgotten value never swallows an option.
                value = inline ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : throw new ArgumentException($"{arg} needs a value ({option.Value})"));
                // Catches both "--data-dir=" and an empty quoted word after the name.
                if (value.Length == 0) throw new ArgumentException($"{arg} needs a value ({option.Value})");
            }
            else if (inline is not null) throw new ArgumentException($"{arg} takes no value");
            // An option given twice is applied twice, so the later value replaces the earlier one.
            option.Apply(c, value);
        }
        // The combination checks wait until every word is read, so the order of the options does
        // not matter.
        if (c.Frames is not null && !c.Headless) throw new ArgumentException("--frames counts the frames of a headless run; add --headless (a window runs until it is closed)");
        // The ?? chain yields the first path that was given, so one test covers all three options.
        if (c.Headless && (c.ScreenshotPath ?? c.RaceShot ?? c.ResultsShot) is not null)
            throw new ArgumentException("--screenshot, --race-shot and --results-shot need a renderer; they cannot be combined with --headless");
        if (c.Headless && (c.ShowFps || c.FrameLogPath is not null || c.Uncapped))
            throw new ArgumentException("--fps, --frame-log and --uncapped measure drawn frames; they cannot be combined with --headless");
        return c;
    }

    /// <summary>One line per option, the descriptions in one column.</summary>
    public static string Help
    {
        get
        {
            static string Usage(Option o) => o.Value is null ? o.Name : o.Name + " " + o.Value;
            // The longest usage sets the column: "--race-shot-at SECONDS" has 22 characters, so
            // shorter ones are padded to 22 before the two-space gap.
            int width = OPTIONS.Max(o => Usage(o).Length);
            return string.Join("\n", OPTIONS.Select(o => $"  {Usage(o).PadRight(width)}  {o.Help}"));
        }
    }

    /// <summary>"--name" or "--name=value"; a negative number ("-1") is a value, not an option.</summary>
    private static bool IsOption(string word) => word.StartsWith("--", StringComparison.Ordinal);

    /// <summary>A whole number in range; "2.5", "1e3" and "0x10" are refused rather than rounded.</summary>
    private static int ParseWhole(string name, string value, int min, int max)
    {
        // The style allows a leading sign but no spaces or separators. A number too large for int
        // fails TryParse and gets the same message as one out of range. Both limits are included:
        // for --width, 64 passes and 63 does not.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new ArgumentException($"{name} expects a whole number from {min} to {max}, not '{value}'");
        return n;
    }

    /// <summary>
    /// Looser than ParseWhole: "2.5" and "1e3" are both accepted. The invariant culture makes the
    /// point the decimal mark whatever the machine's settings, so "2,5" is refused.
    /// </summary>
    private static float ParseFloat(string name, string value, float min, float max)
    {
        // The IsFinite test is needed for NaN, which compares false with both limits and would
        // otherwise pass as in range.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < min || f > max)
            throw new ArgumentException($"{name} expects a number from {min} to {max}, not '{value}'");
        return f;
    }
}
