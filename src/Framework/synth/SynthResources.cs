using Engine;

namespace Orvane;

/// <summary>
/// Puts every synthesised sound into <see cref="Resources"/> under its path ("Audios/SE/Jump",
/// "Audios/SE/Jump/Chicken", "Audios/BGM/Ingame") as a deferred clip: its length comes from the
/// description, its samples are rendered on a worker thread only when something will be heard
/// (see <see cref="AudioClip.PrepareDeferredInBackground"/>), so a silent or headless run renders none.
/// </summary>
public static class SynthResources
{
    /// <returns>The resource paths registered.</returns>
    public static List<string> RegisterAll(string? audioDir = null)
    {
        audioDir ??= Path.Combine(Application.ContentRoot, "Audio");
        var paths = new List<string>();
        foreach (var (path, description) in SoundCatalog.LoadAll(audioDir, e => Debug.LogError("Sound description skipped: " + e.Message)))
        {
            // Descriptions are validated already: neither the length nor the render can fail on bad input.
            var clip = AudioClip.Deferred(ClipName(path), Synthesizer.SampleCount(description, path), Synthesizer.SAMPLE_RATE,
                () => Synthesizer.Render(description, path));
            Resources.Register<AudioClip>(path, () => clip);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>"Audios/SE/Jump/Chicken" → "Jump/Chicken", "Audios/BGM/Ingame" → "Ingame".</summary>
    private static string ClipName(string path) => path[(path.IndexOf('/', "Audios/".Length) + 1)..];
}
