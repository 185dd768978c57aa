using Engine;

namespace Orvane;

/// <summary>
/// Puts every synthesised sound into <see cref="Resources"/> under its path ("Audios/SE/Jump",
/// "Audios/SE/Jump/Chicken", "Audios/BGM/Ingame"). Samples are rendered once (on first load, or
/// ahead of time on a worker thread with <c>prewarm</c>); the clip itself is created on the thread
/// that first loads it, since audio back ends want their objects made on the main thread.
/// </summary>
public static class SynthResources
{
    /// <param name="createClip">Builds the platform's clip from (name, samples, sample rate).</param>
    /// <param name="prewarm">Render all samples in the background now, so the first play does not stall a frame.</param>
    /// <returns>The resource paths registered.</returns>
    public static List<string> RegisterAll<TClip>(Func<string, float[], int, TClip> createClip, string? audioDir = null, bool prewarm = false)
        where TClip : class
    {
        audioDir ??= Path.Combine(Application.ContentRoot, "Audio");
        var paths = new List<string>();
        var renders = new List<Lazy<float[]>>();
        foreach (var entry in SoundCatalog.LoadAll(audioDir, e => Debug.LogError("Sound description skipped: " + e.Message)))
        {
            var (path, description) = entry;
            var samples = new Lazy<float[]>(() => Synthesizer.Render(description, path), LazyThreadSafetyMode.ExecutionAndPublication);
            var clip = new Lazy<TClip>(() => createClip(ClipName(path), samples.Value, Synthesizer.SAMPLE_RATE));
            Resources.Register<TClip>(path, () => clip.Value);
            paths.Add(path);
            renders.Add(samples);
        }
        if (prewarm)
        {
            // Descriptions are validated already; a render cannot fail on bad input here.
            Task.Run(() =>
            {
                foreach (var render in renders)
                    _ = render.Value;
            });
        }
        return paths;
    }

    /// <summary>"Audios/SE/Jump/Chicken" → "Jump/Chicken", "Audios/BGM/Ingame" → "Ingame".</summary>
    private static string ClipName(string path) => path[(path.IndexOf('/', "Audios/".Length) + 1)..];
}
