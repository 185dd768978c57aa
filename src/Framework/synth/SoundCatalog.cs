namespace Orvane;

/// <summary>
/// The sound descriptions of a content folder, each under the resource path the game loads it by:
/// SE/&lt;Name&gt;.json → "Audios/SE/&lt;Name&gt;", BGM/&lt;Name&gt;.json → "Audios/BGM/&lt;Name&gt;", and
/// SE/&lt;Base&gt;.variants.json → "Audios/SE/&lt;Base&gt;/&lt;Variant&gt;" for every variant.
/// </summary>
public static class SoundCatalog
{
    public const string SOUND_PATH = "Audios/SE";
    public const string MUSIC_PATH = "Audios/BGM";
    private const string VARIANTS_SUFFIX = ".variants.json";

    public readonly record struct Entry(string Path, SynthDescription Description);

    /// <summary>
    /// Parses every description under <paramref name="audioDir"/> (content/Audio). Without
    /// <paramref name="onError"/> the first bad file throws <see cref="SynthFormatException"/>; with it,
    /// each bad file is reported and skipped so one typo does not silence the whole game.
    /// </summary>
    public static List<Entry> LoadAll(string audioDir, Action<SynthFormatException>? onError = null)
    {
        var entries = new List<Entry>();
        var soundDir = Path.Combine(audioDir, "SE");
        var effects = new Dictionary<string, SynthDescription>();
        foreach (var file in JsonFiles(soundDir).Where(f => !f.EndsWith(VARIANTS_SUFFIX, StringComparison.Ordinal)))
        {
            Guard(onError, () =>
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var description = SynthLibrary.Load(file);
                effects[name] = description;
                entries.Add(new Entry($"{SOUND_PATH}/{name}", description));
            });
        }
        foreach (var file in JsonFiles(soundDir).Where(f => f.EndsWith(VARIANTS_SUFFIX, StringComparison.Ordinal)))
        {
            Guard(onError, () =>
            {
                var set = SynthLibrary.LoadVariants(file);
                if (!effects.TryGetValue(set.Base, out var baseDescription))
                    throw new SynthFormatException($"{Path.GetFileName(file)}: base sound '{set.Base}' has no usable description in {soundDir}");
                foreach (var variant in set.Variants)
                    entries.Add(new Entry($"{SOUND_PATH}/{set.Base}/{variant.Name}", SynthLibrary.ApplyVariant(baseDescription, variant)));
            });
        }
        foreach (var file in JsonFiles(Path.Combine(audioDir, "BGM")))
            Guard(onError, () => entries.Add(new Entry($"{MUSIC_PATH}/{Path.GetFileNameWithoutExtension(file)}", SynthLibrary.Load(file))));
        return entries;
    }

    private static void Guard(Action<SynthFormatException>? onError, Action load)
    {
        try
        {
            load();
        }
        catch (SynthFormatException e) when (onError != null)
        {
            onError(e);
        }
    }

    private static IEnumerable<string> JsonFiles(string dir) =>
        Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal)
            : [];
}
