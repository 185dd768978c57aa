using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// A development report of the race as this client shows it, one line on the standard output per thing that happens
/// (<c>--race-report</c>; test clients read it): the start with a clock every process on the machine shares, the
/// racers, the egg's holder, racers entering the goal, the master client, where the racers are each second, the
/// winner, the result rows and this player's coins.
/// </summary>
/// <remarks>
/// Lines: <c>RACE-START ns=.. master=.. self=ID racers=ID:NAME:bot|..</c>, <c>EGG owner=ID|none state=..</c>,
/// <c>GOAL id=ID egg=true|false</c>, <c>MASTER me=..</c>, <c>POS t=.. ID:X|..</c>, <c>WIN id=ID name=NAME holder=ID|none</c>,
/// <c>RESULT rows=NAME[*][@]|..</c> (<c>*</c> the crown, <c>@</c> this player's own row), <c>COINS before=N after=N won=..</c>,
/// <c>FINISHED</c> (the result panel comes in).
/// </remarks>
public sealed class RaceReport : Behaviour
{
    public const float POSITION_INTERVAL = 1f;

    private Action<string> m_write = line => { Console.Out.WriteLine(line); Console.Out.Flush(); };
    private readonly HashSet<DemoScene> m_inGoal = new();
    private string m_lastEgg = "";
    private bool? m_wasMaster;
    private bool m_racing;
    private float m_startedAt;
    private float m_nextPosition;
    private int m_coinsBefore;
    private bool m_won;

    private static MatchContext Match => GameManager.I.Match;

    public static RaceReport Create(Action<string>? write = null)
    {
        var go = new GameObject("__RaceReport");
        GameObject.DontDestroyOnLoad(go);
        var report = go.AddComponent<RaceReport>();
        if (write is not null) report.m_write = write;
        return report;
    }

    protected override void Awake()
    {
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Register<RequestShowResult>(HandleShowResult);
        DomainEvents.Register<OnGameFinished>(HandleGameFinished);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Unregister<RequestShowResult>(HandleShowResult);
        DomainEvents.Unregister<OnGameFinished>(HandleGameFinished);
    }

    /// <summary>The machine's monotonic clock in nanoseconds, the same in every process.</summary>
    public static long MonotonicNanoseconds => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    private static string Id(DemoScene? racer) => racer is null ? "none" : racer.ViewId.ToString(CultureInfo.InvariantCulture);

    private static string OneWord(string text) => string.Concat(text.Select(c => char.IsWhiteSpace(c) || c is '|' or ':' or '=' ? '_' : c));

    private void HandleGameStarted(OnGameStarted e)
    {
        m_racing = true;
        m_startedAt = m_nextPosition = Time.CurrentTime;
        m_coinsBefore = App.I?.UserCoins ?? 0;
        m_inGoal.Clear();
        var self = Match.Players.FirstOrDefault(p => !p.IsDestroyed && p.IsPlayerAndMine);
        m_write($"RACE-START ns={MonotonicNanoseconds} master={Match.IsMasterClient} self={Id(self)} " +
            $"racers={string.Join("|", Match.Players.Select(p => $"{Id(p)}:{OneWord(p.PlayerNickName)}:{(p.IsBot ? "bot" : "player")}"))}");
    }

    private void HandlePlayerWon(OnPlayerWon e)
    {
        m_racing = false;
        m_won = Match.Players.Any(p => !p.IsDestroyed && p.IsPlayerAndMine && p.ViewId == e.WinnerId);
        m_write($"WIN id={e.WinnerId} name={OneWord(e.Name)} holder={Id(Match.Gift?.CurrentOwner)}");
    }

    /// <summary>The result list is filled by the same request; it is read a frame later, once it shows.</summary>
    private void HandleShowResult(RequestShowResult e) => StartSequence(ReportResultsNextFrame());

    private System.Collections.IEnumerator ReportResultsNextFrame()
    {
        yield return null;
        var rows = GameObject.FindObjectOfType<ResultsDisplay>()?.Rows.Where(r => r.Cell.ActiveSelf)
            .Select(r => OneWord(r.Name.Value) + (r.IsWinnerIcon.ActiveSelf ? "*" : "") + (r.SelfNameBG.ActiveSelf ? "@" : "")) ?? Array.Empty<string>();
        m_write($"RESULT rows={string.Join("|", rows)}");
        m_write($"COINS before={m_coinsBefore} after={App.I?.UserCoins ?? 0} won={m_won}");
    }

    private void HandleGameFinished(OnGameFinished e) => m_write("FINISHED");

    protected override void LateUpdate()
    {
        bool master = Match.IsMasterClient;
        if (Match.Room.InRoom && m_wasMaster != master)
        {
            if (m_wasMaster is not null) m_write($"MASTER me={master}");
            m_wasMaster = master;
        }
        if (!m_racing) return;
        if (Match.Gift is { } egg)
        {
            string line = $"EGG owner={Id(egg.CurrentOwner)} state={egg.State.CurrentValue}";
            if (line != m_lastEgg) m_write(m_lastEgg = line);
        }
        if (GameObject.FindObjectOfType<GoalLocationController>() is { } goal)
        {
            foreach (var racer in Match.Players)
            {
                if (racer.IsDestroyed || !goal.IsWatching(racer)) { m_inGoal.Remove(racer); continue; }
                if (m_inGoal.Add(racer)) m_write($"GOAL id={Id(racer)} egg={racer.OwnedGift.CurrentValue is not null}");
            }
        }
        if (Time.CurrentTime >= m_nextPosition)
        {
            m_nextPosition += POSITION_INTERVAL;
            var at = Match.Players.Where(p => !p.IsDestroyed).Select(p =>
                $"{Id(p)}:{p.Transform.Position.X.ToString("0.0", CultureInfo.InvariantCulture)}");
            m_write($"POS t={(Time.CurrentTime - m_startedAt).ToString("0.0", CultureInfo.InvariantCulture)} {string.Join("|", at)}");
        }
    }
}
