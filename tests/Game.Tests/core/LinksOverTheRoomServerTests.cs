using System.Numerics;
using Engine;
using Network;

/// <summary>
/// The links over the real room server on 127.0.0.1: this process is a game client (the engine loop, its network
/// system, the racer template and the goal with their links); a bare client is the other player and the master
/// client, and sends what a damaged or dishonest peer would.
/// </summary>
public sealed class LinksOverTheRoomServerTests : RoomServerTestBase
{
    private readonly List<OnPlayerWon> m_wins = new();

    public LinksOverTheRoomServerTests() => DomainEvents.Register<OnPlayerWon>(Won);

    private void Won(OnPlayerWon e) => m_wins.Add(e);

    public override void Dispose()
    {
        DomainEvents.Unregister<OnPlayerWon>(Won);
        base.Dispose();
    }

    [Fact]
    public void A_peers_damaged_entry_leaves_its_racer_where_it_was_and_a_sound_one_moves_it()
    {
        InRoomWithThePeerAsMaster();
        var info = m_peer.Instantiate(ResourceManager.NETWORK_TEMPLATE_PATH + RacerTemplates.BRINDLE_CHARACTER, Vector3.Zero, 0f, roomObject: false)!;
        Run(() => NetworkView.Find(info.ViewId) is not null, "the game builds the peer's racer");
        var racer = NetworkView.Find(info.ViewId)!.GetComponent<DemoScene>()!;
        Assert.False(racer.NetworkViewIsMine);

        float t = 1f;
        for (int i = 0; i < 10; i++) Stream(m_peer, info.ViewId, t += 0.05f, RacerEntry(new Vector3(6f, 2f, 0f), "Pen", CharacterType.Penguin));
        Run(() => racer.Transform.Position == new Vector3(6f, 2f, 0f) && racer.CharacterType == CharacterType.Penguin, "the sound entries arrive");

        // Cut short, mistyped, with a value left over, or not finite: nothing of it is shown.
        var damaged = new[]
        {
            RacerEntry(new Vector3(-40f, 0f, 0f), "Bad", CharacterType.Cat)[..^1],
            RacerEntry(new Vector3(-40f, 0f, 0f), "Bad", CharacterType.Cat).Select((v, i) => i == 5 ? "cat" : v).ToArray(),
            RacerEntry(new Vector3(-40f, 0f, 0f), "Bad", CharacterType.Cat).Append(7).ToArray(),
            RacerEntry(new Vector3(float.PositiveInfinity, 0f, 0f), "Bad", CharacterType.Cat),
        };
        foreach (var entry in damaged) Stream(m_peer, info.ViewId, t += 0.05f, entry);
        Run(() => Logged.Count(l => l.Message.Contains("the update is dropped")) >= 4, "the damaged entries arrive");
        RunFor(40);
        Assert.Equal(new Vector3(6f, 2f, 0f), racer.Transform.Position);
        Assert.Equal(("Pen", CharacterType.Penguin), (racer.PlayerNickName, racer.CharacterType));
        Assert.Equal(4, Logged.Count(l => l.Message.Contains("the update is dropped")));
    }

    [Fact]
    public void The_goal_takes_a_winner_from_the_master_client_only()
    {
        InRoomWithThePeerAsMaster();
        var goal = new GameObject("Goal");
        goal.AddComponent<GoalLocationController>();
        goal.AddComponent<GoalNetworkLink>();
        Frame();
        Assert.Equal(SceneViewIds.GOAL, goal.GetComponent<NetworkView>()!.ViewId);

        // This client is not the master: its own announcement comes back through the room and is refused.
        goal.GetComponent<GoalNetworkLink>()!.SendPlayerWon(1001, "cheat", CharacterType.Cat, PetType.None);
        Run(() => Logged.Any(l => l.Message.Contains(nameof(GoalLocationController.RPCPlayerWon)) && l.Message.Contains("ignored")), "the refusal");
        RunFor(30);
        Assert.Empty(m_wins);
        Assert.Contains(Logged, l => l.Message.Contains(nameof(GoalLocationController.RPCPlayerWon)) && l.Message.Contains("ignored"));

        m_peer.Rpc(SceneViewIds.GOAL, nameof(GoalLocationController.RPCPlayerWon), RpcTarget.All, 0, 1001, "Pen", (int)CharacterType.Penguin, (int)PetType.Duck);
        Run(() => m_wins.Count == 1, "the master's winner");
        Assert.Equal(new OnPlayerWon(1001, "Pen", CharacterType.Penguin, PetType.Duck), m_wins[0]);
    }
}
