/*
 * Checks the wire layout of messages in memory, by writing them with WireWriter and reading them
 * back with WireReader. One test sends sample messages through RoundTrip; the other follows a call
 * along the server's path, from RpcMessage through RpcRelay to RpcEventMessage. RoundTrip compares
 * the bytes of a first and a second writing rather than the messages, so tables and argument
 * arrays need no comparison of their own.
 */
using System.Numerics;
using Network;

namespace Network.Tests;

/// <summary>Every message reads back exactly what it wrote: read, written again, it gives the same bytes and nothing is left over.</summary>
public class MessageLayoutTests
{
    /// <summary>
    /// The type comes first on the wire and is taken off before T.Read, which starts at the fields.
    /// ExpectEnd then fails if Read leaves bytes behind, before the second writing is compared with
    /// the first.
    /// </summary>
    private static void RoundTrip<T>(T message) where T : struct, IWireMessage<T>
    {
        var first = new WireWriter().WriteMessage(message).ToArray();
        var r = new WireReader(first);
        Assert.Equal(T.Type, r.ReadType());
        var back = T.Read(ref r);
        r.ExpectEnd();
        Assert.Equal(first, new WireWriter().WriteMessage(back).ToArray());
    }

    /// <summary>
    /// Nothing gathers the message types by itself: a new one is covered only once it has a line
    /// here.
    /// </summary>
    [Fact]
    public void EveryMessageReadsBackWhatItWrote()
    {
        // Mixes a bool, an int, a string and a null, so an entry with a null value has to survive
        // the trip as well.
        var table = new PropertyTable { ["IS_READY"] = true, ["CharacterType"] = 3, ["name"] = "Pen", ["gone"] = null };
        var entry = new NetworkObjectInfo(2001, 2, "Brindle_Character", new Vector3(1, 2, 0), 90f, false);
        RoundTrip(new HelloMessage("Pen"));
        // A character that does not fit into one byte, so a text length counted in characters
        // instead of bytes would show.
        RoundTrip(new SetNicknameMessage("卵"));
        RoundTrip(new CreateRoomMessage("123", 4, true, false, true, table, new PropertyTable()));
        RoundTrip(new JoinRoomMessage("007", table));
        RoundTrip(new JoinRandomRoomMessage(table));
        // A negative number, so the sign has to survive.
        RoundTrip(new SetPlayerPropertiesMessage(-3, table));
        RoundTrip(new SetRoomPropertiesMessage(table));
        RoundTrip(new SetRoomFlagsMessage(false, true));
        // One argument for each of several kinds: vector, int, float, string, null, bool and byte
        // array.
        RoundTrip(new RpcMessage(5, "RPCGiftRespawn", RpcTarget.Player, 2, new object?[] { Vector3.UnitY, 1, 2f, "x", null, false, new byte[] { 9 } }));
        RoundTrip(new InstantiateMessage(501, "Follow_Pet", Vector3.One, 0f, true));
        RoundTrip(new DestroyMessage(501));
        RoundTrip(new PingMessage(12.5));
        RoundTrip(new WelcomeMessage(7, "eu", 7777));
        RoundTrip(new LobbyStatisticsMessage(3, 12));
        // With the next line, room entries come in three shapes: without the optional last flag,
        // with it set, and as a removal.
        RoundTrip(new RoomListMessage(true, new[] { new RoomInfo("123", 1, 4, true, true), new RoomInfo("9", 4, 4, false, true, true) }));
        RoundTrip(new RoomListMessage(false, new[] { RoomInfo.Removed("123") }));
        RoundTrip(new RoomJoinedMessage(true, "123", 4, true, false, true, table, 2, 1, 3, 200, 2, 1));
        RoundTrip(new RoomMemberMessage(new RoomMember(2, "B", table)));
        RoundTrip(new InstantiateRefusedMessage(2001, RoomErrorCode.TooManyObjects, "You hold 102 objects, the most it may."));
        RoundTrip(new RoomRequestFailedMessage(RoomRequest.JoinRandom, RoomErrorCode.NoMatchFound, "No open room found."));
        RoundTrip(new PlayerEnteredMessage(new RoomMember(3, "C", table)));
        RoundTrip(new PlayerLeftMessage(3));
        RoundTrip(new MasterClientSwitchedMessage(2, 5));
        RoundTrip(new PlayerPropertiesChangedMessage(2, table));
        RoundTrip(new RoomPropertiesChangedMessage(table));
        RoundTrip(new RoomFlagsChangedMessage(true, false));
        RoundTrip(new RpcEventMessage(2, 1001, "RPCPlayerAttacked", new object?[] { 1001, 2001, Vector3.UnitX, 5f, true }));
        RoundTrip(new InstantiateEventMessage(entry));
        RoundTrip(new DestroyEventMessage(2001));
        RoundTrip(new PongMessage(12.5));
        RoundTrip(new PlayerNicknameChangedMessage(2, "Bee"));
    }

    [Fact]
    public void TheServersRelayOfACallIsTheCallAsTheClientsReadIt()
    {
        var call = new RpcMessage(7, "RPCStartTrollKickSequence", RpcTarget.All, 0, new object?[] { 3, "x" });
        var sent = new WireWriter().WriteMessage(call).ToArray();
        // Skips the type byte, because RpcRelay.Read starts at the fields.
        var r = new WireReader(sent.AsSpan(1));
        var relay = RpcRelay.Read(ref r);
        r.ExpectEnd();
        var relayed = new WireWriter();
        // The sender, actor 4, is not part of the call: it is put in when the relay is written.
        RpcEventMessage.WriteRelay(relayed, 4, relay);

        var back = new WireReader(relayed.Span);
        Assert.Equal(MessageType.RpcEvent, back.ReadType());
        var received = RpcEventMessage.Read(ref back);
        back.ExpectEnd();
        Assert.Equal((4, 7, "RPCStartTrollKickSequence"), (received.SenderActor, received.ViewId, received.Method));
        Assert.Equal(call.Args, received.Args);
    }
}
