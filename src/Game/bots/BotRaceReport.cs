using System.Globalization;
using Engine;

/// <summary>
/// A development report for headless clients (<c>--report-bots SECONDS</c>): during a race, a line on the
/// standard output that often with the racers this client sees, how many are bots, how many of those
/// this client's brains drive, whether it is the master client, and each bot's progress
/// (<c>BOTS racers=4 bots=2 brains=2 master=True progress=0.12|0.10</c>).
/// </summary>
public sealed class BotRaceReport : Behaviour
{
    private float m_intervalSeconds = 1f;
    private float m_next;
    private Action<string> m_write = line => { Console.Out.WriteLine(line); Console.Out.Flush(); };

    public static BotRaceReport Create(float intervalSeconds, Action<string>? write = null)
    {
        var go = new GameObject("__BotRaceReport");
        GameObject.DontDestroyOnLoad(go);
        var report = go.AddComponent<BotRaceReport>();
        report.m_intervalSeconds = MathF.Max(0.1f, intervalSeconds);
        if (write is not null) report.m_write = write;
        return report;
    }

    protected override void Update()
    {
        if (Time.CurrentTime < m_next) return;
        m_next = Time.CurrentTime + m_intervalSeconds;
        var match = GameManager.I.Match;
        var racers = match.Players.Where(r => !r.IsDestroyed).ToList();
        if (racers.Count == 0) return;
        var bots = racers.Where(r => r.IsBot).OrderBy(r => r.ViewId).ToList();
        int brains = bots.Count(b => b.InputController is BotInputController && b.NetworkViewIsMine);
        var progress = string.Join("|", bots.Select(b => match.Progress.GetProgress(b).ToString("0.000", CultureInfo.InvariantCulture)));
        m_write($"BOTS racers={racers.Count} bots={bots.Count} brains={brains} master={match.IsMasterClient} progress={progress}");
    }
}
