using Engine;
using Orvane;

public class SynthResourcesTests : IDisposable
{
    private sealed record FakeClip(string Name, float[] Samples, int SampleRate);

    private readonly string m_dir = Directory.CreateTempSubdirectory("synth-res").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private void Write(string relative, string json)
    {
        var path = Path.Combine(m_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void RegistersEveryGoodDescriptionRendersOnFirstLoadAndLogsBadOnes()
    {
        Write("SE/Beep.json", """{"Layers":[{"Wave":"Square","Frequency":880,"Length":0.1}]}""");
        Write("SE/Broken.json", """{"Layers":[{"Wave":"Kazoo"}]}""");
        Write("SE/Beep.variants.json", """{"Base":"Beep","Variants":[{"Name":"Low","Pitch":0.5}]}""");
        Write("BGM/Tune.json", """{"BeatsPerBar":1,"Bars":2,"Tracks":[{"Patterns":["C4 - E4 -","G4 . . ."]}]}""");
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }
        Debug.LogReceived += OnLog;
        var created = 0;
        try
        {
            var paths = SynthResources.RegisterAll((name, samples, rate) => { created++; return new FakeClip(name, samples, rate); }, m_dir);

            Assert.Equal(["Audios/SE/Beep", "Audios/SE/Beep/Low", "Audios/BGM/Tune"], paths);
            Assert.Single(errors, e => e.Contains("Broken") && e.Contains("Wave"));
            Assert.Equal(0, created);

            var beep = Resources.Load<FakeClip>("Audios/SE/Beep")!;
            Assert.Equal(("Beep", Synthesizer.SAMPLE_RATE), (beep.Name, beep.SampleRate));
            Assert.Same(beep, Resources.Load<FakeClip>("Audios/SE/Beep"));
            Assert.Equal("Beep/Low", Resources.Load<FakeClip>("Audios/SE/Beep/Low")!.Name);
            var tune = Resources.Load<FakeClip>("Audios/BGM/Tune")!;
            Assert.Equal(Synthesizer.SAMPLE_RATE, tune.Samples.Length); // 2 beats at 120 bpm
            Assert.Equal(3, created);
            Assert.Null(Resources.Load<FakeClip>("Audios/SE/Broken"));
        }
        finally
        {
            Debug.LogReceived -= OnLog;
        }
    }
}
