/*
 * Sends competing requests from two peers to the game, which is the master client, and checks that
 * one outcome is applied and announced. The constructor records the RPCs both peers receive in one
 * list, and Heard filters it by peer and method so that announcements can be counted per client.
 * Tests wait with Run for the first outcome, then use RunFor to give an unwanted second one time
 * to appear.
 */
using System.Numerics;
using Engine;
using Network;

/// <summary>The master client's arbitration over the real room server: two proposals at once give one outcome, announced to all.</summary>
public sealed class RaceArbitrationTests : RoomServerTestBase
{
    private readonly NetworkService m_second;
    private readonly List<(string Peer, RpcEvent Call)> m_heard = new();

    public RaceArbitrationTests()
    {
        m_second = AddPeer("second");
        // Subscribed in the constructor, before a test enters the room, so no announcement can
        // arrive unrecorded.
        m_peer.RpcReceived += e => m_heard.Add(("peer", e));
        m_second.RpcReceived += e => m_heard.Add(("second", e));
    }

    private List<RpcEvent> Heard(string peer, string method) => m_heard.Where(h => h.Peer == peer && h.Call.Method == method).Select(h => h.Call).ToList();

    /// <summary>
    /// Starts the egg by calling its handler directly rather than raising the event, so other
    /// listeners do not see a game start.
    /// </summary>
    private GiftController Egg(Vector3 at)
    {
        var egg = GiftTemplate.Build(null!, at);
        egg.HandleGameStarted(new OnGameStarted());
        Frame();
        return egg;
    }

    [Fact]
    public void Two_claims_for_the_egg_in_the_same_moment_give_it_to_the_first_and_everyone_hears_of_that_one_only()
    {
        InRoomAsMaster();
        var egg = Egg(Vector3.Zero);
        var first = PeerRacer(m_peer, new Vector3(-3f, 0f, 0f));
        var second = PeerRacer(m_second, new Vector3(3f, 0f, 0f));

        // Both claims are sent with no frame run between them, so neither peer has heard an
        // outcome when it claims.
        m_peer.Rpc(SceneViewIds.GIFT, nameof(GiftController.RPCMasterTryGiftOwned), RpcTarget.MasterClient, 0, first.ViewId);
        m_second.Rpc(SceneViewIds.GIFT, nameof(GiftController.RPCMasterTryGiftOwned), RpcTarget.MasterClient, 0, second.ViewId);
        Run(() => Heard("peer", nameof(GiftController.RPCGiftOwned)).Count > 0 && Heard("second", nameof(GiftController.RPCGiftOwned)).Count > 0, "the outcome");
        RunFor(30);

        var announced = Assert.Single(Heard("peer", nameof(GiftController.RPCGiftOwned)));
        Assert.Single(Heard("second", nameof(GiftController.RPCGiftOwned)));
        // The first argument is the winner's view id. Either racer may win, as the order of
        // arrival is not fixed here, but the announcement and the master client's own egg must
        // name the same one.
        int winner = (int)announced.Args[0]!;
        Assert.Contains(winner, new[] { first.ViewId, second.ViewId });
        Assert.Equal(winner, egg.CurrentOwner?.ViewId);
        Assert.Equal(GiftState.Owned, egg.State.CurrentValue);
    }

    [Fact]
    public void Two_clients_reporting_the_same_win_end_the_race_once()
    {
        InRoomAsMaster();
        var holder = PeerRacer(m_peer, new Vector3(40f, 0f, 0f));
        var egg = Egg(new Vector3(40f, 0f, 0f));
        // Gives the egg to the racer directly on the master client, because a win claimed without
        // holding it is refused.
        egg.RPCMasterTryGiftOwned(holder.ViewId);
        var goal = new GameObject("Goal");
        goal.Transform.Position = new Vector3(40f, 0f, 0f);
        goal.AddComponent<GoalLocationController>();
        goal.AddComponent<GoalNetworkLink>();
        goal.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 4f);
        var wins = new List<OnPlayerWon>();
        void Won(OnPlayerWon e) => wins.Add(e);
        DomainEvents.Register<OnPlayerWon>(Won);
        Frame();

        // Both reports name the same holder, though the racer was created for m_peer alone.
        foreach (var peer in new[] { m_peer, m_second })
            peer.Rpc(SceneViewIds.GOAL, nameof(GoalLocationController.RPCMasterTryPlayerWon), RpcTarget.MasterClient, 0,
                holder.ViewId, "", (int)CharacterType.Alpace, (int)PetType.None);
        Run(() => wins.Count > 0, "the win");
        RunFor(30);

        Assert.Single(wins);
        Assert.Equal(holder.ViewId, wins[0].WinnerId);
        Assert.Single(Heard("peer", nameof(GoalLocationController.RPCPlayerWon)));
        Assert.Single(Heard("second", nameof(GoalLocationController.RPCPlayerWon)));
        DomainEvents.Unregister<OnPlayerWon>(Won);
    }

    [Fact]
    public void The_master_clients_own_announcement_coming_back_through_the_room_is_not_applied_again()
    {
        InRoomAsMaster();
        var holder = PeerRacer(m_peer, new Vector3(20f, 0f, 0f));
        var egg = Egg(new Vector3(20f, 0f, 0f));
        egg.RPCMasterTryGiftOwned(holder.ViewId);
        var losses = new List<OnGiftLost>();
        void Lost(OnGiftLost e) => losses.Add(e);
        DomainEvents.Register<OnGiftLost>(Lost);

        // The master client applies the loss at once: the event and the cooldown are checked
        // before another frame runs.
        egg.TryLostByPlayer(new Vector3(0f, 1f, 0f));
        Assert.Single(losses);
        Assert.Equal(GiftState.Cooldown, egg.State.CurrentValue);
        // Once the peer has heard the call, the room has passed it on; the frames after that leave
        // time for a returning copy to raise a second loss.
        Run(() => Heard("peer", nameof(GiftController.RPCGiftLost)).Count == 1, "the announcement reaches the others");
        RunFor(20);
        Assert.Single(losses);
        DomainEvents.Unregister<OnGiftLost>(Lost);
    }
}
