using Engine;
using Engine.Desktop;

namespace Desktop;

/// <summary>
/// The screenshots of a networked race a windowed client takes by itself (<c>--race-shot</c>, <c>--results-shot</c>):
/// at a race time, so that two clients' pictures show the same moment, and once the results are in. The window keeps
/// real time, as every client of a room must.
/// </summary>
public sealed class RaceShots(CommandLine options, RaceReport report)
{
    /// <summary>The results panel slides in and the coins roll; this long after it comes in the picture is taken.</summary>
    public const float RESULTS_SETTLE_SECONDS = 2f;

    private bool m_raceShotTaken;
    private bool m_resultsShotTaken;

    public void AfterFrame(DesktopHost host)
    {
        if (!m_raceShotTaken && options.RaceShot is { } racePath && report.RaceTime >= options.RaceShotAt)
        {
            m_raceShotTaken = true;
            Save(host, racePath);
        }
        if (!m_resultsShotTaken && options.ResultsShot is { } resultsPath && report.SecondsSinceFinished >= RESULTS_SETTLE_SECONDS)
        {
            m_resultsShotTaken = true;
            Save(host, resultsPath);
        }
    }

    private static void Save(DesktopHost host, string path)
    {
        if (host.Renderer.Target is null) return;
        Screenshot.SavePng(host.Renderer.Target, path);
        Debug.Log($"Screenshot written to {path}");
        Console.Out.WriteLine($"SHOT {path}");
        Console.Out.Flush();
    }
}
