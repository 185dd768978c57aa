/*
 * Tests the two jobs of NetworkDetector: the ping statistics of a race, and the watch that offers
 * a restart when the network is lost. A fake platform switches reachability, a replaced
 * CreateOKDialog records dialogs instead of showing them, and Seconds steps frames so that the
 * detector's timers run. The platform and the dialog factory are static, so Dispose puts both
 * back.
 */
using Engine;
using R3;

public class NetworkDetectorTests : GameTestBase
{
    /// <summary>
    /// Reachable can be changed while a test runs, and the detector sees the new value the next
    /// time it asks.
    /// </summary>
    private sealed class Platform : IPlatformServices
    {
        public bool Reachable = true;
        public string Clipboard { get; set; } = "";
        public void OpenUrl(string url) { }
        public bool IsInternetReachable => Reachable;
        public (float X, float Y, float Width, float Height) SafeArea => (0, 0, 100, 100);
        public (int Width, int Height) ScreenSize => (100, 100);
    }

    /// <summary>
    /// Read when the test object is made, before a test body can replace the platform, so Dispose
    /// restores the right one.
    /// </summary>
    private readonly IPlatformServices m_previous = Application.Platform;

    public override void Dispose()
    {
        Application.Platform = m_previous;
        NetworkDetector.CreateOKDialog = null;
        base.Dispose();
    }

    private static void Seconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
            Frame();
    }

    /// <summary>
    /// The average is cut, not rounded: 60 + 180 + 200 = 440, and 440 / 3 gives 146. A sample
    /// counts as a high second from 151 upwards: of 150 and 151 one counts, of 180 and 200 both.
    /// </summary>
    [Theory]
    [InlineData(new[] { 60, 180, 200 }, 146, 200, 2)]
    [InlineData(new[] { 100, 101 }, 100, 101, 0)]
    [InlineData(new[] { 150, 151 }, 150, 151, 1)]
    public void PingStatisticsOfARace(int[] samples, int average, int max, int highSeconds)
    {
        var detector = NetworkDetector.I!;
        detector.StartTrackPing();
        foreach (int sample in samples)
            detector.AddSample(sample);
        detector.StopTrackPing();
        Assert.Equal((average, max, highSeconds), (detector.AvgPing, detector.MaxPing, detector.HighPingDuration));
    }

    [Fact]
    public void BeforeTrackingAllStatisticsReadMinusOneAndARaceWithoutSamplesGivesZeros()
    {
        var detector = NetworkDetector.I!;
        Assert.Equal((-1, -1, -1), (detector.AvgPing, detector.MaxPing, detector.HighPingDuration));
        detector.StartTrackPing();
        Seconds(2.5f); // not connected: the ticks take no sample
        detector.StopTrackPing();
        // With tracking started but no sample taken, the average stays at -1 while the maximum and
        // the high seconds become 0.
        Assert.Equal((-1, 0, 0), (detector.AvgPing, detector.MaxPing, detector.HighPingDuration));
    }

    [Fact]
    public void LostReachabilityShowsOneDialogWhoseButtonRestartsFromSplash()
    {
        var platform = new Platform();
        Application.Platform = platform;
        // A server elsewhere: without a network the device cannot reach it.
        Network.NetworkService.Current.ServerHost = "192.0.2.10";
        var dialogs = new List<(string Message, Action Confirm)>();
        NetworkDetector.CreateOKDialog = (message, confirm) => dialogs.Add((message, confirm));
        var scenes = new List<string>();
        RxEvents.Get<RequestChangeScene>().Subscribe(e => scenes.Add(e.SceneName));

        var detector = NetworkDetector.I!;
        Seconds(1.5f);
        platform.Reachable = false;
        Seconds(1.5f);
        Assert.Empty(dialogs); // inert until the home scene initialises it

        detector.Initialize();
        // Time for several checks, yet one dialog is expected: the detector switches itself off
        // when it shows it, as IsEnabled proves below.
        Seconds(3.5f);
        var dialog = Assert.Single(dialogs);
        Assert.False(string.IsNullOrEmpty(dialog.Message));
        Assert.False(detector.IsEnabled);
        Assert.Empty(scenes);
        // The scene request is raised by the confirm action, so the list was still empty before
        // this call.
        dialog.Confirm();
        Assert.Equal(new[] { "Splash" }, scenes);
    }

    /// <summary>
    /// A host on this machine, by name or by loopback address of either IP version, is reachable
    /// whatever the platform reports. For any other host the platform's answer decides.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("127.5.6.7", false, true)]
    [InlineData("::1", false, true)]
    [InlineData("localhost", false, true)]
    [InlineData("192.0.2.10", false, false)]
    [InlineData("rooms.example.org", false, false)]
    [InlineData("192.0.2.10", true, true)]
    public void TheServerOnThisMachineNeedsNoNetwork(string host, bool platformReachable, bool reachable)
    {
        Assert.Equal(reachable, NetworkDetector.IsReachable(platformReachable, host));
    }

    [Fact]
    public void WithOnlyTheEmbeddedServerTheWatchNeverSendsThePlayerBack()
    {
        Application.Platform = new Platform { Reachable = false };
        Network.NetworkService.Current.ServerHost = NetworkStartup.LOOPBACK;
        var dialogs = new List<string>();
        NetworkDetector.CreateOKDialog = (message, _) => dialogs.Add(message);
        var detector = NetworkDetector.I!;
        detector.Initialize();
        Seconds(3.5f);
        Assert.Empty(dialogs);
        // Still enabled, which shows that the watch ran and found nothing wrong, and did not
        // merely stop.
        Assert.True(detector.IsEnabled);
    }
}
