using System.Diagnostics;
using System.Globalization;
using Engine;
using R3;

/// <summary>
/// A development report of the race as this client shows it, one line on the standard output per thing that happens
/// (<c>--race-report</c>; test clients read it): the start with a clock every process on the machine shares, the
/// racers, every racer taking the egg and losing it, racers entering the goal, the master client, where the racers are each second, the
/// winner, the result rows and this player's coins.
/// </summary>
/// <remarks>
/// Lines: <c>RACE-START ns=.. master=.. self=ID</c>, <c>ENTRANT id=ID name=NAME bot=..</c> (once its name is known here),
/// <c>HOLD id=ID</c> and <c>DROP id=ID</c>,
/// <c>GOAL id=ID egg=true|false</c>, <c>MASTER actor=N me=..</c>, <c>POS t=.. ID:X|..</c>, <c>WIN id=ID name=NAME holder=ID|none</c>,
/// <c>RESULT rows=NAME[*][@]|..</c> (<c>*</c> the crown, <c>@</c> this player's own row), <c>COINS before=N after=N won=..</c>,
/// <c>FINISHED</c> (the result panel comes in).
/// </remarks>
public sealed class RaceReport : Behaviour
{
    public const float POSITION_INTERVAL = 1f;

    private Action<string> m_write = line => { Console.Out.WriteLine(line); Console.Out.Flush(); };
    private readonly HashSet<DemoScene> m_inGoal = new();
    private readonly Dictionary<DemoScene, IDisposable> m_holding = new();
    private readonly HashSet<DemoScene> m_named = new();
    private int? m_master;
    private bool m_racing;
    private float m_startedAt;
    private float m_nextPosition;
    private int m_coinsBefore;
    private bool m_won;
    private float m_finishedAt = -1f;
    private bool m_started;

    private static MatchContext Match => GameManager.I.Match;

    /// <summary>Seconds since the current race started here; negative before the first start.</summary>
    public float RaceTime => m_started ? Time.CurrentTime - m_startedAt : -1f;
    /// <summary>Seconds since the result panel of the last race came in; negative before that.</summary>
    public float SecondsSinceFinished => m_finishedAt < 0f ? -1f : Time.CurrentTime - m_finishedAt;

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
        foreach (var watch in m_holding.Values) watch.Dispose();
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
        m_racing = m_started = true;
        m_finishedAt = -1f;
        m_startedAt = m_nextPosition = Time.CurrentTime;
        m_coinsBefore = App.I?.UserCoins ?? 0;
        m_inGoal.Clear();
        var self = Match.Players.FirstOrDefault(p => !p.IsDestroyed && p.IsPlayerAndMine);
        m_write($"RACE-START ns={MonotonicNanoseconds} master={Match.IsMasterClient} self={Id(self)}");
        m_named.Clear();
        WatchHolders();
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

    private void HandleGameFinished(OnGameFinished e)
    {
        m_finishedAt = Time.CurrentTime;
        m_write("FINISHED");
    }

    /// <summary>Every racer's hold on the egg is watched as it changes, so two changes within a frame are both told.</summary>
    private void WatchHolders()
    {
        foreach (var racer in Match.Players)
        {
            // Another client's racer gets its name from its owner's stream, a moment after it appears.
            if (!racer.IsDestroyed && racer.PlayerNickName.Length > 0 && m_named.Add(racer))
                m_write($"ENTRANT id={Id(racer)} name={OneWord(racer.PlayerNickName)} bot={racer.IsBot}");
            if (racer.IsDestroyed || m_holding.ContainsKey(racer)) continue;
            string id = Id(racer);
            m_holding[racer] = racer.OwnedGift.Skip(1).Subscribe(egg =>
            {
                if (m_racing) m_write(egg is null ? $"DROP id={id}" : $"HOLD id={id}");
            });
        }
        foreach (var gone in m_holding.Keys.Where(r => r.IsDestroyed).ToList())
        {
            m_holding[gone].Dispose();
            m_holding.Remove(gone);
        }
    }

    protected override void LateUpdate()
    {
        int master = Match.Room.MasterActorNumber;
        if (Match.Room.InRoom && m_master != master)
        {
            if (m_master is not null) m_write($"MASTER actor={master} me={Match.IsMasterClient}");
            m_master = master;
        }
        if (!m_racing) return;
        WatchHolders();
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
