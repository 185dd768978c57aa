/*
 * Checks the limit on how many objects each player, and the room itself, may own. The first two
 * tests send raw messages to a CoreFixture and read the room's counts, the metrics and the
 * refusals sent back. The last one runs real clients in a TestCluster to show that a refused
 * object also disappears on the client that spawned it. In each, one owner goes past its share and
 * the test then checks what the others can still do.
 */
using System.Numerics;
using Network;

namespace Server.Tests;

/// <summary>Each player, and the room, owns at most an equal share of the room's objects, so one player's flood never blocks another's spawn.</summary>
public class ObjectBudgetTests
{
    /// <summary>
    /// These serve both as client ids and as actor numbers, which agree because A creates the room
    /// and B joins second.
    /// </summary>
    private const int A = 1, B = 2;

    private static CoreFixture RoomOfTwo()
    {
        var f = new CoreFixture();
        f.Connect(A, "A");
        f.Connect(B, "B");
        f.Create(A, "R");
        f.Join(B, "R");
        return f;
    }

    /// <summary>
    /// Each actor has its own block of view ids: index 1 of actor 2 is 2001. The room objects in
    /// these tests use ids below 1000.
    /// </summary>
    private static InstantiateMessage Own(int actor, int index) => new(actor * ProtocolLimits.VIEW_IDS_PER_ACTOR + index, "FX_Leaf", Vector3.Zero, 0, false);

    [Fact]
    public void A_flooding_player_is_refused_at_its_share_and_told_while_the_others_still_spawn()
    {
        var f = RoomOfTwo();
        var room = f.Core.Rooms["R"];
        int budget = room.ObjectBudget;
        Assert.Equal(ProtocolLimits.MAX_OBJECTS_PER_ROOM / 5, budget);

        // Indexes start at 1, so the last 20 sends exceed the share.
        for (int i = 1; i <= budget + 20; i++)
            f.Send(B, Own(B, i));
        Assert.Equal(budget, room.Objects.Count);
        Assert.Equal(20, f.Core.Metrics.ObjectsRefused);
        // A refusal is counted on its own and not as a dropped message.
        Assert.Equal(0, f.Core.Metrics.MessagesDropped);
        // The flooder hears of each refusal on its own room channel, for its current room.
        var refusals = f.Transport.Sent.Where(m => m.ClientId == B && m.Type == MessageType.InstantiateRefused).ToList();
        Assert.Equal(20, refusals.Count);
        Assert.All(refusals, m => Assert.Equal((TransportSettings.RoomChannelOf(B), f.SerialOf(B)), (m.Channel, m.Serial)));
        var r = new WireReader(refusals[0].Data.AsSpan(1));
        var first = InstantiateRefusedMessage.Read(ref r);
        // The first refused spawn is the one just after the share was used up, so refusals name
        // the exact object.
        Assert.Equal((B * 1000 + budget + 1, RoomErrorCode.TooManyObjects), (first.ViewId, first.Code));
        Assert.DoesNotContain(f.Transport.Sent, m => m.ClientId == A && m.Type == MessageType.InstantiateRefused);

        // The other player and the master's room objects have their own shares.
        f.Send(A, Own(A, 1));
        f.Send(A, new InstantiateMessage(500, "Brindle_Character", Vector3.Zero, 0, true));
        Assert.NotNull(room.FindObject(A * 1000 + 1));
        Assert.NotNull(room.FindObject(500));

        // A destroyed object gives its place back.
        f.Send(B, new DestroyMessage(B * 1000 + 1));
        // 999 is an index the flood is not expected to have reached. The refusal count staying at
        // 20 shows that this spawn was accepted.
        f.Send(B, Own(B, 999));
        Assert.NotNull(room.FindObject(B * 1000 + 999));
        Assert.Equal(20, f.Core.Metrics.ObjectsRefused);
    }

    [Fact]
    public void Room_objects_have_a_share_of_their_own_and_a_leaver_takes_its_objects_out_of_the_count()
    {
        var f = RoomOfTwo();
        var room = f.Core.Rooms["R"];
        // One spawn more than the share, so exactly one is refused.
        for (int i = 0; i < room.ObjectBudget + 1; i++)
            f.Send(A, new InstantiateMessage(500 + i, "Brindle_Character", Vector3.Zero, 0, true));
        Assert.Equal(room.ObjectBudget, room.RoomObjectCount);
        Assert.Equal(1, f.Core.Metrics.ObjectsRefused);
        // The room's share is full, yet the master's personal share is untouched.
        f.Send(A, Own(A, 1));
        Assert.Equal(1, room.FindPlayer(A)!.OwnedObjects);

        // The master leaves: its own object goes, the room objects stay (and stay within their share) for the next master.
        f.Core.OnDisconnected(A);
        Assert.Null(room.FindObject(A * 1000 + 1));
        Assert.Equal(room.ObjectBudget, room.RoomObjectCount);
        // B is master now, but the room's share is still full, so the refusal count rises from 1
        // to 2.
        f.Send(B, new InstantiateMessage(999, "Brindle_Character", Vector3.Zero, 0, true));
        Assert.Equal(2, f.Core.Metrics.ObjectsRefused);
    }

    [Fact]
    public void The_refused_client_forgets_the_object_and_hears_why()
    {
        using var cluster = new TestCluster();
        var (flooder, _) = cluster.CreateRoomWith("F", "900");
        var (other, _) = cluster.JoinWith("O", "900");
        var refused = new List<(int ViewId, RoomErrorCode Code)>();
        flooder.ObjectRefused += (viewId, code, _) => refused.Add((viewId, code));
        int budget = cluster.Server.Inspect(core => core.Rooms["900"].ObjectBudget);

        // Instantiate returns its object without waiting for the server, so this list also holds
        // the three that will be refused.
        var infos = Enumerable.Range(0, budget + 3).Select(_ => flooder.Instantiate("FX_Leaf", Vector3.Zero, 0, roomObject: false)!).ToList();
        flooder.Flush();
        cluster.PumpUntil(() => refused.Count == 3, "refusals");
        var mine = other.Instantiate("FX_Leaf", Vector3.One, 0, roomObject: false)!;
        cluster.PumpUntil(() => flooder.Objects.ContainsKey(mine.ViewId), "the other player's spawn reaches the flooder");

        // Refusals arrive in the order of the spawns and name the last three objects.
        Assert.Equal(infos.Skip(budget).Select(i => (i.ViewId, RoomErrorCode.TooManyObjects)), refused);
        Assert.All(infos.Skip(budget), i => Assert.False(flooder.Objects.ContainsKey(i.ViewId)));
        // The other client must hold exactly the accepted objects, so no refused spawn was passed
        // on to it.
        Assert.Equal(budget, other.Objects.Count(o => o.Value.OwnerActor == flooder.LocalPlayer.ActorNumber));
    }
}
