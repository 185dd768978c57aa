/*
 * Plays a whole race to its result panel and presses Quick Play, once in local play and once after
 * an online quick start. Both tests go through WinAndWaitForResults, which waits for a running
 * race, forces the win and hands back the panel whose button is pressed next. The online test
 * first starts the room server on loopback and installs a network service against it, which
 * Dispose then has to take down.
 */
using System.Diagnostics;
using Engine;
using Network;

/// <summary>The results' Quick Play button starts another race: at once in local play, through a new random room after a quick start.</summary>
public class PlayAgainTests : LobbyTestBase
{
    private readonly Server.RoomServer m_server = new(log: _ => { });
    private readonly List<string> m_scenes = new();

    /// <summary>
    /// Set by the online test once its server runs; tells Dispose whether NetworkService.Current
    /// belongs to this test.
    /// </summary>
    private bool m_online;

    public override void Dispose()
    {
        if (m_online) NetworkService.Current.Dispose();
        m_server.Stop();
        base.Dispose();
    }

    /// <summary>From the race's start to the result panel's buttons, the player declared the winner.</summary>
    private static ResultsDisplay WinAndWaitForResults()
    {
        // The clock may not exist while the scene loads; the null result is not equal to true, so
        // the polling simply goes on.
        Assert.True(RunUntilRealTime(() => GameManager.I.Match.Players.Any(p => p.IsPlayerAndMine) && GameObject.FindObjectOfType<RaceClock>()?.IsRunning == true),
            "the race never started");
        Seconds(1f);
        DebugOptions.Current.WinTheRace();
        // The panel can still be hidden right after the win, and a search of active objects alone
        // would miss it.
        var results = GameObject.FindObjectOfType<ResultsDisplay>(includeInactive: true)!;
        Assert.True(RunUntilRealTime(() => results.Buttons?.ActiveInHierarchy == true), "the result panel never offered its buttons");
        Assert.Matches(@"^\S+ \d+:\d\d\.\d\d$", results.TimeText);
        return results;
    }

    [Fact]
    public void In_local_play_quick_play_races_again_at_once()
    {
        StraightCourse.InstallAsLocalPlayMap();
        GameSettings.I.IsLocalPlay = true;
        PlayerRecordManager.IsTutorialPassed = true;
        // Subscribed before the first load, so the list holds both: the test's own "Play" and the
        // one the button causes.
        SceneManager.SceneLoaded += s => m_scenes.Add(s.Name);
        SceneManager.LoadScene(SceneType.Play.ToString());
        var first = WinAndWaitForResults();
        first.OnPlayAgainButton.Invoke();
        Assert.True(RunUntilRealTime(() => m_scenes.Count == 2));
        Assert.Equal(new[] { "Play", "Play" }, m_scenes);
        Assert.NotNull(WinAndWaitForResults());
    }

    [Fact]
    public void After_a_quick_start_quick_play_leaves_the_room_and_matches_in_a_new_one()
    {
        m_server.Start(0, NetworkStartup.LOOPBACK);
        m_online = true;
        // The callback throws, so the test fails if Install asks for an embedded server instead of
        // using the address given.
        GameManager.I.Match.Room = NetworkStartup.Install($"{NetworkStartup.LOOPBACK}:{m_server.Port}", () => throw new InvalidOperationException("no embedded server"));
        PlayerRecordManager.IsTutorialPassed = true;
        var service = NetworkService.Current;
        SceneManager.LoadScene(SceneType.Home.ToString());
        Assert.True(RunUntilRealTime(() => GameObject.FindObjectOfType<HomeController>()?.HomeView.GameObject.ActiveSelf == true && service.InLobby), "never connected");
        var home = GameObject.FindObjectOfType<HomeController>()!;
        home.HomeView.PlayButton.OnClick.Invoke();
        Assert.True(RunUntilRealTime(() => home.SelectView.QuickPlayButton.IsInteractable()));
        home.SelectView.QuickPlayButton.OnClick.Invoke();
        Assert.True(RunUntilRealTime(() => SceneManager.ActiveScene.Name == "Play"), "the first race never loaded");

        var results = WinAndWaitForResults();
        // The quick-start room is done with once the ending loops.
        Assert.True(RunUntilRealTime(() => !service.InRoom), "the quick-start room was not left");
        // Pressed after InRoom has gone false, so the InRoom seen further down can only mean a
        // newly joined room.
        results.OnPlayAgainButton.Invoke();
        Assert.True(RunUntilRealTime(() => SceneManager.ActiveScene.Name == "Home"));
        // A character the race unlocked is presented first; the next room comes once the player has seen it.
        Assert.True(RunUntilRealTime(() =>
        {
            // Checked on each poll, because the view may turn up late or, when nothing was
            // unlocked, not at all.
            if (GameObject.FindObjectOfType<UnlockCharacterView>() is { IsShowing: true } unlock) unlock.LeaveButton.OnClick.Invoke();
            return service.InRoom;
        }), "no new room after Quick Play");
        Assert.True(RunUntilRealTime(() => service.InRoom && GameObject.FindObjectOfType<RoomController>()?.MatchingDialog?.ActiveSelf == true),
            $"no new room after Quick Play (state {service.State}):\n" + string.Join("\n", Logged.Select(l => l.Message).TakeLast(30)));
        Assert.Equal(JoinGameType.QuickStart, GameManager.I.Match.JoinGameType);
        Assert.False(GameManager.I.QuickStartPlayAgain);
    }
}
