/*
 * Runs the home and room screens against a room server started in the same process, by clicking
 * buttons and waiting for the network to answer. The constructor starts the server and installs a
 * client that points to it. Home brings the game to the selection screen, and AddPeer adds a bare
 * second player. RunUntil drives everything: it polls the peers and steps game frames until a
 * condition holds. Since each answer takes some frames, tests wait with RunUntil before they read
 * shared room state. Dispose closes the clients before the server.
 */
using System.Diagnostics;
using Engine;
using Network;
using R3;

/// <summary>
/// The room flow of one game client against the real room server on 127.0.0.1, in this process; a second player,
/// when a test needs one, is a bare room-service client driven by the test. Two real game clients are the end-to-end tests'.
/// </summary>
public class RoomFlowTests : LobbyTestBase
{
    private readonly Server.RoomServer m_server = new(log: _ => { });
    /// <summary>
    /// RunUntil polls the peers in this list and Dispose closes them. A peer that is not in it
    /// neither sends nor receives.
    /// </summary>
    private readonly List<Peer> m_peers = new();

    /// <summary>Another player: a plain room-service client that records the calls it receives.</summary>
    private sealed class Peer : INetworkCallbacks
    {
        public readonly NetworkService Service = new();
        public readonly List<RpcEvent> Calls = new();
        public readonly List<RoomErrorCode> Failures = new();

        /// <summary>
        /// The handlers are attached before Connect, so no call or refusal can arrive unrecorded.
        /// </summary>
        public Peer(int port, string name)
        {
            Service.NickName = name;
            Service.RpcReceived += Calls.Add;
            Service.AddCallbackTarget(this);
            Service.Connect("127.0.0.1", port);
        }

        /// <summary>
        /// Both ways of failing to join end in one list, which a test can print when a wait runs
        /// out.
        /// </summary>
        public void OnJoinRoomFailed(RoomErrorCode code, string message) => Failures.Add(code);
        public void OnJoinRandomFailed(RoomErrorCode code, string message) => Failures.Add(code);

        /// <summary>
        /// The character goes out as an integer, the same form in which the game stores its own
        /// enum properties.
        /// </summary>
        public void Ready(CharacterType type = CharacterType.Alpace) =>
            Service.SetPlayerProperties(Service.LocalPlayer, new PropertyTable
            {
                [PlayerProperty.IS_READY] = true,
                [PlayerProperty.CHARACTER_TYPE] = (int)type,
            });

        public IEnumerable<RpcEvent> Named(string method) => Calls.Where(c => c.Method == method);
    }

    public RoomFlowTests()
    {
        // Port 0 lets the system pick a free port, so test runs do not collide. The real number is
        // read from m_server.Port afterwards.
        m_server.Start(0, NetworkStartup.LOOPBACK);
        // The starter throws, so a test fails at once if the game tries to start an embedded
        // server instead of using this one.
        GameManager.I.Match.Room = NetworkStartup.Install($"{NetworkStartup.LOOPBACK}:{m_server.Port}", () => throw new InvalidOperationException("no embedded server here"));
        PlayerRecordManager.IsTutorialPassed = true;
    }

    public override void Dispose()
    {
        // The clients are closed while the server still runs, and the base class cleans up last.
        foreach (var peer in m_peers) peer.Service.Dispose();
        NetworkService.Current.Dispose();
        m_server.Stop();
        base.Dispose();
    }

    private static NetworkService Service => NetworkService.Current;

    private Peer AddPeer(string name)
    {
        var peer = new Peer(m_server.Port, name);
        // Added before the wait, because RunUntil polls the peers in the list; otherwise this one
        // could never finish connecting.
        m_peers.Add(peer);
        Assert.True(RunUntil(() => peer.Service.IsConnectedAndReady), "the second player never connected");
        return peer;
    }

    /// <summary>Steps frames (game time runs ahead of the clock) while the peers poll, until done or the real-time limit.</summary>
    private bool RunUntil(Func<bool> done, float realSeconds = 10f)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < realSeconds)
        {
            foreach (var peer in m_peers)
            {
                // A bare client sends what it queued only when flushed, as the game's loop does at the end of each frame.
                peer.Service.Flush();
                peer.Service.Poll();
            }
            // Checked after the peers were polled, so a call that has just arrived counts without
            // another frame.
            if (done()) return true;
            Frame();
            // Each frame moves game time by a fixed step, but the network needs real time. The
            // pause gives it some and keeps the loop from spinning.
            Thread.Sleep(1);
        }
        // One last check, so a condition met by the final frame still counts as success.
        return done();
    }

    private HomeController Home()
    {
        SceneManager.LoadScene(SceneType.Home.ToString());
        // Waits for the title and for the lobby, since the buttons pressed later need a connected
        // client.
        Assert.True(RunUntil(() => GameObject.FindObjectOfType<HomeController>()?.HomeView.GameObject.ActiveSelf == true && Service.InLobby),
            $"the title never came up connected (state {Service.State})");
        var home = GameObject.FindObjectOfType<HomeController>()!;
        home.HomeView.PlayButton.OnClick.Invoke();
        // Being visible is not enough: a click counts once the button accepts input.
        Assert.True(RunUntil(() => home.SelectView.QuickPlayButton.IsInteractable()), "the selection screen never came");
        return home;
    }

    /// <summary>
    /// Looked up on each use, because every load of the home scene brings a new controller. The
    /// result is null while no such scene is active.
    /// </summary>
    private static RoomController Room => GameObject.FindObjectOfType<RoomController>()!;

    /// <summary>
    /// Gives -1 until a spawn point was published, which tells that state apart from the valid
    /// index 0.
    /// </summary>
    private static int LocalSpawnIndex => NetworkHelper.GetPlayerProperty(Service.LocalPlayer, PlayerProperty.SPAWNINDEX, -1);

    [Fact]
    public void QuickPlayAloneOpensAVisibleRoomMatchesThenLoadsTheRaceWithTheFourSpawnsSplit()
    {
        var home = Home();
        home.SelectView.QuickPlayButton.OnClick.Invoke();
        Assert.True(RunUntil(() => Room.MatchingDialog!.ActiveSelf), "no matching screen");
        var room = Service.CurrentRoom!;
        Assert.Matches("^[0-9]{3}$", room.Name);
        Assert.True(room.IsVisible && room.IsOpen);
        Assert.True(Service.IsMasterClient);
        Assert.Equal(JoinGameType.QuickStart, GameManager.I.Match.JoinGameType);
        // The cached code belongs to private rooms, so quick play must leave it empty.
        Assert.Equal("", NetworkCache.RoomCode);
        Assert.False(home.SelectView.GameObject.ActiveSelf);

        // Measured in game time, since the wait for bots runs on frames and not on the clock.
        float matchingStarted = Time.CurrentTime;
        Assert.True(RunUntil(() => Room.LoadingView!.GameObject.ActiveSelf), "loading never started");
        // The lower bound allows a tenth of a second of inaccuracy, the upper one a full second
        // for the frames between the end of the wait and the loading view.
        Assert.InRange(Time.CurrentTime - matchingStarted, GameSettings.I.AssignBotWaitSecond - 0.1f, GameSettings.I.AssignBotWaitSecond + 1f);
        Assert.True(RunUntil(() => !Service.CurrentRoom!.IsOpen && !Service.CurrentRoom.IsVisible), "the room stayed open after the wait");
        // The player publishes its spawn point when the call reaches it; the room echoes the property a tick later.
        Assert.True(RunUntil(() => LocalSpawnIndex >= 0), "the spawn point was never published");
        Assert.InRange(LocalSpawnIndex, 0, 3);
        // The bots' spawns and the player's must together be 0 to 3 without a gap or a repeat.
        // With the player on 2, the bots hold 0, 1 and 3.
        Assert.Equal(new[] { 0, 1, 2, 3 }, GameManager.I.BotSpawnIndexs.Append(LocalSpawnIndex).Order());
        Assert.NotNull(GameManager.I.SelectedMap);
        Assert.True(Service.AutomaticallySyncScene);

        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "Play"), "the race never loaded");
        // The room's scene is the race's, so synchronised clients follow.
        Assert.True(RunUntil(() => Service.CurrentRoom!.CustomProperties.GetValueOrDefault(NetworkService.CURRENT_SCENE_PROPERTY) as string == NetworkSettings.I.PlaySceneName));
    }

    [Fact]
    public void APrivateRoomShowsItsPlayersAndTheLeaderStartsWhenAllAreReady()
    {
        var home = Home();
        // Setting the value does not end the edit by itself here, so the handler that takes over
        // the name is called directly.
        home.SelectView.NameInputField.Value = "Kiwi";
        home.SelectView.OnNameEndEdit("Kiwi");
        home.SelectView.CreateRoomButton.OnClick.Invoke();
        Assert.True(RunUntil(() => Room.RoomView!.GameObject.ActiveSelf), "no room screen");
        string code = Service.CurrentRoom!.Name;
        // A private room is hidden from quick play and entered by its code, which is cached and
        // shown on the room screen.
        Assert.False(Service.CurrentRoom.IsVisible);
        Assert.Equal(code, NetworkCache.RoomCode);
        Assert.Equal(code, Room.RoomView!.RoomCode);

        var peer = AddPeer("Basil the very long named");
        peer.Service.JoinRoom(code);
        var view = Room.RoomView!;
        Assert.True(RunUntil(() => Room.PlayerModels.Count == 2 && peer.Service.InRoom), $"the second player never showed (peer {peer.Service.State}, refusals {string.Join(",", peer.Failures)}, cards {Room.PlayerModels.Count}, room players {Service.CurrentRoom?.PlayerCount})");
        // The card shows the first ten characters, the trailing space included.
        Assert.Equal("Basil the ", view.OtherPlayerDisplays[0].NameText!.Value);
        // The newcomer is not ready yet: the leader waits for everyone.
        Assert.False(view.PlayButton.GameObject.ActiveSelf);
        Assert.Equal(Text(LocaleStringKey.WaitingForPlayersBack), view.WaitingText);

        // The peer's ready flag and its character travel together, so the Play button and the
        // Koala figure depend on the same update.
        peer.Ready(CharacterType.Koala);
        Assert.True(RunUntil(() => view.PlayButton.GameObject.ActiveSelf), "the Play button never came");
        Assert.Equal(CharacterType.Koala, view.OtherPlayerDisplays[0].Figure!.Type);
        Assert.Equal("Kiwi", view.SelfPlayerDisplay.NameText!.Value);

        view.PlayButton.OnClick.Invoke();
        Assert.True(RunUntil(() => peer.Named(nameof(RoomController.RPCStartMatching)).Any()), "the other player was never told matching started");
        // Single also proves that the call came once, not once per player.
        Assert.Equal(true, peer.Named(nameof(RoomController.RPCStartMatching)).Single().Args[0]);
        // A started private room takes quick-start players for the wait.
        Assert.True(RunUntil(() => Service.CurrentRoom!.IsVisible));

        Assert.True(RunUntil(() => peer.Named(nameof(RoomController.RPCShowLoading)).Any() && Room.LoadingView!.GameObject.ActiveSelf), "loading was never sent");
        Assert.True(RunUntil(() => LocalSpawnIndex >= 0), "the spawn point was never published");
        var map = peer.Named(nameof(RoomController.RPCSetMapProperties)).Single();
        Assert.Equal(GameManager.I.SelectedMap!.MapIndex, map.Args[0]);
        // The second argument is the spawn index given to this peer, so it must differ from the
        // leader's own.
        int peerSpawn = (int)map.Args[1]!;
        Assert.NotEqual(LocalSpawnIndex, peerSpawn);
        // The matching call came earlier and is left out. The other room calls must arrive in
        // exactly this order, with loading last, so that a client has its bots, map and spawns
        // before it starts to load.
        var order = peer.Calls.Select(c => c.Method).Where(m => m.StartsWith("RPC", StringComparison.Ordinal) && m != nameof(RoomController.RPCStartMatching)).ToList();
        Assert.Equal(new[] { nameof(RoomController.RPCAssignBot), nameof(RoomController.RPCSetMapProperties), nameof(RoomController.RPCSetBotSpawnIndexes), nameof(RoomController.RPCShowLoading) }, order);
        var botSpawns = BotSpawnIndexesList.FromJson((string)peer.Named(nameof(RoomController.RPCSetBotSpawnIndexes)).Single().Args[0]!)!.BotSpawnIndexs;
        // Two players leave two spawns for bots: with the players on 0 and 3, the bots get 1 and
        // 2.
        Assert.Equal(new[] { 0, 1, 2, 3 }, botSpawns.Append(LocalSpawnIndex).Append(peerSpawn).Order());
    }

    [Fact]
    public void AWrongCodeIsExplainedAndThePlayerStaysOnTheSelectionScreen()
    {
        var home = Home();
        home.SelectView.JoinRoomButton.OnClick.Invoke();
        var dialog = GameObject.FindObjectOfType<RoomCodeDialog>()!;
        // The frames before and after the text is entered let the dialog run its updates before OK
        // is clicked.
        Frame();
        // The server is new for each test and holds no room, so any code would be refused.
        dialog.InputField!.Value = "999";
        Frame();
        dialog.OkButton!.OnClick.Invoke();
        Assert.True(RunUntil(() => GameObject.FindObjectOfType<SystemInfoController>() is not null), "no explanation");
        Assert.Equal(Text(LocaleStringKey.RoomNotFound), GameObject.FindObjectOfType<SystemInfoController>()!.InfoText);
        Assert.False(Service.InRoom);
        Assert.True(home.SelectView.GameObject.ActiveSelf);
        Assert.True(home.SelectView.JoinRoomButton.IsInteractable());
        // After the refusal the client must be back in the lobby, ready for another try.
        Assert.True(RunUntil(() => Service.InLobby));
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        // The banner goes away by itself.
        Assert.True(RunUntil(() => GameObject.FindObjectOfType<SystemInfoController>() is null));
    }

    [Fact]
    public void TheRoomsCallsAreTakenOnlyFromTheMasterClient()
    {
        var home = Home();
        home.SelectView.CreateRoomButton.OnClick.Invoke();
        Assert.True(RunUntil(() => Room.RoomView!.GameObject.ActiveSelf));
        var peer = AddPeer("Mallory");
        peer.Service.JoinRoom(Service.CurrentRoom!.Name);
        Assert.True(RunUntil(() => Room.PlayerModels.Count == 2));

        // The peer joined second, so it is not the master, and its calls go to everyone, this
        // client included.
        peer.Service.Rpc(SceneViewIds.ROOM_CONTROLLER, nameof(RoomController.RPCSetMapProperties), RpcTarget.All, 0, 1, 3);
        peer.Service.Rpc(SceneViewIds.ROOM_CONTROLLER, nameof(RoomController.RPCShowLoading), RpcTarget.All, 0, false);
        // Waits until both refusals are logged. Checking the screens at once would also pass if
        // the calls had not arrived yet.
        Assert.True(RunUntil(() => Logged.Count(l => l.Message.Contains("not the master client")) >= 2), "the calls were not refused");
        // Another second of frames gives a wrongly accepted call time to show its effect.
        Seconds(1f);
        Assert.False(Room.LoadingView!.GameObject.ActiveSelf);
        Assert.True(Room.RoomView!.GameObject.ActiveSelf);
        Assert.Equal(-1, LocalSpawnIndex);
    }

    [Fact]
    public void AClientThatBecomesMasterDuringMatchingRestartsTheWaitAndLoads()
    {
        // The peer creates its room before the game client comes online, which makes the peer the
        // master. The room is visible, so quick play finds it instead of opening a new one.
        var host = AddPeer("Host");
        host.Service.CreateRoom("512", GameRoomOptions.Create(isVisible: true, maxPlayers: 4));
        Assert.True(RunUntil(() => host.Service.InRoom));
        var home = Home();
        home.SelectView.QuickPlayButton.OnClick.Invoke();
        Assert.True(RunUntil(() => Service.InRoom && Room.MatchingDialog!.ActiveSelf), "the quick-start player never reached the open room");
        Assert.Equal("512", Service.CurrentRoom!.Name);
        Assert.False(Service.IsMasterClient);
        Assert.True(Room.IsMatching);

        // The host goes before its wait is over; this client is master now and starts the wait again.
        host.Service.LeaveRoom();
        Assert.True(RunUntil(() => Service.IsMasterClient));
        // Taken at the moment of the change, so the check below proves that the new master waits
        // the full time again and does not just finish the old wait.
        float switched = Time.CurrentTime;
        Assert.True(RunUntil(() => Room.LoadingView!.GameObject.ActiveSelf), "the new master never started loading");
        Assert.True(Time.CurrentTime - switched >= GameSettings.I.AssignBotWaitSecond - 0.1f);
        Assert.True(RunUntil(() => LocalSpawnIndex >= 0), "the spawn point was never published");
        Assert.InRange(LocalSpawnIndex, 0, 3);
    }

    [Fact]
    public void AServerThatGoesAwayDuringMatchingEndsInTheConnectionDialogAndARestart()
    {
        var home = Home();
        home.SelectView.QuickPlayButton.OnClick.Invoke();
        Assert.True(RunUntil(() => Room.MatchingDialog!.ActiveSelf));
        // Dispose stops the server a second time, so Stop has to accept being called twice.
        m_server.Stop();
        Assert.True(RunUntil(() => GameObject.FindObjectOfType<OKDialog>() is not null, 8f), "no dialog after the server went away");
        var dialog = GameObject.FindObjectOfType<OKDialog>()!;
        Assert.Equal(Text(LocaleStringKey.NoInterent), dialog.Message);
        // One more second with the connection still gone must not stack a second dialog on the
        // first.
        Seconds(1f);
        Assert.Single(GameObject.FindObjectsOfType<OKDialog>());
        dialog.CancelButton!.OnClick.Invoke();
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "Splash"));
    }

    /// <summary>From the selection into a race by the given button, then back to the home scene as the results screen sends a player.</summary>
    private void RaceAndComeBack(bool privateRoom, bool playAgain = false)
    {
        var home = Home();
        (privateRoom ? home.SelectView.CreateRoomButton : home.SelectView.QuickPlayButton).OnClick.Invoke();
        // A private room waits for its leader to press Play, while quick play goes on by itself.
        if (privateRoom)
        {
            Assert.True(RunUntil(() => Room.RoomView!.PlayButton.IsInteractable()), "no Play button for the leader");
            Room.RoomView!.PlayButton.OnClick.Invoke();
        }
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "Play"), "the race never loaded");
        // The default is true, so a missing property keeps the wait going and only a published
        // false ends it.
        Assert.True(RunUntil(() => NetworkHelper.GetPlayerProperty(Service.LocalPlayer, PlayerProperty.IS_READY, true) == false), "the race never marked the player busy");
        // Must be set before the scene is requested, because the home scene decides on its return
        // what to do with the room.
        GameManager.I.QuickStartPlayAgain = playAgain;
        // The same request the game raises for a change of scene, so the normal path back is
        // tested.
        RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.HomeSceneName });
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "Home" && GameObject.FindObjectOfType<HomeController>() is not null));
    }

    [Fact]
    public void BackFromARaceAPrivateRoomReturnsToItsRoomScreenReopenedAndReady()
    {
        RaceAndComeBack(privateRoom: true);
        // Taken right after the return, to show below that the player stays in this very room
        // while it is reopened.
        string code = Service.CurrentRoom!.Name;
        Assert.True(RunUntil(() => Room.RoomView!.GameObject.ActiveSelf), "the room screen did not come back");
        Assert.True(RunUntil(() => Service.CurrentRoom!.IsOpen && !Service.CurrentRoom.IsVisible), "the room was not reopened as a private room");
        Assert.True(RunUntil(() => Service.CurrentRoom!.CustomProperties.GetValueOrDefault(NetworkService.CURRENT_SCENE_PROPERTY) as string == "Home"));
        // Here the default is false, so the wait ends when the client has published that it is
        // ready again.
        Assert.True(RunUntil(() => NetworkHelper.GetPlayerProperty(Service.LocalPlayer, PlayerProperty.IS_READY, false)));
        Assert.Equal(code, Service.CurrentRoom!.Name);
        Assert.False(GameObject.FindObjectOfType<HomeController>()!.SelectView.GameObject.ActiveSelf);
        Assert.True(RunUntil(() => Room.RoomView!.PlayButton.GameObject.ActiveSelf), "the leader cannot start again");
        Assert.True(GameManager.I.TryGetLogRoomId(out var secondLogId));
        // The log id is made of several parts, and the room code follows the last colon.
        Assert.EndsWith(":" + code, secondLogId);
    }

    [Fact]
    public void BackFromAQuickStartRaceThePlayerLeavesTheRoomForTheSelectionOrPlaysAgainInANewOne()
    {
        RaceAndComeBack(privateRoom: false);
        // Looked up again after the race, because the controller from before it went with the old
        // scene.
        var home = GameObject.FindObjectOfType<HomeController>()!;
        Assert.True(RunUntil(() => !Service.InRoom && home.SelectView.GameObject.ActiveSelf), "the player was not brought back to the selection");
        Assert.False(Room.MatchingDialog!.ActiveSelf);
    }

    [Fact]
    public void PlayAgainAfterAQuickStartRaceMatchesInANewRoomWithoutTheSelection()
    {
        RaceAndComeBack(privateRoom: false, playAgain: true);
        var home = GameObject.FindObjectOfType<HomeController>()!;
        // The client leaves the old room first and then enters a new one, so the wait asks for
        // both the room and the matching screen.
        Assert.True(RunUntil(() => Service.InRoom && Room.MatchingDialog!.ActiveSelf), "play again did not match in a new room");
        Assert.True(Service.CurrentRoom!.IsVisible);
        Assert.False(home.SelectView.GameObject.ActiveSelf);
        // The wish to play again is used up by the return, so a later return would not start
        // another match by itself.
        Assert.False(GameManager.I.QuickStartPlayAgain);
    }
}
