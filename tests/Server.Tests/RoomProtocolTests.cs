/*
 * Runs real clients against a server in a TestCluster and checks the rules of rooms: the order of
 * calls, targeting, master changes, late joins, lobby lists, scene following, properties and
 * reconnecting. Nothing arrives until the cluster is pumped, so a test acts, pumps until a
 * condition holds, and then compares the clients' state with the log of callbacks kept for each
 * client. PumpFor gives unwanted messages time to show up before a test asserts that there are
 * none. Each test builds its own cluster.
 */
using System.Numerics;
using Network;

namespace Server.Tests;

public class RoomProtocolTests
{
    [Fact]
    public void CallsAndPropertyChangesFromOneSenderArriveInSendOrderEverywhereIncludingTheSender()
    {
        using var cluster = new TestCluster();
        var (a, logA) = cluster.CreateRoomWith("A", "100");
        var (b, logB) = cluster.JoinWith("B", "100");
        // The lines from creating and joining are dropped so that the logs can be compared whole
        // with the expected list.
        logA.Lines.Clear();
        logB.Lines.Clear();

        var expected = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            a.Rpc(1, "RPCStep", RpcTarget.All, 0, i);
            expected.Add($"rpc RPCStep {i}");
            a.SetPlayerProperties(a.LocalPlayer, new PropertyTable { ["N"] = i });
            expected.Add($"player props {a.LocalPlayer.ActorNumber} N={i}");
            // Room properties change at i = 0, 10 and 20, so 30 calls, 30 player changes and 3
            // room changes make 63 lines. Mixing the three kinds shows that they share one order
            // and are not merged.
            if (i % 10 == 0)
            {
                a.SetRoomProperties(new PropertyTable { ["R"] = i });
                expected.Add($"room props R={i}");
            }
        }
        a.Flush();
        cluster.PumpUntil(() => logA.Lines.Count >= expected.Count && logB.Lines.Count >= expected.Count, "all deliveries");

        Assert.Equal(expected, logA.Lines);
        Assert.Equal(expected, logB.Lines);
        // The last of the 30 values wins.
        Assert.Equal(29, b.CurrentRoom!.GetPlayer(a.LocalPlayer.ActorNumber)!.CustomProperties["N"]);
    }

    [Fact]
    public void CallOutsideARoomGoesNowhereAndTargetedCallsReachOnlyTheirTarget()
    {
        using var cluster = new TestCluster();
        var (outsider, logOutside) = cluster.AddClient("Outside");
        var (a, logA) = cluster.CreateRoomWith("A", "200");
        var (b, logB) = cluster.JoinWith("B", "200");
        var (c, logC) = cluster.JoinWith("C", "200");

        // Outside a room there is nobody to call, and the sender learns it at once from the
        // result.
        Assert.False(outsider.Rpc(1, "RPCLost", RpcTarget.All, 0));
        b.Rpc(1, "RPCToMaster", RpcTarget.MasterClient, 0, "x");
        b.Rpc(1, "RPCToC", RpcTarget.Player, c.LocalPlayer.ActorNumber, new Vector3(1, 2, 3));
        b.Rpc(1, "RPCOthers", RpcTarget.Others, 0, true);
        // The master A gets the master call and the one to others; C gets its own call and the one
        // to others.
        cluster.PumpUntil(() => logC.Calls.Count == 2 && logA.Calls.Count == 2, "targeted calls");
        // Extra time for a call delivered to the wrong client to arrive, since the checks below
        // expect empty logs.
        cluster.PumpFor(100);

        Assert.Equal(new[] { "RPCToMaster", "RPCOthers" }, logA.Calls.Select(x => x.Method));
        Assert.Equal(new[] { "RPCToC", "RPCOthers" }, logC.Calls.Select(x => x.Method));
        Assert.Equal(new Vector3(1, 2, 3), logC.Calls[0].Args[0]);
        Assert.Equal(b.LocalPlayer.ActorNumber, logC.Calls[0].SenderActor);
        Assert.Empty(logB.Calls);
        Assert.Empty(logOutside.Calls);
    }

    [Fact]
    public void TwoProposalsSentInOneFrameBothReachTheMasterInOrder()
    {
        using var cluster = new TestCluster();
        var (master, logMaster) = cluster.CreateRoomWith("M", "300");
        var (b, _) = cluster.JoinWith("B", "300");
        var (c, _) = cluster.JoinWith("C", "300");

        // Same frame: no poll or flush between the two sends of each client.
        b.Rpc(2, "RPCMasterTryGiftOwned", RpcTarget.MasterClient, 0, 2001);
        b.Rpc(2, "RPCMasterTryGiftOwned", RpcTarget.MasterClient, 0, 2002);
        c.Rpc(2, "RPCMasterTryGiftOwned", RpcTarget.MasterClient, 0, 3001);
        cluster.Pump();
        cluster.PumpUntil(() => logMaster.Calls.Count == 3, "proposals");

        // Only the order within one sender is fixed; C's call may land before, between or after
        // B's two.
        var fromB = logMaster.Calls.Where(x => x.SenderActor == b.LocalPlayer.ActorNumber).Select(x => x.Args[0]).ToList();
        Assert.Equal(new object?[] { 2001, 2002 }, fromB);
        Assert.Single(logMaster.Calls, x => x.SenderActor == c.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void MasterLeavingHandsTheRoomObjectsToTheNextLowestActor()
    {
        using var cluster = new TestCluster();
        var (a, _) = cluster.CreateRoomWith("A", "400");
        var (b, logB) = cluster.JoinWith("B", "400");
        var (c, logC) = cluster.JoinWith("C", "400");
        // One object belongs to the room and one to A, so that A's leaving can treat them
        // differently.
        var bot = a.Instantiate("Brindle_Character", new Vector3(1, 0, 0), 0, roomObject: true)!;
        var own = a.Instantiate("Brindle_Character", new Vector3(2, 0, 0), 0, roomObject: false)!;
        cluster.PumpUntil(() => b.Objects.Count == 2 && c.Objects.Count == 2, "objects reach everyone");

        a.LeaveRoom();
        // B joined before C, so it has the lowest actor number left.
        cluster.PumpUntil(() => logB.Has($"master switched {b.LocalPlayer.ActorNumber}") && logC.Has($"master switched {b.LocalPlayer.ActorNumber}"), "master switch");
        cluster.PumpUntil(() => !a.InRoom, "leave");

        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);
        // The room's object outlives the master who spawned it, while A's own object is destroyed
        // for everyone.
        Assert.Contains(bot.ViewId, b.Objects.Keys);
        Assert.DoesNotContain(own.ViewId, b.Objects.Keys);
        Assert.True(logC.Has($"destroy {own.ViewId}"));
        // Control moves with the master role: exactly one of the two remaining clients may drive
        // the bot.
        Assert.True(b.IsController(bot.ViewId, bot.OwnerActor, bot.IsRoomObject));
        Assert.False(c.IsController(bot.ViewId, bot.OwnerActor, bot.IsRoomObject));

        // The new master streams the bot and the others get it.
        b.BeginStreamBatch(1f);
        var entry = new WireWriter();
        StreamEntries.WriteBody(entry, new object?[] { 7 });
        b.AddStreamEntry(bot.ViewId, entry.Span);
        b.EndStreamBatch();
        b.Flush();
        cluster.PumpUntil(() => logC.Streams.Count > 0, "stream from the new master");
        Assert.Equal((b.LocalPlayer.ActorNumber, bot.ViewId), (logC.Streams[0].Sender, logC.Streams[0].ViewId));
        // ...and can destroy it, which the old master could not any more.
        Assert.True(b.Destroy(bot.ViewId));
        // A's own object went when A left, so the bot was the last one and the count reaches 0.
        cluster.PumpUntil(() => c.Objects.Count == 0, "destroy by new master");
    }

    [Fact]
    public void LateJoinerSeesLiveObjectsButNotDestroyedOnes()
    {
        using var cluster = new TestCluster();
        var (a, _) = cluster.CreateRoomWith("A", "500");
        var kept = a.Instantiate("Brindle_Character", new Vector3(3, 4, 0), 90, roomObject: false)!;
        var gone = a.Instantiate("FX_Leaf", Vector3.Zero, 0, roomObject: false)!;
        var room = a.Instantiate("Brindle_Character", Vector3.One, 0, roomObject: true)!;
        a.Destroy(gone.ViewId);
        a.Flush();
        // The server needs time to handle the destroy before the late client joins, or the test
        // would not show what it claims.
        cluster.PumpFor(50);

        var (late, logLate) = cluster.JoinWith("Late", "500");
        // The late client gets the live objects in the order they were spawned, and hears nothing
        // of the destroyed one, neither its spawn nor its end.
        Assert.Equal(new[] { $"instantiate {kept.ViewId} Brindle_Character", $"instantiate {room.ViewId} Brindle_Character" },
            logLate.Lines.Where(l => l.StartsWith("instantiate") || l.StartsWith("destroy")));
        Assert.Equal(new Vector3(3, 4, 0), late.Objects[kept.ViewId].Position);
        Assert.Equal(90f, late.Objects[kept.ViewId].Rotation);
        Assert.Equal(a.LocalPlayer.ActorNumber, late.Objects[kept.ViewId].OwnerActor);
        Assert.True(late.Objects[room.ViewId].IsRoomObject);
    }

    [Fact]
    public void LobbyListsVisibleRoomsWithCountsAndJoinRulesHold()
    {
        using var cluster = new TestCluster();
        var (watcher, logWatcher) = cluster.AddClient("W");
        // The watcher enters the lobby before any room exists, so it has to learn of them through
        // updates.
        watcher.JoinLobby();
        cluster.PumpUntil(() => watcher.InLobby && logWatcher.Has("lobby statistics"), "lobby");

        var (privateOwner, _) = cluster.CreateRoomWith("P", "111", new RoomOptions { MaxPlayers = 4, IsVisible = false });
        var (publicOwner, logPublic) = cluster.CreateRoomWith("Q", "222", new RoomOptions { MaxPlayers = 2, IsVisible = true });
        Assert.True(logPublic.Has("created room"));
        // The creator hears of the creation before its own join.
        Assert.True(logPublic.Lines.IndexOf("created room") < logPublic.Lines.IndexOf("joined room"));
        cluster.PumpUntil(() => logWatcher.Has("room list 222:1/2:open"), "room list");
        // The hidden room counts in the statistics though it is never listed. The three players
        // are W, P and Q, so the watcher in the lobby counts too.
        cluster.PumpUntil(() => watcher.CountOfRooms == 2 && watcher.CountOfPlayers == 3, "statistics");
        Assert.DoesNotContain(logWatcher.Lines, l => l.Contains("111"));
        Assert.Equal("test", watcher.CloudRegion);

        // Join random finds the public room, not the private one; then the public room is full.
        var (r1, _) = cluster.AddClient("R1");
        // The public room takes two players, so this join fills it.
        r1.JoinRandomRoom();
        cluster.PumpUntil(() => r1.InRoom, "join random");
        Assert.Equal("222", r1.CurrentRoom!.Name);
        var (r2, logR2) = cluster.AddClient("R2");
        // One room is full and the other hidden, so nothing matches.
        r2.JoinRandomRoom();
        cluster.PumpUntil(() => logR2.Has("join random failed NoMatchFound"), "no random room");
        r2.JoinRoom("222");
        cluster.PumpUntil(() => logR2.Has("join failed RoomFull"), "full");
        r2.JoinRoom("999");
        cluster.PumpUntil(() => logR2.Has("join failed RoomNotFound"), "missing");
        // A name is taken even when the room holding it is hidden, and the attempt fails without
        // joining that room.
        r2.CreateRoom("111", new RoomOptions());
        cluster.PumpUntil(() => logR2.Has("create failed NameTaken"), "taken");

        // A closed room is refused by name; the private room is joinable by its code until the master closes it.
        privateOwner.CurrentRoom!.IsOpen = false;
        cluster.PumpUntil(() => !privateOwner.CurrentRoom.IsOpen, "close");
        // One of the four places is used, so the refusal can only come from the room being closed.
        r2.JoinRoom("111");
        cluster.PumpUntil(() => logR2.Has("join failed RoomClosed"), "closed");
        // Five refusals in a row must leave the client connected and able to try again.
        Assert.True(r2.IsConnectedAndReady);
        cluster.PumpUntil(() => logWatcher.Lines.Last().StartsWith("room list") || logWatcher.Lines.Last() == "lobby statistics", "list settles");
    }

    [Fact]
    public void SceneSynchronisationFollowsCurScnOnlyWhileSwitchedOn()
    {
        using var cluster = new TestCluster();
        var (master, _) = cluster.CreateRoomWith("M", "600");
        var (follower, _) = cluster.JoinWith("F", "600");
        var (stayer, _) = cluster.JoinWith("S", "600");
        var followerLoads = new List<string>();
        var stayerLoads = new List<string>();
        var masterLoads = new List<string>();
        // The loaders only record scene names, so the lists show who was told to load, and how
        // often.
        follower.LevelLoader = followerLoads.Add;
        // The follower reports a scene other than the one to be loaded.
        follower.CurrentSceneName = () => "Home";
        stayer.LevelLoader = stayerLoads.Add;
        master.LevelLoader = masterLoads.Add;
        follower.AutomaticallySyncScene = true;

        master.LoadLevel("Play");
        cluster.PumpUntil(() => followerLoads.Count == 1, "follower loads");
        // Time for a second, unwanted load to show up in the lists.
        cluster.PumpFor(50);
        Assert.Equal(new[] { "Play" }, masterLoads);
        Assert.Equal(new[] { "Play" }, followerLoads);
        Assert.Empty(stayerLoads);
        // The room's scene still reaches a client that does not follow it; only the loading is
        // left out.
        Assert.Equal("Play", stayer.CurrentRoom!.CustomProperties[NetworkService.CURRENT_SCENE_PROPERTY]);

        // Switching synchronisation on later carries a client to the room's scene at once.
        stayer.AutomaticallySyncScene = true;
        // Nothing is pumped in between, so the load has to happen within the assignment above,
        // from the room property already received.
        Assert.Equal(new[] { "Play" }, stayerLoads);
    }

    [Fact]
    public void PlayerPropertiesSetOutsideARoomTravelWithTheJoin()
    {
        using var cluster = new TestCluster();
        var (a, _) = cluster.CreateRoomWith("A", "700");
        var (b, _) = cluster.AddClient("B");
        // There is no room to tell yet, so the client keeps the values and brings them along when
        // it joins.
        b.SetPlayerProperties(b.LocalPlayer, new PropertyTable { ["IS_READY"] = true, ["CharacterType"] = 3 });
        b.JoinRoom("700");
        cluster.PumpUntil(() => a.PlayerList.Count == 2 && b.InRoom, "join");
        // This is A's view of B. The same object is polled below, so a new nickname must update it
        // in place.
        var seen = a.CurrentRoom!.GetPlayer(b.LocalPlayer.ActorNumber)!;
        Assert.Equal(true, seen.CustomProperties["IS_READY"]);
        Assert.Equal(3, seen.CustomProperties["CharacterType"]);
        Assert.Equal("B", seen.NickName);

        b.NickName = "Bee";
        cluster.PumpUntil(() => seen.NickName == "Bee", "nickname change");
    }

    [Fact]
    public void DisconnectOfTheMasterSwitchesTheMasterForTheOthers()
    {
        using var cluster = new TestCluster();
        var (a, logA) = cluster.CreateRoomWith("A", "800");
        var (b, logB) = cluster.JoinWith("B", "800");
        a.Disconnect();
        cluster.PumpUntil(() => logA.Has("disconnected DisconnectByClient"), "local disconnect callback");
        cluster.PumpUntil(() => b.IsMasterClient, "master switch after disconnect");
        // A created the room and therefore has actor number 1.
        Assert.True(logB.Has($"player left {1}"));
        Assert.False(a.InRoom);
        Assert.Equal(ClientState.Disconnected, a.State);

        // The lobby controller reconnects from inside the disconnect callback; that must work.
        Assert.True(a.ConnectUsingSettings());
        cluster.PumpUntil(() => a.IsConnectedAndReady, "connect again");
        var reconnector = new Reconnector(a);
        // Added only now, so the first disconnect is not answered by a reconnect.
        a.AddCallbackTarget(reconnector);
        a.Disconnect();
        // The flag shows that the attempt started inside the callback; the second condition shows
        // that it also succeeded.
        cluster.PumpUntil(() => reconnector.Reconnected && a.IsConnectedAndReady, "reconnect from the callback");
    }

    /// <summary>
    /// Reconnects from inside the disconnect callback, while the service is still reporting the
    /// disconnect. Only this callback is written here, so any other member of the interface must
    /// have a default body.
    /// </summary>
    private sealed class Reconnector(NetworkService service) : INetworkCallbacks
    {
        public bool Reconnected;

        public void OnDisconnected(DisconnectCause cause)
        {
            // The flag keeps the result of the attempt: once one has started, later disconnects
            // are left alone, but an attempt that returned false would be repeated at the next
            // disconnect.
            if (!Reconnected)
                Reconnected = service.ConnectUsingSettings();
        }
    }
}
