using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// A whole local race, headless: from loading the play scene through the opening to the racer
/// entering the goal on the straight course, run on the keyboard (right held, jump tapped).
/// The simulated length of the race divided by the mean gives simulated seconds per wall second.
/// </summary>
public class LocalRaceBenchmark
{
    private bool m_won;
    public double SimulatedSeconds { get; private set; }

    private void HandlePlayerWon(OnPlayerWon e) => m_won = true;

    [IterationSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.RenderEnabled = false;
        Debug.ConsoleLevel = LogLevel.Error;
        GameSetup.Install();
        StraightCourse.InstallAsLocalPlayMap();
        GameSettings.I.IsLocalPlay = true;
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        m_won = false;
    }

    [Benchmark]
    public double RaceToGoal()
    {
        SceneManager.LoadScene(SceneType.Play.ToString());
        float start = Time.CurrentTime;
        for (int frame = 0; frame < 60 * 120 && !m_won; frame++)
        {
            var keys = frame % 30 < 3 ? new HashSet<Key> { Key.Right, Key.Up } : new HashSet<Key> { Key.Right };
            Input.BeginFrame(new InputFrame { HeldKeys = keys });
            EngineLoop.Step(1f / 60f);
        }
        SimulatedSeconds = Time.CurrentTime - start;
        if (!m_won) throw new InvalidOperationException("the racer did not reach the goal");
        return SimulatedSeconds;
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// simulated seconds per race: {SimulatedSeconds:0.00}");
}
