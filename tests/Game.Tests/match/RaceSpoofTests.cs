/*
 * Sends calls and streamed state as a peer and checks what the master client makes of them. Race
 * sets up both racers, the goal and the egg, so it must run before those fields are read; PeerCall
 * and Attack then send RPCs in the peer's name. The theory takes from each row a spoof's name, the
 * peer's distance and a piece of the expected log line, and the name picks the call in the switch.
 * The other two tests cover an honest punch and state streamed by a client that does not own the
 * racer.
 */
using System.Numerics;
using Engine;
using Network;

/// <summary>
/// What a dishonest peer sends in a race, over the real room server: the game (the master client, with its own racer,
/// the goal and the egg) refuses each call with one log line and its state stays as it was; the honest form of the
/// same hit is taken.
/// </summary>
public sealed class RaceSpoofTests : RoomServerTestBase
{
    private static readonly Vector3 RIGHT = new(1f, 0f, 0f);
    private readonly List<OnPlayerWon> m_wins = new();
    /// <summary>
    /// This field and the next three are null until Race fills them; the streaming test does not
    /// call Race and leaves them alone.
    /// </summary>
    private DemoScene m_own = null!;
    private DemoScene m_peerRacer = null!;
    private GoalLocationController m_goal = null!;
    private GiftController m_egg = null!;

    public RaceSpoofTests() => DomainEvents.Register<OnPlayerWon>(Won);

    private void Won(OnPlayerWon e) => m_wins.Add(e);

    public override void Dispose()
    {
        // Pairs with the constructor's registration, so this instance does not go on collecting
        // wins after its test.
        DomainEvents.Unregister<OnPlayerWon>(Won);
        base.Dispose();
    }

    /// <summary>The game is master with its racer at the origin, the goal and the egg beside it; the peer's racer stands <paramref name="peerAt"/> away.</summary>
    private void Race(float peerAt)
    {
        InRoomAsMaster();
        m_own = OwnRacer(Vector3.Zero);
        m_peerRacer = PeerRacer(m_peer, new Vector3(peerAt, 0f, 0f));
        var goal = new GameObject("Goal");
        // With the peer at x = 2 the goal is one unit away and its box is 4 wide, so distance is
        // not what the refused win claim should fail on.
        goal.Transform.Position = new Vector3(3f, 0f, 0f);
        m_goal = goal.AddComponent<GoalLocationController>();
        goal.AddComponent<GoalNetworkLink>();
        goal.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 4f);
        // Thirty units above the racers, out of their reach, so the egg stays unowned unless a
        // call changes that.
        m_egg = GiftTemplate.Build(null!, new Vector3(0f, 30f, 0f));
        m_egg.HandleGameStarted(new OnGameStarted());
        Frame();
    }

    private void PeerCall(int viewId, string method, RpcTarget target, params object?[] args) =>
        m_peer.Rpc(viewId, method, target, 0, args);

    /// <summary>
    /// The view the call travels on is separate from the racer ids inside it, so a test can make
    /// them disagree: Attack(theirs, own, ...) goes out on the peer's view but names the game's
    /// racer as the puncher.
    /// </summary>
    private void Attack(int viewId, int attacker, int defender, Vector3 direction, float force) =>
        PeerCall(viewId, nameof(DemoScene.RPCPlayerAttacked), RpcTarget.All, attacker, defender, direction, force, false);

    /// <summary>
    /// Each name must match a case of the switch exactly; a row without one would send nothing and
    /// wait in vain for its log line.
    /// </summary>
    public static TheoryData<string, float, string> Spoofs => new()
    {
        { "a punch sent on another player's racer", 2f, "not its controller" },
        { "a punch on its own view speaking for another racer", 2f, "speaks for racer" },
        { "a stun from across the course", 40f, "beyond a punch's" },
        { "a direction that is not a number", 2f, "not finite" },
        { "a huge force", 2f, "outside 0..12" },
        { "a force that is not a number", 2f, "outside 0..12" },
        { "a troll kick from a player", 2f, "not its controller" },
        { "dash energy handed out by a player", 2f, "not the master client" },
        { "a win claimed without the egg", 2f, "does not hold the egg" },
        { "the egg given away by a player", 2f, "not the master client" },
    };

    [Theory]
    [MemberData(nameof(Spoofs))]
    public void A_dishonest_call_is_refused_with_one_line_and_changes_nothing(string spoof, float peerAt, string line)
    {
        Race(peerAt);
        int own = m_own.ViewId, theirs = m_peerRacer.ViewId;
        switch (spoof)
        {
            // View and puncher agree, but both are the game's racer, which the sending peer does
            // not control.
            case "a punch sent on another player's racer": Attack(own, own, theirs, RIGHT, 12f); break;
            // The peer does control this view, so the refusal has to come from the puncher's id.
            case "a punch on its own view speaking for another racer": Attack(theirs, own, theirs, RIGHT, 12f); break;
            // The ids, direction and force are those of the honest punch; the distance of 40
            // instead of 2 is what must stop it.
            case "a stun from across the course": Attack(theirs, theirs, own, -RIGHT, 12f); break;
            // One NaN component is enough to spoil the vector; the other two are ordinary zeros.
            case "a direction that is not a number": Attack(theirs, theirs, own, new Vector3(float.NaN, 0f, 0f), 12f); break;
            case "a huge force": Attack(theirs, theirs, own, -RIGHT, 1e6f); break;
            // NaN compares false with both bounds, so a check for below 0 or above 12 alone would
            // let it through.
            case "a force that is not a number": Attack(theirs, theirs, own, -RIGHT, float.NaN); break;
            // The racer is puncher and target at once, and the force of 10 is within range, so
            // control of the view is what has to decide.
            case "a troll kick from a player": Attack(own, own, own, Vector3.UnitY, 10f); break;
            case "dash energy handed out by a player":
                // Names the peer's own racer as the one to be charged, but sends the call itself
                // instead of leaving it to the master client.
                PeerCall(own, nameof(DemoScene.RPCDashEnergyCharged), RpcTarget.All, theirs, Vector3.Zero, RIGHT);
                break;
            case "a win claimed without the egg":
                PeerCall(SceneViewIds.GOAL, nameof(GoalLocationController.RPCMasterTryPlayerWon), RpcTarget.MasterClient, theirs, "Peer", (int)CharacterType.Cat, (int)PetType.None);
                break;
            case "the egg given away by a player":
                // This call announces an outcome rather than asking for one, so sending it to all
                // would bypass the master client's decision.
                PeerCall(SceneViewIds.GIFT, nameof(GiftController.RPCGiftOwned), RpcTarget.All, theirs);
                break;
        }
        // The refusal comes back through the room's tick; then a few more frames in which nothing may change.
        Run(() => Lines(LogLevel.Warning).Any(l => l.Contains(line)), "the refusal's line");
        RunFor(30);

        Assert.Single(Lines(LogLevel.Warning), l => l.Contains(line));
        // Both racers are checked, since the first two spoofs name the peer's racer as the one
        // hit.
        Assert.All(new[] { m_own, m_peerRacer }, r => Assert.Equal(CharacterState.Normal, r.State));
        Assert.Empty(m_wins);
        Assert.False(m_goal.IsGameEnded);
        Assert.Null(m_egg.CurrentOwner);
        Assert.Equal(GiftState.Unowned, m_egg.State.CurrentValue);
    }

    [Fact]
    public void The_honest_punch_from_beside_the_racer_stuns_it_and_earns_the_puncher_energy()
    {
        // The punch below has the same arguments as the stun from across the course; standing at 2
        // instead of 40 is the whole difference.
        Race(peerAt: 2f);
        var energy = new List<OnDashEnergyCharged>();
        void Charged(OnDashEnergyCharged e) => energy.Add(e);
        DomainEvents.Register<OnDashEnergyCharged>(Charged);
        Attack(m_peerRacer.ViewId, m_peerRacer.ViewId, m_own.ViewId, -RIGHT, 12f);
        Run(() => m_own.State == CharacterState.Stunned, "the honest hit lands");
        // The master client hands the energy out through the room; it comes back here too.
        Run(() => energy.Count == 1, "the puncher's energy");
        Assert.Equal(m_peerRacer.ViewId, energy[0].ChargePlayerId);
        // The force of 12 is the top of the allowed range and must pass without a warning.
        Assert.Empty(Lines(LogLevel.Warning));
        DomainEvents.Unregister<OnDashEnergyCharged>(Charged);
    }

    [Fact]
    public void State_streamed_for_another_players_racer_is_dropped_by_the_room_and_by_the_racer_itself()
    {
        var other = AddPeer("other");
        InRoomAsMaster();
        var theirs = PeerRacer(other, new Vector3(5f, 0f, 0f));
        // Time runs on through both loops: the owner's entries carry about 1.05 to 1.25 and the
        // foreign ones 1.30 to 1.50, so the latter are newer and cannot be dropped merely for
        // being old.
        float t = 1f;
        for (int i = 0; i < 5; i++) Stream(other, theirs.ViewId, t += 0.05f, RacerEntry(new Vector3(5f, 0f, 0f), "Other", CharacterType.Penguin));
        // Proves that streaming works before the test relies on a stream having no effect.
        Run(() => theirs.PlayerNickName == "Other", "the owner's own entries");

        // The room passes only the owner's entries on.
        for (int i = 0; i < 5; i++) Stream(m_peer, theirs.ViewId, t += 0.05f, RacerEntry(new Vector3(-30f, 0f, 0f), "Hijacked", CharacterType.Cat, CharacterState.Stunned));
        RunFor(30);
        Assert.Equal(("Other", CharacterState.Normal), (theirs.PlayerNickName, theirs.State));
        Assert.Equal(new Vector3(5f, 0f, 0f), theirs.Transform.Position);

        // Had it passed them, the racer would take its state from its owner only, and say so once.
        var writer = new WireWriter();
        var stream = NetworkStream.ForWriting(writer, t);
        foreach (var value in RacerEntry(new Vector3(-30f, 0f, 0f), "Hijacked", CharacterType.Cat, CharacterState.Stunned)) stream.SendNext(value);
        var link = theirs.GetComponent<RacerNetworkLink>()!;
        // Hands the entry straight to the racer's link, past the room, with m_peer as the sender.
        // It does so three times, at t, t + 1 and t + 2, so the single warning below shows that
        // repeats are not logged again.
        for (int i = 0; i < 3; i++) link.OnNetworkSerialize(NetworkStream.ForReading(writer.ToArray(), t + i, m_peer.LocalPlayer.ActorNumber));
        RunFor(10);
        Assert.Equal(("Other", CharacterState.Normal), (theirs.PlayerNickName, theirs.State));
        Assert.Equal(new Vector3(5f, 0f, 0f), theirs.Transform.Position);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("does not control view"));
    }
}
