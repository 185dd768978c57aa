using Engine;

namespace Orvane;

/// <summary>
/// Puts every synthesised sound into <see cref="Resources"/> under its path ("Audios/SE/Jump",
/// "Audios/SE/Jump/Chicken", "Audios/BGM/Ingame"). Clips are rendered on first load and then
/// kept, so start-up costs only the parsing.
/// </summary>
public static class SynthResources
{
    /// <param name="createClip">Builds the platform's clip from (name, samples, sample rate).</param>
    /// <returns>The resource paths registered.</returns>
    public static List<string> RegisterAll<TClip>(Func<string, float[], int, TClip> createClip, string? audioDir = null)
        where TClip : class
    {
        audioDir ??= Path.Combine(Application.ContentRoot, "Audio");
        var paths = new List<string>();
        foreach (var entry in SoundCatalog.LoadAll(audioDir, e => Debug.LogError("Sound description skipped: " + e.Message)))
        {
            var (path, description) = entry;
            var clip = new Lazy<TClip>(() =>
                createClip(path[(path.IndexOf('/', "Audios/".Length) + 1)..], Synthesizer.Render(description, path), Synthesizer.SAMPLE_RATE));
            Resources.Register<TClip>(path, () => clip.Value);
            paths.Add(path);
        }
        return paths;
    }
}
