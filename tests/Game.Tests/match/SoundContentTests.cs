/*
 * Renders the synthesised sounds and checks their length, loudness and that the characters' jumps
 * differ. Clips builds the expected paths from the enums, so a new enum value without a
 * description fails as a case of its own. The catalogue is read once and shared by the tests; the
 * last one registers the same folder with the engine and loads clips by path.
 */
using Orvane;

public class SoundContentTests
{
    /// <summary>
    /// Keyed by resource path; ToDictionary throws on a repeated key, so two descriptions for one
    /// path would fail the tests that use it.
    /// </summary>
    private static readonly Dictionary<string, SynthDescription> s_catalog =
        SoundCatalog.LoadAll(RepoContent.PathOf("Audio")).ToDictionary(e => e.Path, e => e.Description);

    public static TheoryData<string, float, float> Clips()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var sound in Enum.GetValues<Sound>().Where(s => s != Sound.None))
        {
            // The dash music accompanies the five-second dash; the rest are short effects.
            if (sound == Sound.DashBGM)
                data.Add($"Audios/SE/{sound}", 4.5f, 7f);
            else
                data.Add($"Audios/SE/{sound}", 0.05f, 2.5f);
        }
        foreach (var character in Enum.GetNames<CharacterType>())
            data.Add($"Audios/SE/Jump/{character}", 0.05f, 0.6f);
        foreach (var bgm in Enum.GetValues<BGM>().Where(b => b != BGM.None))
            data.Add($"Audios/BGM/{bgm}", 6f, 40f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipRendersAudibleUnclippedAndSized(string path, float minSeconds, float maxSeconds)
    {
        Assert.True(s_catalog.TryGetValue(path, out var description), $"no description for {path}");
        var samples = Synthesizer.Render(description!, path);
        // Players know the length without rendering: it must be the render's.
        Assert.Equal(Synthesizer.SampleCount(description!, path), samples.Length);
        var seconds = samples.Length / (float)Synthesizer.SAMPLE_RATE;
        var peak = samples.Max(MathF.Abs);
        // The peak alone would accept a single click in silence; the root mean square takes in all
        // samples.
        var rms = MathF.Sqrt(samples.Sum(s => s * s) / samples.Length);

        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.03f, $"{path} is nearly silent (rms {rms})");
    }

    [Fact]
    public void CharacterJumpsDifferFromEachOther()
    {
        // Rendered without the path argument, so the path cannot be what makes two jumps differ.
        var renders = Enum.GetNames<CharacterType>()
            .Select(c => Synthesizer.Render(s_catalog[$"Audios/SE/Jump/{c}"]))
            .ToList();
        // Starting j at i + 1 compares each pair once and no jump with itself.
        for (var i = 0; i < renders.Count; i++)
            for (var j = i + 1; j < renders.Count; j++)
                Assert.False(renders[i].AsSpan().SequenceEqual(renders[j]), $"jump {i} and {j} are identical");
    }

    [Fact]
    public void ClipsLoadAsEngineAudioClipsByTheirResourcePaths()
    {
        // Must come before the loads below, which find the clips by these paths.
        var paths = SynthResources.RegisterAll(RepoContent.PathOf("Audio"));
        // Both sides are sorted, so the order of registration does not matter.
        Assert.Equal(s_catalog.Keys.Order(), paths.Order());

        var jump = Engine.Resources.Load<Engine.AudioClip>($"Audios/SE/{Sound.Jump}/{CharacterType.Chicken}");
        Assert.NotNull(jump);
        Assert.Equal(("Jump/Chicken", 44100, 1), (jump!.Name, jump.SampleRate, jump.Channels));
        var music = Engine.Resources.Load<Engine.AudioClip>($"Audios/BGM/{BGM.Tamblo}")!;
        Assert.InRange(music.Length, 15f, 16f);
    }
}
