/*
 * Feeds a client dispatcher hand-made envelopes, with no socket or server, and checks the order in
 * which room events reach the callbacks and the room state. Deliver picks the channel and the
 * serial of an envelope, so a test can play out an interleaving between the control channel and
 * the room channels. Results are read in two places: the lines gathered by the Log callback
 * target, and the players, objects and master held by the ClientRoomState. xUnit builds a new
 * instance per test, so a test starts in the Joining state with an empty log.
 */
using System.Diagnostics;
using System.Numerics;
using Network;

namespace Network.Tests;

/// <summary>
/// Room traffic reaches the client on one channel per sender, so the channels may deliver out of step with each other
/// and with the join answer. The client's room state comes out as if everything had come in send order.
/// </summary>
public class ClientOrderingTests
{
    private const byte CONTROL = TransportSettings.CONTROL_CHANNEL;

    /// <summary>
    /// Outgoing requests go nowhere: the tests only feed incoming messages, and the room state just
    /// needs something to be built with.
    /// </summary>
    private sealed class Requests : IRoomRequests
    {
        public void SetRoomFlags(bool isOpen, bool isVisible) { }
        public bool SetRoomProperties(PropertyTable change) => true;
    }

    /// <summary>
    /// Turns callbacks into text, so one list comparison checks which events were heard, their
    /// contents and their order. Object creation and removal leave no line here; tests check those
    /// through the state's Objects.
    /// </summary>
    private sealed class Log : INetworkCallbacks
    {
        public readonly List<string> Lines = new();
        public void OnJoinedRoom() => Lines.Add("joined");
        public void OnPlayerEnteredRoom(NetworkPlayer player) => Lines.Add($"entered {player.ActorNumber}");
        public void OnPlayerLeftRoom(NetworkPlayer player) => Lines.Add($"left {player.ActorNumber}");
        public void OnMasterClientSwitched(NetworkPlayer newMaster) => Lines.Add($"master {newMaster.ActorNumber}");
        public void OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed) =>
            Lines.Add($"props {player.ActorNumber} {string.Join(",", changed.Select(p => $"{p.Key}={p.Value}"))}");
    }

    private readonly Log m_log = new();
    private readonly ClientRoomState m_state;
    private readonly ClientDispatcher m_dispatcher;

    public ClientOrderingTests()
    {
        var callbacks = new CallbackTargets();
        callbacks.Add(m_log);
        m_state = new ClientRoomState(new Requests(), callbacks);
        m_dispatcher = new ClientDispatcher(m_state, Stopwatch.StartNew());
        // No join request goes out in these tests, so the pending join is set by hand before
        // anything is delivered.
        m_state.State = ClientState.Joining;
    }

    /// <summary>
    /// Packs the messages, in the order given, into one reliable envelope. Each is written to a
    /// writer of its own first, because Append takes finished bytes. Deliver(1, 1, a, b) stands for
    /// one datagram on channel 1 with serial 1 that carries a and then b.
    /// </summary>
    private void Deliver(byte channel, byte serial, params Action<WireWriter>[] messages)
    {
        var envelope = new WireWriter();
        Envelope.Begin(envelope, serial);
        foreach (var write in messages)
            Envelope.Append(envelope, new WireWriter().Apply(write).Span);
        m_dispatcher.Receive(envelope.Span, channel, reliable: true);
    }

    /// <summary>
    /// Wraps a message as a write action, so messages of different struct types fit into one params
    /// array.
    /// </summary>
    private static Action<WireWriter> M<T>(T message) where T : struct, IWireMessage<T> => w => w.WriteMessage(message);

    private static RoomMember Member(int actor) => new(actor, $"P{actor}", new PropertyTable());

    /// <summary>Joined as actor 2 with actor 1 as master, answer serial 1, no objects.</summary>
    private void JoinAnswer(int objects = 0, params NetworkObjectInfo[] snapshot)
    {
        var parts = new List<Action<WireWriter>>
        {
            M(new RoomJoinedMessage(false, "R", 4, true, false, true, new PropertyTable(), 2, 1, 0, 1, 2, objects)),
            M(new RoomMemberMessage(Member(1))),
            M(new RoomMemberMessage(Member(2))),
        };
        // The number of objects announced above comes from the parameter, not from the snapshot,
        // so a caller has to keep the two equal: room traffic waits until the announced number is
        // in.
        parts.AddRange(snapshot.Select(o => M(new InstantiateEventMessage(o))));
        Deliver(CONTROL, 0, parts.ToArray());
    }

    /// <summary>
    /// Serial 1 is the room of the join answer. The two envelopes with serial 1 are held and then
    /// run in arrival order; the one with serial 0 is dropped when the answer comes, and a later
    /// one with serial 0 is dropped on arrival.
    /// </summary>
    [Fact]
    public void Room_traffic_that_overtakes_the_join_answer_waits_for_it_and_traffic_of_another_room_is_dropped()
    {
        Deliver(1, 1, M(new PlayerPropertiesChangedMessage(1, new PropertyTable { ["a"] = 1 })));
        Deliver(2, 0, M(new PlayerPropertiesChangedMessage(1, new PropertyTable { ["stale"] = 1 })));
        Deliver(1, 1, M(new PlayerPropertiesChangedMessage(1, new PropertyTable { ["a"] = 2 })));
        Assert.Empty(m_log.Lines);

        JoinAnswer();
        Assert.Equal(new[] { "joined", "props 1 a=1", "props 1 a=2" }, m_log.Lines);
        Deliver(3, 0, M(new PlayerPropertiesChangedMessage(1, new PropertyTable { ["stale"] = 2 })));
        Assert.Equal(3, m_log.Lines.Count);
    }

    [Fact]
    public void Room_traffic_waits_until_the_last_object_of_the_join_answer_is_in()
    {
        var own = new NetworkObjectInfo(1001, 1, "Probe", Vector3.Zero, 0, false);
        Deliver(CONTROL, 0,
            M(new RoomJoinedMessage(false, "R", 4, true, false, true, new PropertyTable(), 2, 1, 0, 1, 2, 1)),
            M(new RoomMemberMessage(Member(1))), M(new RoomMemberMessage(Member(2))));
        Deliver(1, 1, M(new DestroyEventMessage(1001)));
        // The join callback does not wait for the announced object; the destroy does.
        Assert.Equal(new[] { "joined" }, m_log.Lines);
        Assert.Empty(m_state.Objects);

        // This completes the announced count of one, so the held destroy runs after the creation
        // and removes 1001.
        Deliver(CONTROL, 0, M(new InstantiateEventMessage(own)));
        Assert.Empty(m_state.Objects);
    }

    [Fact]
    public void A_room_wide_event_heard_on_every_channel_counts_once_and_never_brings_back_what_left()
    {
        JoinAnswer();
        for (byte channel = 1; channel <= TransportSettings.ROOM_CHANNELS; channel++)
            Deliver(channel, 1, M(new PlayerEnteredMessage(Member(3))));
        // Channel 1 runs ahead: it reports that actor 1 left and that 2 is master before the other
        // channels do, while the departure of actor 3 is first heard on channel 2.
        Deliver(1, 1, M(new PlayerLeftMessage(1)), M(new MasterClientSwitchedMessage(2, 1)));
        Deliver(2, 1, M(new PlayerLeftMessage(3)));
        // The copies of the same events on the other channels come later.
        for (byte channel = 2; channel <= TransportSettings.ROOM_CHANNELS; channel++)
            Deliver(channel, 1, M(new PlayerLeftMessage(1)), M(new MasterClientSwitchedMessage(2, 1)), M(new PlayerEnteredMessage(Member(3))));

        Assert.Equal(new[] { "joined", "entered 3", "left 1", "master 2", "left 3" }, m_log.Lines);
        Assert.Equal(new[] { 2 }, m_state.CurrentRoom!.Players.Keys);
        Assert.True(m_state.IsMasterClient);
    }

    /// <summary>
    /// The second number of the message orders the switches. Switch 2 arrives first, so switch 1
    /// changes neither the master nor the log.
    /// </summary>
    [Fact]
    public void An_older_master_switch_never_undoes_a_newer_one()
    {
        JoinAnswer();
        Deliver(1, 1, M(new MasterClientSwitchedMessage(2, 2)));
        Deliver(2, 1, M(new MasterClientSwitchedMessage(1, 1)));
        Assert.Equal(2, m_state.CurrentRoom!.MasterClientId);
        Assert.Equal(new[] { "joined", "master 2" }, m_log.Lines);
    }

    /// <summary>
    /// The destroy comes on channel 1 before the creation on channel 3, so it has to be remembered
    /// until that creation arrives. It cancels one creation only: the second one with id 3001
    /// stays, and its other template name proves which of the two is kept.
    /// </summary>
    [Fact]
    public void A_destroy_that_overtakes_the_creation_leaves_no_object_and_the_id_can_be_used_again()
    {
        JoinAnswer();
        var created = new NetworkObjectInfo(3001, 3, "Probe", Vector3.Zero, 0, false);
        Deliver(1, 1, M(new DestroyEventMessage(3001)));
        Deliver(3, 1, M(new InstantiateEventMessage(created)));
        Assert.Empty(m_state.Objects);

        Deliver(3, 1, M(new InstantiateEventMessage(created with { Template = "Again" })));
        Assert.Equal("Again", m_state.Objects[3001].Template);
    }
}

internal static class WireWriterExtensions
{
    /// <summary>
    /// Returns the same writer, so a message can be written and its bytes taken in one expression.
    /// </summary>
    public static WireWriter Apply(this WireWriter w, Action<WireWriter> write)
    {
        write(w);
        return w;
    }
}
