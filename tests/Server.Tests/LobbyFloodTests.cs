/*
 * Checks that the lobby and the per-address limits keep the server's work bounded under floods.
 * The lobby tests drive a CoreFixture by hand: they connect clients, send messages, move f.Now
 * forward, call Tick and then examine what the fake transport recorded, so time passes only when a
 * test says so. AddressLimitTests first drives AddressLimits directly with its own clock, then
 * repeats the connection bound over sockets with a TestCluster.
 */
using System.Net;
using Network;
using Xunit.Abstractions;

namespace Server.Tests;

/// <summary>The lobby hears coalesced changes at a bounded rate, so a flood of short-lived joins costs the server little.</summary>
public class LobbyFloodTests(ITestOutputHelper output)
{
    /// <summary>
    /// The first byte is skipped because the message body starts after it.
    /// </summary>
    private static RoomListMessage ReadList(FakeTransport.Message m)
    {
        var r = new WireReader(m.Data.AsSpan(1));
        return RoomListMessage.Read(ref r);
    }

    /// <summary>
    /// Members get client ids from 0 and room owners from 1000, so a test can pick out the members'
    /// messages by a small ClientId. Each room has its owner as its one player.
    /// </summary>
    private static CoreFixture LobbyWithRooms(int members, int rooms)
    {
        var f = new CoreFixture();
        for (int i = 0; i < rooms; i++)
        {
            f.Connect(1000 + i, $"Owner{i}");
            f.Send(1000 + i, new CreateRoomMessage($"{i:D3}", 4, true, true, true, new PropertyTable(), new PropertyTable()));
        }
        for (int i = 0; i < members; i++)
        {
            f.Connect(i, $"M{i}");
            f.Send(i, w => w.WriteSignal(MessageType.JoinLobby));
        }
        // A second passes and a tick runs so that output pending from the setup goes out; clearing
        // the record afterwards lets a test count only what it causes itself.
        f.Now += 1;
        f.Core.Tick();
        f.Transport.Clear();
        return f;
    }

    [Fact]
    public void Changes_within_an_update_reach_each_member_as_one_message_of_the_changed_rows()
    {
        var f = LobbyWithRooms(members: 20, rooms: 10);
        // Within one update: five rooms fill up, one closes, a new one opens, one empties.
        for (int i = 0; i < 5; i++)
        {
            f.Connect(2000 + i, "J");
            f.Join(2000 + i, $"{i:D3}");
        }
        // Client 1005 owns room 005. The first flag closes the room, the second keeps it in the
        // list, so the row is expected as closed and not as removed.
        f.Send(1005, new SetRoomFlagsMessage(false, true));
        f.Connect(3000, "New");
        f.Send(3000, new CreateRoomMessage("new", 4, true, true, true, new PropertyTable(), new PropertyTable()));
        // The owner was the only player in room 009, so its disconnect empties the room and takes
        // it off the list.
        f.Core.OnDisconnected(1009);
        // The clock has not moved since the changes, so even a forced flush must bring the members
        // nothing yet.
        f.Core.FlushOutput();
        Assert.DoesNotContain(f.Transport.Sent, m => m.ClientId < 20);

        f.Now += ServerSettings.Default.LobbyUpdateSeconds;
        f.Core.Tick();
        for (int member = 0; member < 20; member++)
        {
            var lists = f.Transport.Sent.Where(m => m.ClientId == member && m.Type == MessageType.RoomList).Select(ReadList).ToList();
            var list = Assert.Single(lists);
            Assert.False(list.IsFull);
            // Rows come in the order the rooms changed. Rooms 000 to 004 hold the owner and one
            // joiner, hence 2; rooms 006 to 008 did not change and must be absent.
            Assert.Equal(new[] { "000:2", "001:2", "002:2", "003:2", "004:2", "005:closed", "new:1", "009:removed" },
                list.Rooms.Select(r => r.RemovedFromList ? $"{r.Name}:removed" : r.IsOpen ? $"{r.Name}:{r.PlayerCount}" : $"{r.Name}:closed"));
        }

        // Nothing changed: the next update sends nothing.
        f.Transport.Clear();
        f.Now += ServerSettings.Default.LobbyUpdateSeconds;
        f.Core.Tick();
        Assert.DoesNotContain(f.Transport.Sent, m => m.Type == MessageType.RoomList);
    }

    [Fact]
    public void A_flood_of_short_lived_lobby_joins_costs_a_bounded_multiple_of_what_it_sends()
    {
        const int MEMBERS = 50, ROOMS = 40, FLOOD = 2000;
        var f = LobbyWithRooms(MEMBERS, ROOMS);
        long inBefore = f.Core.Metrics.BytesReceived, outBefore = f.Core.Metrics.BytesSent;
        for (int i = 0; i < FLOOD; i++)
        {
            int client = 10_000 + i;
            f.Connect(client, "flood", $"10.1.{i / 250}.{i % 250}");
            f.Send(client, w => w.WriteSignal(MessageType.JoinLobby));
            // 2000 steps of a millisecond make two simulated seconds, with a tick after each join,
            // so the server gets 2000 chances to send too much.
            f.Now += 0.001;
            f.Core.Tick();
            f.Core.OnDisconnected(client);
        }
        // One more second lets the last pending update go out before the bytes are counted.
        f.Now += 1;
        f.Core.Tick();
        // Only the growth since the flood began counts, so the setup's traffic does not distort
        // the ratio.
        double ratio = (double)(f.Core.Metrics.BytesSent - outBefore) / (f.Core.Metrics.BytesReceived - inBefore);
        var toMembers = f.Transport.Datagrams.Where(d => d.ClientId < MEMBERS).Sum(d => (long)d.Data.Length);
        output.WriteLine($"{FLOOD} lobby joins while {MEMBERS} members listen to {ROOMS} rooms: out/in {ratio:F1}, " +
            $"{toMembers / MEMBERS} bytes to each member over {FLOOD * 0.001 + 1:F0} s");
        // Each flooder gets the whole list once; the members get only the statistics, at most once per update.
        Assert.True(ratio < 30, $"the server sent {ratio:F1} times what the flood sent");
        // The flood and the last second span 3 s; the extra 1 covers an update at the edge of the
        // window. With an interval of 0.5 s, for example, this would give 3 / 0.5 + 1 = 7 updates,
        // or 350 messages for 50 members.
        int updates = (int)((FLOOD * 0.001 + 1) / ServerSettings.Default.LobbyUpdateSeconds) + 1;
        Assert.InRange(f.Transport.Sent.Count(m => m.ClientId < MEMBERS && m.Type == MessageType.LobbyStatistics), 1, MEMBERS * updates);
        // Joining the lobby changes no room, so the members have no rows to hear about.
        Assert.DoesNotContain(f.Transport.Sent, m => m.ClientId < MEMBERS && m.Type == MessageType.RoomList);
    }

    [Fact]
    public void Entering_the_lobby_again_and_again_is_refused_after_a_few_times()
    {
        var f = LobbyWithRooms(members: 1, rooms: 3);
        for (int i = 0; i < 10; i++)
        {
            f.Send(0, w => w.WriteSignal(MessageType.LeaveLobby));
            f.Send(0, w => w.WriteSignal(MessageType.JoinLobby));
        }
        // The clock stands still, so no allowance returns during the loop: of ten entries at most
        // three are answered with a list, and at least seven are counted as refused.
        Assert.InRange(f.Transport.Sent.Count(m => m.ClientId == 0 && m.Type == MessageType.RoomList), 1, 3);
        Assert.True(f.Core.Metrics.DropReasons["entering the lobby too often"] >= 7);
    }

    [Fact]
    public void The_whole_list_is_capped_in_bytes_and_long_names_cannot_blow_it_up()
    {
        var f = new CoreFixture();
        for (int i = 0; i < 200; i++)
        {
            f.Connect(1000 + i, "Owner");
            // In UTF-8 this character takes 3 bytes, so a name of 32 characters takes 3 + 29 * 3 =
            // 90 bytes, and 200 names take 18,000.
            f.Send(1000 + i, new CreateRoomMessage($"{i:D3}{new string('卵', 29)}", 4, true, true, true, new PropertyTable(), new PropertyTable()));
        }
        f.Connect(1, "M");
        f.Send(1, w => w.WriteSignal(MessageType.JoinLobby));
        var list = f.Transport.Sent.Single(m => m.ClientId == 1 && m.Type == MessageType.RoomList);
        // The lower bound shows that the list was filled up to the cap and not just short; the
        // upper one allows a few bytes beyond it.
        Assert.InRange(list.Data.Length, ProtocolLimits.MAX_ROOM_LIST_BYTES - 100, ProtocolLimits.MAX_ROOM_LIST_BYTES + 16);
    }
}

/// <summary>Connections and handshakes are bounded per address; the table of addresses is bounded too.</summary>
public class AddressLimitTests
{
    private static readonly IPAddress s_one = IPAddress.Parse("10.0.0.1"), s_two = IPAddress.Parse("10.0.0.2");

    [Fact]
    public void An_address_holds_a_bounded_number_of_connections_and_handshakes_at_a_bounded_rate()
    {
        // Two connections at once, and three handshakes in a burst, after which one more is earned
        // each second.
        var limits = new AddressLimits(new ServerSettings { MaxConnectionsPerAddress = 2, HandshakesPerSecondPerAddress = 1, HandshakeBurstPerAddress = 3 });
        double now = 0;
        var verdicts = new List<AddressLimits.Verdict>();
        for (int i = 0; i < 4; i++)
        {
            var verdict = limits.TryHandshake(s_one, now);
            verdicts.Add(verdict);
            // AddressLimits learns of a connection only through this call, so the caller must
            // report each accepted one, and its end through Disconnected.
            if (verdict == AddressLimits.Verdict.Accept)
                limits.Connected(s_one, now);
        }
        // Two connect, the third finds the address full, the fourth comes too fast.
        Assert.Equal(new[] { AddressLimits.Verdict.Accept, AddressLimits.Verdict.Accept, AddressLimits.Verdict.TooMany, AddressLimits.Verdict.TooFast }, verdicts);
        Assert.Equal(AddressLimits.Verdict.Accept, limits.TryHandshake(s_two, now));

        // One leaves and a second passes: there is room and a handshake again.
        limits.Disconnected(s_one, now);
        now += 1;
        Assert.Equal(AddressLimits.Verdict.Accept, limits.TryHandshake(s_one, now));

        // Idle addresses are forgotten.
        limits.Disconnected(s_one, now);
        limits.Disconnected(s_one, now);
        // Both addresses must go, including the second, which made a handshake but never reported
        // a connection.
        limits.Sweep(now + 120);
        Assert.Equal(0, limits.Tracked);
    }

    [Fact]
    public void Over_the_socket_the_address_past_its_bound_is_refused_and_the_others_still_connect()
    {
        using var cluster = new TestCluster(new ServerSettings { MaxConnectionsPerAddress = 2 });
        cluster.AddClient("A");
        cluster.AddClient("B");
        // The cluster's clients share one address, so the third goes past the bound of two.
        var (refused, log) = cluster.AddClient("C", connect: false);
        // True means only that the attempt has started; the refusal arrives later as a disconnect.
        Assert.True(refused.ConnectUsingSettings());
        cluster.PumpUntil(() => log.Has("disconnected ConnectFailed"), "refusal");
        Assert.Equal(2, cluster.Server.Inspect(core => core.ClientCount));
        cluster.PumpUntil(() => cluster.ServerLogHas("too many connections from the address"), "log line");
    }
}
