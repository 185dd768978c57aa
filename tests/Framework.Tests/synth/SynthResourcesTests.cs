/*
 * Tests how sound descriptions in a folder become audio clips registered as resources. The test
 * writes JSON files to a temporary folder, registers them all and then loads clips by path. It
 * checks that one bad description is logged without stopping the others, and that samples are
 * rendered only when they are read.
 */
using Engine;
using Orvane;

public class SynthResourcesTests : IDisposable
{
    /// <summary>
    /// Each test object gets a folder of its own, which Dispose removes with everything in it.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("synth-res").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private void Write(string relative, string json)
    {
        var path = Path.Combine(m_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void RegistersEveryGoodDescriptionWithItsLengthRendersOnlyWhenAskedAndLogsBadOnes()
    {
        Write("SE/Beep.json", """{"Layers":[{"Wave":"Square","Frequency":880,"Length":0.1}]}""");
        Write("SE/Broken.json", """{"Layers":[{"Wave":"Kazoo"}]}""");
        // A variants file adds clips below its base: "Low" of "Beep" is registered as
        // "Audios/SE/Beep/Low". The file itself gets no path.
        Write("SE/Beep.variants.json", """{"Base":"Beep","Variants":[{"Name":"Low","Pitch":0.5}]}""");
        Write("BGM/Tune.json", """{"BeatsPerBar":1,"Bars":2,"Tracks":[{"Patterns":["C4 - E4 -","G4 . . ."]}]}""");
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }
        // The event is static and would keep the handler after the test, so the finally block
        // removes it even when an assertion fails.
        Debug.LogReceived += OnLog;
        try
        {
            var paths = SynthResources.RegisterAll(m_dir);

            // The order is part of the check: SE comes before BGM, and a variant directly follows
            // its base. The broken description has no entry.
            Assert.Equal(["Audios/SE/Beep", "Audios/SE/Beep/Low", "Audios/BGM/Tune"], paths);
            Assert.Single(errors, e => e.Contains("Broken") && e.Contains("Wave"));

            var beep = Resources.Load<AudioClip>("Audios/SE/Beep")!;
            Assert.Equal(("Beep", Synthesizer.SAMPLE_RATE), (beep.Name, beep.SampleRate));
            Assert.Same(beep, Resources.Load<AudioClip>("Audios/SE/Beep"));
            Assert.Equal("Beep/Low", Resources.Load<AudioClip>("Audios/SE/Beep/Low")!.Name);
            var tune = Resources.Load<AudioClip>("Audios/BGM/Tune")!;
            // Timing is there before any sample: nothing has been rendered by loading.
            Assert.False(beep.IsReady || tune.IsReady);
            Assert.Equal(1f, tune.Length); // 2 beats at 120 bpm
            // One second of sound needs exactly SAMPLE_RATE samples. Reading Samples is what
            // triggers the rendering, so the IsReady check has to come earlier.
            Assert.Equal(Synthesizer.SAMPLE_RATE, tune.Samples.Length);
            Assert.Equal(beep.SampleCount, beep.Samples.Length);
            Assert.Contains(beep.Samples, v => v != 0f);
            Assert.Null(Resources.Load<AudioClip>("Audios/SE/Broken"));
        }
        finally
        {
            Debug.LogReceived -= OnLog;
        }
    }
}
