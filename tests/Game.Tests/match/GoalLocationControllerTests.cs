/*
 * Tests how the goal turns a racer's arrival, a claim or a debug request into a win. Bodies enter
 * and leave by direct calls, not through physics. The tutorial's win is read from the OnPlayerWon
 * event, while networked results are read from recording implementations of IGoalRemoteCalls,
 * where "try" is a claim to the master client and "won" is the announcement of the result.
 */
using Engine;

public class GoalLocationControllerTests : GameTestBase
{
    /// <summary>
    /// Does nothing when called; these tests depend only on OwnedGift holding an egg or null.
    /// </summary>
    private sealed class FakeEgg : IRacerEgg
    {
        public void TryLostByPlayer(System.Numerics.Vector3 force) { }
        public void RecheckColliders() { }
    }

    private sealed class Calls : IGoalRemoteCalls
    {
        public readonly List<string> Sent = new();
        public void SendMasterTryPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType) => Sent.Add($"try:{winnerId}");
        public void SendPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType) => Sent.Add($"won:{winnerId}");
    }

    private readonly List<OnPlayerWon> m_won = new();
    private void HandlePlayerWon(OnPlayerWon e) => m_won.Add(e);

    private static (GoalLocationController goal, DemoScene racer) Build()
    {
        var goal = new GameObject("Goal").AddComponent<GoalLocationController>();
        var racer = new GameObject("Racer").AddComponent<DemoScene>();
        Frame();
        return (goal, racer);
    }

    [Fact]
    public void In_the_tutorial_entering_without_the_egg_wins_once()
    {
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        var (goal, racer) = Build();
        goal.OnBodyEntered(racer.GameObject);
        // The second entry must raise no further event, because the first has already ended the
        // game. The zero WatchedCount below shows that the racer is not left under watch after its
        // win.
        goal.OnBodyEntered(racer.GameObject);
        Assert.Single(m_won);
        Assert.Equal(racer.ViewId, m_won[0].WinnerId);
        Assert.True(goal.IsGameEnded);
        Assert.Equal(0, goal.WatchedCount);
    }

    [Fact]
    public void Networked_racer_inside_without_egg_claims_when_it_snatches_it_and_stops_being_watched_when_it_leaves()
    {
        GameSettings.I.IsLocalPlay = false;
        var (goal, racer) = Build();
        var calls = new Calls();
        goal.RemoteCalls = calls;
        goal.OnBodyEntered(racer.GameObject);
        Assert.Empty(calls.Sent);
        // No frame and no new entry comes between this assignment and the claim, so the goal has
        // to react to the change of OwnedGift itself while the racer is inside.
        racer.OwnedGift.Value = new FakeEgg();
        Assert.Equal(new[] { $"try:{racer.ViewId}" }, calls.Sent);

        goal.OnBodyExited(racer.GameObject);
        // Cleared first so that the next assignment is a real change from no egg to an egg. If the
        // goal still watched the racer after it left, a second claim would be sent and
        // Assert.Single would fail.
        racer.OwnedGift.Value = null;
        racer.OwnedGift.Value = new FakeEgg();
        Assert.Single(calls.Sent);
    }

    private sealed class NamedCalls : IGoalRemoteCalls
    {
        public readonly List<string> Sent = new();
        public void SendMasterTryPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType) => Sent.Add($"try:{winnerId}");
        /// <summary>
        /// Records the name and looks as well as the id, so the test can tell whether the announced
        /// values came from the claim or from the racer.
        /// </summary>
        public void SendPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType) => Sent.Add($"won:{winnerId}:{name}:{characterType}:{petType}");
    }

    [Fact]
    public void The_master_client_ends_the_race_on_the_first_claim_of_a_holder_at_the_goal_announced_with_its_own_values()
    {
        GameManager.I.Match.Room = new FakeRoom { IsConnected = true, IsMaster = true };
        var goal = new GameObject("Goal").AddComponent<GoalLocationController>();
        // Centred on the origin, the box spans x from -2 to 2. Empty at 1, Holder at 2 and Other
        // at 0 are therefore at the goal, and Far at 40 is not.
        goal.GameObject.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(4f, 5f);
        var calls = new NamedCalls();
        goal.RemoteCalls = calls;
        DemoScene Racer(string name, float x)
        {
            var racer = GameObject.Instantiate(new Template(name, () => RacerTemplates.BuildRacer(GameManager.I.Match))).GetComponent<DemoScene>()!;
            racer.Transform.Position = new System.Numerics.Vector3(x, 0f, 0f);
            racer.InitializeAsPlayer(CharacterType.Penguin, name, true);
            // Adds the racer to the match's players, so that a claim carrying its ViewId refers to
            // a known racer, unlike 424242 below.
            GameManager.I.Match.TryAddPlayer(racer);
            return racer;
        }
        var empty = Racer("Empty", 1f);
        var holderFarAway = Racer("Far", 40f);
        var holder = Racer("Holder", 2f);
        var other = Racer("Other", 0f);
        Frame();
        holderFarAway.OwnedGift.Value = new FakeEgg();
        holder.OwnedGift.Value = new FakeEgg();
        other.OwnedGift.Value = new FakeEgg();

        // Refused: no such racer, a racer without the egg, a holder nowhere near the goal here.
        goal.RPCMasterTryPlayerWon(424242, "Ghost", CharacterType.Cat, PetType.None);
        goal.RPCMasterTryPlayerWon(empty.ViewId, "Empty", CharacterType.Cat, PetType.None);
        goal.RPCMasterTryPlayerWon(holderFarAway.ViewId, "Far", CharacterType.Cat, PetType.None);
        Assert.Empty(calls.Sent);
        Assert.False(goal.IsGameEnded);
        Assert.Equal(3, Lines(LogLevel.Warning).Count(l => l.StartsWith("Win claim for racer") && l.Contains("refused")));

        // The claim's own name and looks are not taken on trust; a later claim, even a sound one, is dropped.
        goal.RPCMasterTryPlayerWon(holder.ViewId, "Somebody Else", CharacterType.Cat, PetType.Airplane);
        // Other holds an egg, stands at the goal and gives its own true values, so only the race
        // having ended can explain why this claim is dropped.
        goal.RPCMasterTryPlayerWon(other.ViewId, "Other", CharacterType.Penguin, PetType.None);
        Assert.Equal(new[] { $"won:{holder.ViewId}:Holder:Penguin:None" }, calls.Sent);
        Assert.True(goal.IsGameEnded);
    }

    [Theory]
    [InlineData(true, "won")]
    [InlineData(false, "try")]
    public void A_debug_win_is_announced_by_the_master_client_and_only_claimed_by_the_others(bool master, string sent)
    {
        GameManager.I.Match.Room = new FakeRoom { IsConnected = true, IsMaster = master };
        var (goal, racer) = Build();
        var calls = new Calls();
        goal.RemoteCalls = calls;
        // The racer has neither entered the goal nor taken an egg, so the request alone must cause
        // the message.
        DomainEvents.Raise(new RequestWinTheRace(racer));
        Assert.Equal(new[] { $"{sent}:{racer.ViewId}" }, calls.Sent);
        // The master client ends the race as it announces; another client has only sent a claim,
        // so its goal stays open.
        Assert.Equal(master, goal.IsGameEnded);
    }
}
