using Orvane;

// Renders the content's sound descriptions to WAV files for listening and for checks with sox.
// Usage: SoundForge sounds [contentDir] [outDir]
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: SoundForge sounds [contentDir] [outDir]");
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

static void RenderSounds(string content, string output)
{
    var audio = Path.Combine(content, "Audio");
    foreach (var clip in SoundCatalog.LoadAll(audio))
    {
        var path = Path.Combine(output, clip.Path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var samples = Synthesizer.Render(clip.Description, clip.Path);
        WavWriter.Write(path, samples, Synthesizer.SAMPLE_RATE);
        Console.WriteLine($"{clip.Path,-28} {samples.Length / (float)Synthesizer.SAMPLE_RATE,6:0.00} s  -> {path}");
    }
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "YolkRush.sln")))
            return Path.Combine(dir.FullName, "content");
    }
    throw new SynthFormatException("content/ not found; pass it as the first argument");
}
