using Engine;

public class GoalLocationControllerTests : GameTestBase
{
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
        racer.OwnedGift.Value = new FakeEgg();
        Assert.Equal(new[] { $"try:{racer.ViewId}" }, calls.Sent);

        goal.OnBodyExited(racer.GameObject);
        racer.OwnedGift.Value = null;
        racer.OwnedGift.Value = new FakeEgg();
        Assert.Single(calls.Sent);
    }
}
