/*
 * Runs the play scene against a FakeRoom to check view ids, the synchronised start and the
 * missing-course exit. EnterRace sets up the room and the chosen map, loads the scene and swaps in
 * StartCalls, which counts outgoing start messages. Nothing echoes those messages back, so a test
 * calls RPCOnGameStarted itself to play the room's part. Sending a start and having started can
 * thus be checked separately.
 */
using Engine;
using Network;
using R3;

/// <summary>The play scene of a networked match on one client: its fixed views and the synchronised start.</summary>
public class NetworkedPlaySceneTests : GameTestBase
{
    /// <summary>
    /// Counts the sends without delivering them, which keeps the race unstarted until a test calls
    /// the RPC.
    /// </summary>
    private sealed class StartCalls : IPlayRemoteCalls
    {
        public int Sent;
        public void SendOnGameStarted() => Sent++;
    }

    /// <summary>
    /// The test framework creates a new instance for each test, so this begins false each time.
    /// </summary>
    private bool m_started;
    private void Started(OnGameStarted e) => m_started = true;

    /// <summary>
    /// The room must be installed and the map selected before the scene loads. The frames then let
    /// the PlayController come up, so that its RemoteCalls can be replaced before a test raises the
    /// start request.
    /// </summary>
    private (FakeRoom room, PlayController play, StartCalls calls) EnterRace(bool master, MapModel? map = null)
    {
        var room = new FakeRoom { IsConnected = true, IsMaster = master, RoomPlayerCount = 2 };
        GameSetup.Install(room);
        EngineLoop.RenderEnabled = false;
        room.SetLocalPlayerProperties(new Dictionary<string, object?> { [PlayerProperty.SPAWNINDEX] = 2 });
        GameManager.I.SelectedMap = map ?? MapSettings.I.MapModels.First(m => m.MapIndex == 1);
        SceneManager.LoadScene(SceneType.Play.ToString());
        Frames(3);
        var play = GameObject.FindObjectOfType<PlayController>()!;
        var calls = new StartCalls();
        play.RemoteCalls = calls;
        DomainEvents.Register<OnGameStarted>(Started);
        return (room, play, calls);
    }

    [Fact]
    public void Every_view_the_scene_places_takes_its_id_from_the_one_table()
    {
        Assert.Equal(SceneViewIds.All.Count, SceneViewIds.All.Select(v => v.ViewId).Distinct().Count());
        // InRange includes both ends, so id 0 and SCENE_VIEW_ID_END itself are both rejected.
        Assert.All(SceneViewIds.All, v => Assert.InRange(v.ViewId, 1, ProtocolLimits.SCENE_VIEW_ID_END - 1));

        EnterRace(master: true);
        var placed = NetworkView.All.Where(v => !v.IsDestroyed && !v.IsInstantiated).ToList();
        // Single throws when a placed view's id is absent from the table. Order sorts the names,
        // so the expected array must stay alphabetical.
        var owners = placed.Select(v => SceneViewIds.All.Single(e => e.ViewId == v.ViewId).Owner).Order();
        Assert.Equal(new[] { nameof(GiftController), nameof(GoalLocationController), nameof(PlayController), nameof(TrollKickerController) }, owners);
        Assert.All(placed, v => Assert.Contains(v.GameObject.GetComponents<Component>(), c => c.GetType().Name == SceneViewIds.All.Single(e => e.ViewId == v.ViewId).Owner));
    }

    [Fact]
    public void The_master_client_turns_the_openings_end_into_one_start_for_all_and_the_others_wait_for_it()
    {
        var (_, play, calls) = EnterRace(master: true);
        DomainEvents.Raise(new RequestGameStart());
        Assert.Equal(1, calls.Sent);
        // The start comes back through the room like everyone else's.
        Assert.False(m_started);
        play.RPCOnGameStarted();
        Assert.True(m_started);
        Assert.True(play.IsGameStarted);
    }

    [Fact]
    public void A_client_that_becomes_master_after_its_opening_starts_the_race_the_old_master_left_unstarted()
    {
        var (room, play, calls) = EnterRace(master: false);
        // Neither being asked to take over before the opening has ended nor ending it as a
        // non-master may send a start.
        play.TakeOverAsMaster();
        Assert.Equal(0, calls.Sent);
        DomainEvents.Raise(new RequestGameStart());
        Assert.Equal(0, calls.Sent);
        Assert.False(m_started);

        room.IsMaster = true;
        play.TakeOverAsMaster();
        Assert.Equal(1, calls.Sent);
        play.RPCOnGameStarted();
        // With the race started, a further takeover must not send a second start, so the count
        // stays at 1.
        play.TakeOverAsMaster();
        Assert.Equal(1, calls.Sent);
    }

    [Fact]
    public void A_race_on_a_course_this_client_does_not_have_says_so_and_takes_the_player_home_out_of_the_room()
    {
        var (room, _, _) = EnterRace(master: false, new MapModel { MapIndex = 77, MapTemplate = "NoSuchCourse" });
        var scenes = new List<string>();
        using var watch = RxEvents.Get<RequestChangeScene>().Subscribe(r => scenes.Add(r.SceneName));

        Assert.Empty(GameManager.I.Match.Players);
        Assert.Equal(LocaleStringSettings.I.Get(LocaleStringKey.CourseUnavailable), GameObject.FindObjectOfType<SystemInfoController>()?.InfoText);
        Assert.True(room.InRoom);

        // Half a second of margin at 60 frames per second: a delay of 3 s would give 210 frames.
        Frames((int)((PlayController.COURSE_MISSING_SECONDS + 0.5f) * 60));
        Assert.False(room.InRoom);
        Assert.Equal(new[] { NetworkSettings.I.HomeSceneName }, scenes);
    }
}
