using Engine;
using R3;

/// <summary>
/// The goal: a trigger area that decides the winner. In local play and the tutorial any racer that
/// enters wins at once; in a networked match a racer inside the goal holding the egg proposes its
/// win to the master client, which accepts the first claim and announces it to all.
/// </summary>
public sealed class GoalLocationController : Behaviour, ITriggerReceiver2D, INetworkedRule
{
    private readonly Dictionary<DemoScene, IDisposable> m_watchedPlayers = new();
    private bool m_isGameEnded;
    private MatchContext? m_match;

    public bool IsGameEnded => m_isGameEnded;
    public int WatchedCount => m_watchedPlayers.Count;
    /// <summary>Whether the racer is inside the goal's area (and the race goes on).</summary>
    public bool IsWatching(DemoScene racer) => m_watchedPlayers.ContainsKey(racer);
    /// <summary>The match the goal decides: the one it was configured with, otherwise the process's.</summary>
    public MatchContext Match { get => m_match ?? GameManager.I.Match; set => m_match = value; }

    /// <summary>The goal's calls to the room: its link's (a test may give its own).</summary>
    public IGoalRemoteCalls? RemoteCalls { get; set; }

    private IGoalRemoteCalls Calls => RemoteCalls ?? throw new InvalidOperationException($"The goal '{GameObject.Name}' has no link; its calls cannot reach the room.");

    protected override void Awake() => DomainEvents.Register<RequestWinTheRace>(HandleRequestWinTheRace);

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<RequestWinTheRace>(HandleRequestWinTheRace);
        DisposeAll();
    }

    public void OnTriggerEnter2D(Collider2D other) => OnBodyEntered(other.GameObject);

    public void OnTriggerExit2D(Collider2D other) => OnBodyExited(other.GameObject);

    /// <summary>A body entered the goal's area.</summary>
    public void OnBodyEntered(GameObject body)
    {
        if (m_isGameEnded) return;
        var racer = body.GetComponentInParent<DemoScene>();
        if (racer is null) return;
        WatchPlayer(racer);
        EvaluateWin(racer);
    }

    public void OnBodyExited(GameObject body)
    {
        if (m_isGameEnded) return;
        var racer = body.GetComponentInParent<DemoScene>();
        if (racer is not null) UnwatchPlayer(racer);
    }

    public void WatchPlayer(DemoScene racer)
    {
        if (m_watchedPlayers.ContainsKey(racer)) return;
        // Skip the current value: the entry itself was just evaluated.
        m_watchedPlayers[racer] = racer.OwnedGift.Skip(1).Subscribe(_ => EvaluateWin(racer));
    }

    public void UnwatchPlayer(DemoScene racer)
    {
        if (m_watchedPlayers.Remove(racer, out var sub)) sub.Dispose();
    }

    public void DisposeAll()
    {
        foreach (var sub in m_watchedPlayers.Values) sub.Dispose();
        m_watchedPlayers.Clear();
    }

    public void EvaluateWin(DemoScene racer)
    {
        if (m_isGameEnded) return;
        if (Match.IsLocalPlayOrTutorial)
        {
            m_isGameEnded = true;
            DisposeAll();
            DomainEvents.Raise(new OnPlayerWon(racer.ViewId, racer.PlayerNickName, racer.CharacterType, racer.PetType));
            return;
        }
        if (racer.OwnedGift.CurrentValue is not null) TryExecuteWin(racer);
    }

    public void TryExecuteWin(DemoScene racer) =>
        Calls.SendMasterTryPlayerWon(racer.ViewId, racer.PlayerNickName, racer.CharacterType, racer.PetType);

    /// <summary>
    /// A claim to the master client. The first claim for a racer that holds the egg here, at the goal as this client
    /// sees it, ends the race for all, announced with the racer's own name, character and pet; any other claim is
    /// dropped (logged). The master client's own goal sees every racer too, so a claim refused for a late picture of
    /// the racer is made again from here when the racer enters.
    /// </summary>
    public void RPCMasterTryPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType)
    {
        if (!Match.IsMasterClient || m_isGameEnded) return;
        var racer = Match.FindPlayer(winnerId);
        string? refusal = racer is null ? "there is no such racer"
            : racer.OwnedGift.CurrentValue is null ? "the racer does not hold the egg"
            : !IsAtGoal(racer) ? "the racer is not at the goal"
            : null;
        if (refusal is not null)
        {
            Debug.LogWarning($"Win claim for racer {winnerId} refused: {refusal}.");
            return;
        }
        AnnounceWin(winnerId, racer!.PlayerNickName, racer.CharacterType, racer.PetType);
    }

    /// <summary>The master client ends the race here at once, then tells everyone (its own copy coming back is skipped by the link).</summary>
    private void AnnounceWin(int winnerId, string name, CharacterType characterType, PetType petType)
    {
        RPCPlayerWon(winnerId, name, characterType, petType);
        Calls.SendPlayerWon(winnerId, name, characterType, petType);
    }

    /// <summary>How far outside the goal's area a racer may be seen and still have entered it on its own client.</summary>
    public const float CLAIM_SLACK = 6f;

    private bool IsAtGoal(DemoScene racer)
    {
        // A goal without an area (a test's) cannot place racers.
        if (GetComponent<Collider2D>() is not { } area) return true;
        var b = area.Bounds;
        var p = racer.Transform.Position;
        return p.X >= b.Min.X - CLAIM_SLACK && p.X <= b.Max.X + CLAIM_SLACK && p.Y >= b.Min.Y - CLAIM_SLACK && p.Y <= b.Max.Y + CLAIM_SLACK;
    }

    /// <summary>The winner the master client announced (applied on the master client when it decided).</summary>
    public void RPCPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType)
    {
        if (m_isGameEnded) return;
        m_isGameEnded = true;
        DisposeAll();
        DomainEvents.Raise(new OnPlayerWon(winnerId, name, characterType, petType));
    }

    /// <summary>
    /// A declared winner (the debug win): decided here when this client decides alone, announced by the master client,
    /// and otherwise claimed like any win (so it counts only for a holder of the egg at the goal).
    /// </summary>
    public void HandleRequestWinTheRace(RequestWinTheRace e)
    {
        var p = e.Player;
        if (Match.IsLocalPlayOrTutorial || !Match.IsConnected) RPCPlayerWon(p.ViewId, p.PlayerNickName, p.CharacterType, p.PetType);
        else if (Match.IsMasterClient)
        {
            if (!m_isGameEnded) AnnounceWin(p.ViewId, p.PlayerNickName, p.CharacterType, p.PetType);
        }
        else Calls.SendMasterTryPlayerWon(p.ViewId, p.PlayerNickName, p.CharacterType, p.PetType);
    }

    public void EndGame()
    {
        m_isGameEnded = true;
        DisposeAll();
    }
}
