using Engine;
using Orvane;
using R3;

/// <summary>
/// The room's course on every client before the race: when the master loads it, when a client gives up, which course
/// the master falls back to, and what the loading screen shows meanwhile. Fakes stand in for the room and the download.
/// </summary>
public class CourseReadinessTests : LobbyTestBase
{
    private const int SUMMIT = 4;
    private double m_now = 100;

    private CourseReadiness Readiness() => new(() => m_now);

    private static RoomMember Member(int actor, int? claims) =>
        new(actor, $"P{actor}", claims is { } map ? new Dictionary<string, object?> { [PlayerProperty.MAP_READY] = map } : new Dictionary<string, object?>());

    [Theory]
    // the others' claims (null: none yet), whether this master has the course, seconds since the announcement, may the race load
    [InlineData(new[] { 4, 4 }, true, 0.0, true)]
    [InlineData(new[] { 4, -1 }, true, 0.0, false)]
    [InlineData(new[] { 4, 2 }, true, 5.0, false)] // a claim of another course (an earlier race's) does not count
    [InlineData(new[] { 4, -1 }, true, 25.9, false)]
    [InlineData(new[] { 4, -1 }, true, 26.0, true)] // the guests' limit and the grace are over: the others race on
    [InlineData(new[] { 4, 4 }, false, 30.0, false)] // never before the master has the course itself
    public void The_master_loads_the_race_once_every_player_claims_the_course_or_the_others_had_their_time(int[] claims, bool ownReady, double elapsed, bool expected)
    {
        var course = Readiness();
        Assert.False(course.CanLoadRace(new[] { Member(1, SUMMIT) }));
        course.Announce(SUMMIT);
        if (ownReady) Assert.True(course.Settle(SUMMIT, true));
        m_now += elapsed;
        var players = claims.Select((c, i) => Member(i + 1, c < 0 ? null : c)).ToList();
        Assert.Equal(expected, course.CanLoadRace(players));
        Assert.Equal(claims.Count(c => c != SUMMIT), course.Waiting(players).Count);
    }

    [Theory]
    [InlineData(true, 20.0)]
    [InlineData(false, 23.0)] // a guest waits longer, so that a master giving up first has its replacement reach the guest
    public void A_client_gives_up_once_at_its_limit_and_late_or_replaced_answers_change_nothing(bool master, double limit)
    {
        var course = Readiness();
        Assert.False(course.GiveUpIfOverdue(master));
        course.Announce(SUMMIT);
        m_now += limit - 0.1;
        Assert.False(course.GiveUpIfOverdue(master));
        m_now += 0.1;
        Assert.True(course.GiveUpIfOverdue(master));
        Assert.False(course.GiveUpIfOverdue(master));
        // The download that comes after all is too late.
        Assert.False(course.Settle(SUMMIT, true));
        Assert.False(course.IsOwnReady);

        // A new announcement starts the clock again; an answer for the old course is ignored, the new one counts.
        course.Announce(SUMMIT);
        m_now += 5;
        course.Announce(1);
        Assert.False(course.Settle(SUMMIT, false));
        Assert.True(course.Settle(1, true));
        m_now += 60;
        Assert.False(course.GiveUpIfOverdue(master));
    }

    [Fact]
    public void The_masters_replacement_is_a_standard_course_it_has()
    {
        var standard = MapRandomSettings.I.StandardMaps;
        Assert.NotEmpty(standard);
        for (int i = 0; i < 20; i++)
        {
            int drawn = CourseReadiness.DrawStandard(MapContent.I.IsReady);
            Assert.Contains(drawn, standard);
            Assert.True(MapContent.I.IsReady(drawn));
        }
        Assert.Equal(standard[^1], CourseReadiness.DrawStandard(m => m == standard[^1]));
        Assert.Equal(CourseReadiness.NONE, CourseReadiness.DrawStandard(_ => false));
    }

    // ---- the room controller with a fake room and a fake download ----

    private sealed class Members : IRoomMembers
    {
        public readonly List<RoomMember> List = new() { Member(1, null), Member(2, null) };
        public int Left;
        public bool InRoom { get; private set; } = true;
        public string RoomName => "042";
        public bool IsVisible => false;
        public int PlayerCount => List.Count;
        public int LocalActorNumber => FakeRoom.LOCAL_ACTOR;
        public int MasterActorNumber => -1;
        public IReadOnlyList<RoomMember> Players => List;
        public void LeaveRoom() { Left++; InRoom = false; }
    }

    private sealed class Calls : IRoomRemoteCalls
    {
        public readonly List<(int Actor, int Map, int Spawn)> Maps = new();
        public void SendStartMatching(bool isInRoom) { }
        public void SendAssignBot(string json) { }
        public void SendSetMapProperties(int actorNumber, int mapIndex, int spawnIndex) => Maps.Add((actorNumber, mapIndex, spawnIndex));
        public void SendSetBotSpawnIndexes(string json) { }
        public void SendShowLoading(bool hasMatched) { }
    }

    private sealed record FakeProgress(float DownloadedAssetSize, float TotalAssetSize) : IDownloadProgress
    {
        public float Progress => DownloadedAssetSize / TotalAssetSize;
        public int TotalAssetAmount => 1;
        public int DownloadedAssetAmount => 0;
    }

    /// <summary>A room controller in a room of two; the download of Summit answers as <paramref name="summit"/> says (null: never), every other course is here.</summary>
    private (RoomController Room, Members Members, Calls Calls, FakeRoom Service, List<Action<bool>> Pending) Controller(bool master, bool? summit)
    {
        var service = new FakeRoom { IsConnected = true, IsMaster = master };
        GameManager.I.Match.Room = service;
        // A private room: one that stays together when its controller starts.
        NetworkCache.RoomCode = "042";
        var room = new GameObject("Room").AddComponent<RoomController>();
        var members = new Members();
        var calls = new Calls();
        var pending = new List<Action<bool>>();
        room.Members = members;
        room.RemoteCalls = calls;
        room.Course = Readiness();
        room.EnsureCourse = (map, progress, done) =>
        {
            if (map != SUMMIT) done(true);
            else if (summit is { } ok) done(ok);
            else pending.Add(done);
        };
        return (room, members, calls, service, pending);
    }

    private static object? Claim(FakeRoom service) => service.LocalPlayerProperties.GetValueOrDefault(PlayerProperty.MAP_READY);

    [Theory]
    [InlineData(true, true)] // the master's download fails
    [InlineData(true, false)] // the master's download is not done in time
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_client_without_the_course_leaves_the_room_but_the_master_announces_a_standard_course(bool master, bool fails)
    {
        var (room, members, calls, service, pending) = Controller(master, fails ? false : null);
        service.AutomaticallySyncScene = true;
        room.RPCSetMapProperties(SUMMIT, 1);
        if (!fails)
        {
            Frame();
            Assert.Empty(calls.Maps);
            Assert.Equal(0, members.Left);
            m_now += CourseReadiness.LIMIT_SECONDS;
            Frame();
            // A guest gives the master a grace to replace the course first.
            Assert.Equal(0, members.Left);
            Assert.Equal(master ? 2 : 0, calls.Maps.Count);
            m_now += CourseReadiness.GRACE_SECONDS;
            Frame();
        }
        Assert.Null(Claim(service));

        if (master)
        {
            // Every player is told the replacement, with distinct spawn points; nobody leaves.
            Assert.Equal(new[] { 1, 2 }, calls.Maps.Select(m => m.Actor));
            int standard = calls.Maps[0].Map;
            Assert.Contains(standard, MapRandomSettings.I.StandardMaps);
            Assert.All(calls.Maps, m => Assert.Equal(standard, m.Map));
            Assert.NotEqual(calls.Maps[0].Spawn, calls.Maps[1].Spawn);
            Assert.Equal(0, members.Left);
            // The announcement reaches this client too: the course is here, and it says so.
            room.RPCSetMapProperties(standard, calls.Maps[0].Spawn);
            Assert.Equal(standard, Claim(service));
        }
        else
        {
            Assert.Empty(calls.Maps);
            Assert.Equal(1, members.Left);
            Assert.False(service.AutomaticallySyncScene);
            Assert.Equal(Text(LocaleStringKey.CourseUnavailable), GameObject.FindObjectOfType<SystemInfoController>()?.InfoText);
        }
        // A download that answers after all changes nothing.
        foreach (var done in pending) done(true);
        Assert.NotEqual(SUMMIT, Claim(service));
        Assert.True(master ? calls.Maps.Count == 2 : members.Left == 1);
    }

    [Fact]
    public void A_client_that_gets_the_course_says_so_and_the_loading_screen_shows_the_download_until_then()
    {
        var (room, members, _, service, pending) = Controller(master: false, summit: null);
        var view = LoadingView.Build(Canvas());
        room.Configure(RoomView.Build(Canvas()), view, new GameObject("Matching"), null!, null!);
        Action<IDownloadProgress>? report = null;
        room.EnsureCourse = (map, progress, done) => { report = progress; pending.Add(done); };

        room.RPCSetMapProperties(SUMMIT, 0);
        report!(new FakeProgress(32 * 1024, 94 * 1024));
        Assert.Equal(32f / 94f, view.Progress, 3);
        Assert.Equal(Text(LocaleStringKey.DownloadingCourse) + "  " + LocaleStringSettings.I.Format(LocaleStringKey.DownloadAmount, "32", "94"), view.StatusText);
        Assert.Null(Claim(service));

        pending.Single()(true);
        Assert.Equal(SUMMIT, Claim(service));
        Assert.Equal("", view.StatusText);
        Assert.Equal(1f, view.Progress);
        Assert.Equal(0, members.Left);
    }

    [Fact]
    public void After_the_countdown_the_master_waits_for_the_course_and_then_loads_the_race_once()
    {
        var scenes = new List<string>();
        using var subscription = RxEvents.Get<RequestChangeScene>().Subscribe(e => scenes.Add(e.SceneName));
        var service = new FakeRoom { IsConnected = true, IsMaster = true };
        GameManager.I.Match.Room = service;
        var view = LoadingView.Build(Canvas());
        view.GameObject.SetActive(true);
        bool ready = false;
        view.CanStartRace = () => ready;
        // A first frame installs the game clock that the countdown runs on.
        Frame();
        view.Initialize(new List<RoomPlayerModel> { Player("Me", self: true) });

        view.ShowDownload(new FakeProgress(10 * 1024, 94 * 1024));
        Seconds(GameSettings.I.LoadingTime + 0.2f);
        Assert.Empty(scenes);
        // The heading says what is awaited now; the line under the bar keeps the amount.
        Assert.Equal(Text(LocaleStringKey.DownloadingCourse), view.CountDownText);
        Assert.Equal(LocaleStringSettings.I.Format(LocaleStringKey.DownloadAmount, "10", "94"), view.StatusText);
        view.EndDownload();
        Seconds(0.1f);
        Assert.Equal(Text(LocaleStringKey.WaitingForRacers), view.CountDownText);

        ready = true;
        Seconds(0.5f);
        Assert.Equal(new[] { NetworkSettings.I.PlaySceneName }, scenes);
    }
}
