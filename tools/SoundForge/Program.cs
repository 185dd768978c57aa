/*
 * Runs one of two jobs picked by the first argument. The sounds job loads the clip descriptions,
 * synthesizes each and writes a WAV; the maps job draws map documents to PNG, either the whole
 * folder or one cropped area. Both fall back to a content folder found by walking up from the
 * current directory and to an output folder under the temp path. The exit code tells a script the
 * outcome: 0 done, 1 bad usage, 2 content that failed to load or parse, 3 maps drawn but with
 * problems.
 */
using Orvane;

// Renders the content's sound descriptions to WAV files for listening and for checks with sox.
// Renders the content's maps to overview PNGs for looking at.
// Usage: SoundForge sounds [contentDir] [outDir] | SoundForge maps [contentDir] [outDir]
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: SoundForge sounds|maps [contentDir] [outDir] [map x0 y0 x1 y1]");
    return args.Length == 0 ? 1 : 0;
}

try
{
    switch (args[0])
    {
        case "sounds":
            var content = args.Length > 1 ? args[1] : FindContent();
            var output = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "yolkrush-sounds");
            RenderSounds(content, output);
            return 0;
        case "maps":
            var mapContent = args.Length > 1 ? args[1] : FindContent();
            var mapOutput = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "yolkrush-maps");
            // The close-up needs all eight arguments, since indexes 3 to 7 are read below; with
            // fewer, the extra ones are ignored and the whole folder is drawn.
            if (args.Length >= 8)
            {
                // maps <content> <out> <map> <x0> <y0> <x1> <y1>: a close-up of one area at 20 px per unit
                var f = args[4..8].Select(a => float.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                var one = MapDocument.Load(Path.Combine(mapContent, "Maps", args[3] + ".tmj"));
                Directory.CreateDirectory(mapOutput);
                var crop = Path.Combine(mapOutput, $"{one.Name}_{args[4]}_{args[5]}.png");
                SoundForge.MapOverview.Render(one, crop, 20, new MapRect(f[0], f[1], f[2], f[3]));
                Console.WriteLine(crop);
                return 0;
            }
            return RenderMaps(mapContent, mapOutput);
        default:
            Console.Error.WriteLine($"unknown command '{args[0]}'");
            return 1;
    }
}
catch (SynthFormatException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}
catch (MapFormatException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}

static int RenderMaps(string content, string output)
{
    Directory.CreateDirectory(output);
    var failed = 0;
    // Sorted ordinally because GetFiles promises no order, so reports from two runs can be
    // compared line by line.
    foreach (var file in Directory.GetFiles(Path.Combine(content, "Maps"), "*.tmj").Order(StringComparer.Ordinal))
    {
        var map = MapDocument.Load(file);
        var png = Path.Combine(output, map.Name + ".png");
        SoundForge.MapOverview.Render(map, png);
        var problems = map.FindProblems();
        // Counts problems, not maps, and only after the PNG is written, so a faulty map can still
        // be looked at.
        failed += problems.Count;
        // The time is a rough sum of run and climb: 700 along and 40 up gives 700/7 + 40/4 = 110
        // s.
        Console.WriteLine($"{map.Name,-10} {map.Theme,-7} {map.Width}x{map.Height} run {map.CourseLength:0} climb {map.ClimbHeight:0} " +
                          $"(~{map.CourseLength / 7f + map.ClimbHeight / 4f:0} s at 7 u/s) -> {png}");
        foreach (var p in problems)
            Console.WriteLine("  problem: " + p);
    }
    return failed == 0 ? 0 : 3;
}

static void RenderSounds(string content, string output)
{
    var audio = Path.Combine(content, "Audio");
    foreach (var clip in SoundCatalog.LoadAll(audio))
    {
        // Clip paths use '/' as separator and may name subfolders, which is why the directory is
        // created per clip.
        var path = Path.Combine(output, clip.Path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var samples = Synthesizer.Render(clip.Description, clip.Path);
        // Read before the WAV is written, so disk time stays out of the figure.
        var renderMs = watch.Elapsed.TotalMilliseconds;
        WavWriter.Write(path, samples, Synthesizer.SAMPLE_RATE);
        Console.WriteLine($"{clip.Path,-28} {samples.Length / (float)Synthesizer.SAMPLE_RATE,6:0.00} s  rendered in {renderMs,6:0.0} ms -> {path}");
    }
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "YolkRush.sln")))
            return Path.Combine(dir.FullName, "content");
    }
    // Thrown as a format exception so that the handler above prints it and returns 2, for maps as
    // well as sounds.
    throw new SynthFormatException("content/ not found; pass it as the first argument");
}
