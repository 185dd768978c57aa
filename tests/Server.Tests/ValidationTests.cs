/*
 * Checks what the server core accepts from whom, using a fixture that feeds it messages and
 * records what it sends, with no sockets. Tests start from RoomOfTwo, where A is master and B is
 * not. One theory sends each bad message from B and expects a single counted drop and no other
 * effect; the facts after it cover the master's rights, partly refused batches, the rate limit and
 * the change of master. Drop counters begin at zero in each test because each builds its own
 * fixture.
 */
using System.Numerics;
using Network;

namespace Server.Tests;

public class ValidationTests
{
    /// <summary>
    /// Client ids, which equal the actor numbers here because A enters the room first and B second.
    /// </summary>
    private const int A = 1, B = 2;
    /// <summary>
    /// An actor's own views start at its number times 1000, so 1001 is A's and 2001 is B's. The
    /// room and scene views lie below 1000; the scene view is used without being instantiated.
    /// </summary>
    private const int A_OWN_VIEW = 1001, B_OWN_VIEW = 2001, ROOM_VIEW = 500, SCENE_VIEW = 3;

    /// <summary>A room "R" with master A (actor 1) and B (actor 2); A owns 1001 and room object 500, B owns 2001.</summary>
    private static CoreFixture RoomOfTwo()
    {
        // The order matters: A creates the room and so becomes actor 1 and master, and B joins as
        // actor 2.
        var f = new CoreFixture();
        f.Connect(A, "A");
        f.Connect(B, "B");
        f.Create(A, "R");
        f.Join(B, "R");
        f.Send(A, w => w.WriteMessage(new InstantiateMessage(A_OWN_VIEW, "Brindle_Character", Vector3.Zero, 0, false)));
        f.Send(A, w => w.WriteMessage(new InstantiateMessage(ROOM_VIEW, "Brindle_Character", Vector3.Zero, 0, true)));
        f.Send(B, w => w.WriteMessage(new InstantiateMessage(B_OWN_VIEW, "Brindle_Character", Vector3.Zero, 0, false)));
        // If the setup itself lost a message, the tests' drop counts would mislead, so it fails
        // here first.
        Assert.Equal(0, f.Core.Metrics.MessagesDropped);
        return f;
    }

    /// <summary>A batch from <paramref name="sender"/>; another player's view cannot even be named in it (keys are relative to the sender).</summary>
    private static void Stream(WireWriter w, int sender, params int[] viewIds)
    {
        // One body serves all the entries, since these tests turn on the view ids and not on the
        // values.
        var body = new WireWriter();
        StreamEntries.WriteBody(body, new object?[] { 1, 2, 3 });
        StreamBatch.Begin(w, 1f);
        foreach (int viewId in viewIds)
            StreamBatch.WriteEntry(w, viewId, sender, body.Span);
    }

    /// <summary>
    /// Each case should be wrong in one way only: "trailing bytes" is a destroy B may send, plus
    /// one byte. Lengths such as 65, 33 and 4097 have to stay above the server's limits; if a limit
    /// is raised, its case must grow too, or the message is accepted and the test fails. Cases that
    /// call Reset replace the writer's contents to build bytes the message types would not produce.
    /// </summary>
    public static TheoryData<string, Action<WireWriter>> BadMessagesFromB => new()
    {
        { "stream of another player's view", w => Stream(w, B, A_OWN_VIEW) },
        { "stream of a room view by a client that is not master", w => Stream(w, B, ROOM_VIEW) },
        { "stream of a scene view by a client that is not master", w => Stream(w, B, SCENE_VIEW) },
        { "destroy-all by a client that is not master", w => w.WriteSignal(MessageType.DestroyAll) },
        { "destroy of another player's object", w => w.WriteMessage(new DestroyMessage(A_OWN_VIEW)) },
        { "destroy of a room object by a client that is not master", w => w.WriteMessage(new DestroyMessage(ROOM_VIEW)) },
        { "room properties by a client that is not master", w => w.WriteMessage(new SetRoomPropertiesMessage(new PropertyTable { ["curScn"] = "Play" })) },
        { "room flags by a client that is not master", w => w.WriteMessage(new SetRoomFlagsMessage(false, false)) },
        { "properties of another player", w => w.WriteMessage(new SetPlayerPropertiesMessage(A, new PropertyTable { ["IS_READY"] = false })) },
        { "room object by a client that is not master", w => w.WriteMessage(new InstantiateMessage(501, "X", Vector3.Zero, 0, true)) },
        { "view id in another actor's range", w => w.WriteMessage(new InstantiateMessage(1002, "X", Vector3.Zero, 0, false)) },
        { "view id already in use", w => w.WriteMessage(new InstantiateMessage(B_OWN_VIEW, "X", Vector3.Zero, 0, false)) },
        { "non-finite position", w => w.WriteMessage(new InstantiateMessage(2002, "X", new Vector3(float.NaN, 0, 0), 0, false)) },
        { "call on an unknown view", w => w.WriteMessage(new RpcMessage(4242, "RPCX", RpcTarget.All, 0, Array.Empty<object?>())) },
        { "call to an absent player", w => w.WriteMessage(new RpcMessage(SCENE_VIEW, "RPCX", RpcTarget.Player, 9, Array.Empty<object?>())) },
        { "call with too many arguments", w => { w.WriteType(MessageType.Rpc); w.WriteInt(SCENE_VIEW); w.WriteString("RPCX"); w.WriteByte(0); w.WriteInt(0); w.WriteCount(17); for (int i = 0; i < 17; i++) w.WriteValue(i); } },
        { "too-long method name", w => w.WriteMessage(new RpcMessage(SCENE_VIEW, new string('M', 65), RpcTarget.All, 0, Array.Empty<object?>())) },
        { "too-long nickname", w => w.WriteMessage(new SetNicknameMessage(new string('n', 33))) },
        { "too many properties", w => w.WriteMessage(new SetPlayerPropertiesMessage(B, new PropertyTable(Enumerable.Range(0, 33).ToDictionary(i => $"k{i}", i => (object?)i)))) },
        { "too-long string value", w => w.WriteMessage(new SetPlayerPropertiesMessage(B, new PropertyTable { ["k"] = new string('x', 4097) })) },
        { "message above the size limit", w => { w.Reset().WriteType(MessageType.Rpc); w.WriteRaw(new byte[ProtocolLimits.MAX_MESSAGE_BYTES]); } },
        { "truncated message", w => { w.WriteMessage(new RpcMessage(SCENE_VIEW, "RPCX", RpcTarget.All, 0, new object?[] { 5 })); var keep = w.ToArray()[..^1]; w.Reset().WriteRaw(keep); } },
        { "trailing bytes", w => { w.WriteMessage(new DestroyMessage(B_OWN_VIEW)); w.WriteByte(0); } },
        { "unknown message type", w => w.Reset().WriteByte(200) },
        { "server event sent by a client", w => w.WriteMessage(new MasterClientSwitchedMessage(B, 1)) },
        { "second hello", w => w.WriteMessage(new HelloMessage("again")) },
        { "empty message", w => w.Reset() },
    };

    [Theory]
    [MemberData(nameof(BadMessagesFromB))]
    public void BadMessageIsDroppedCountedLoggedAndChangesNothing(string reason, Action<WireWriter> write)
    {
        // Both snapshots are taken after the setup, so any difference comes from the bad message.
        var f = RoomOfTwo();
        string before = f.Describe("R");
        int sentBefore = f.Transport.Sent.Count;

        f.Send(B, write);

        // Assert.True is used to show the case's reason on failure. Exactly 1 also rules out a
        // message counted twice.
        Assert.True(f.Core.Metrics.MessagesDropped == 1, reason);
        Assert.Equal(before, f.Describe("R"));
        // Nothing is sent at all, neither a relay to A nor an answer to B.
        Assert.Equal(sentBefore, f.Transport.Sent.Count);
        Assert.Contains(f.Log, line => line.Contains("dropped message from client 2"));
    }

    [Fact]
    public void MasterMayDoWhatOthersMayNot()
    {
        var f = RoomOfTwo();
        // One batch with the three kinds of view a master may stream: its own, the room's and the
        // scene's.
        f.Send(A, w => Stream(w, A, A_OWN_VIEW, ROOM_VIEW, SCENE_VIEW));
        f.Send(A, w => w.WriteMessage(new SetRoomPropertiesMessage(new PropertyTable { ["curScn"] = "Play" })));
        f.Send(A, w => w.WriteMessage(new SetPlayerPropertiesMessage(B, new PropertyTable { ["SpawnIndex"] = 2 })));
        // Comes last because it removes the objects the batch above refers to. The room's
        // properties survive it, as the last assertion shows.
        f.Send(A, w => w.WriteSignal(MessageType.DestroyAll));
        Assert.Equal(0, f.Core.Metrics.MessagesDropped);
        Assert.Empty(f.Core.Rooms["R"].Objects);
        Assert.Equal("Play", f.Core.Rooms["R"].Properties["curScn"]);
    }

    [Fact]
    public void StreamBatchWithSomeForeignViewsRelaysOnlyTheSendersOwn()
    {
        var f = RoomOfTwo();
        // Drops the setup's messages, so the single message found below is the relay.
        f.Transport.Clear();
        f.Send(B, w => Stream(w, B, B_OWN_VIEW, ROOM_VIEW), serial: 1);
        // Refusal is per entry here: the room view is left out and the rest of the batch goes on.
        Assert.Equal(1, f.Core.Metrics.StreamEntriesDropped);
        var relayed = Assert.Single(f.Transport.Sent);
        Assert.Equal(A, relayed.ClientId);
        Assert.False(relayed.Reliable);
        var reader = new WireReader(relayed.Data);
        Assert.Equal(MessageType.StreamEvent, reader.ReadType());
        var (sender, time, count) = StreamEvent.ReadBlockHeader(ref reader);
        // The block counts 1 entry although B sent 2, so the header is written for what remains.
        // The reads must follow the wire order: type, header, view id, body.
        Assert.Equal((B, StreamEntries.TimeStamp(1f), 1), (sender, time, count));
        Assert.Equal(B_OWN_VIEW, StreamEntries.ReadViewId(ref reader, sender));
        Assert.Equal(new object?[] { 1, 2, 3 }, StreamEntries.ReadBody(StreamEntries.SkipBody(ref reader)));
        // Nothing of the refused entry trails behind the relayed one.
        Assert.True(reader.AtEnd);
    }

    [Fact]
    public void FloodAboveTheRateIsDroppedAndTheClientRecoversLater()
    {
        // The loop leaves f.Now alone, so no allowance comes back while it runs: about RATE_BURST
        // calls pass and the rest of the 2000 are dropped. The margin of 5 leaves room for a few
        // messages already counted.
        var f = RoomOfTwo();
        for (int i = 0; i < 2000; i++)
            f.Send(B, w => w.WriteMessage(new RpcMessage(SCENE_VIEW, "RPCX", RpcTarget.MasterClient, 0, Array.Empty<object?>())));
        long dropped = f.Core.Metrics.DropReasons["rate limit"];
        Assert.InRange(dropped, 2000 - ServerCore.RATE_BURST - 5, 2000 - ServerCore.RATE_BURST + 5);
        // One second later the allowance has grown again, enough for the next message.
        f.Now += 1;
        f.Send(B, w => w.WriteMessage(new DestroyMessage(B_OWN_VIEW)));
        // Compares the total with the rate-limit count, which shows both that the destroy passed
        // and that no message was dropped for another reason.
        Assert.Equal(dropped, f.Core.Metrics.MessagesDropped);
        Assert.Null(f.Core.Rooms["R"].FindObject(B_OWN_VIEW));
    }

    [Fact]
    public void LeavingMasterIsReplacedByLowestActorAndTheRoomVanishesWhenEmpty()
    {
        var f = RoomOfTwo();
        f.Connect(3, "C");
        f.Join(3, "R");
        f.Core.OnDisconnected(A);
        // The core is called directly here, so its queued output has to be flushed before the
        // transport is checked for the master's change.
        f.Core.FlushOutput();
        var room = f.Core.Rooms["R"];
        // Actors 2 and 3 remain, and 2 is the lowest.
        Assert.Equal(B, room.MasterActor);
        // The room object outlives the master who made it, while A's own object goes with A.
        Assert.NotNull(room.FindObject(ROOM_VIEW));
        Assert.Null(room.FindObject(A_OWN_VIEW));
        Assert.Contains(MessageType.MasterClientSwitched, f.Transport.TypesSentTo(3));
        f.Core.OnDisconnected(B);
        f.Core.OnDisconnected(3);
        Assert.Equal(0, f.Core.RoomCount);
    }
}
