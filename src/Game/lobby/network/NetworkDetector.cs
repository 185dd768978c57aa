using Engine;
using Network;
using Orvane;
using R3;

/// <summary>
/// Watches internet reachability once a second and sends the player back to the splash scene when it is gone; keeps
/// the latest ping to the room service and, during a race, gathers ping statistics for the game-finish record.
/// </summary>
public sealed class NetworkDetector : ComponentSingleton<NetworkDetector>
{
    public const int HIGH_PING_MS = 150;
    public const string NO_INTERNET_TEXT = "No internet connection.";

    private bool m_enabled;
    private int m_maxPing = -1;
    private int m_tempPing;
    private int m_samplingCount;
    private int m_sum = -1;
    private int m_highPingDuration = -1;
    private IDisposable? m_highPingDisposable;
    private int m_ping;

    /// <summary>Shows an OK dialog with a message and runs the action when it is confirmed. Set by the owner of the dialogs at start-up.</summary>
    public static Action<string, Action>? CreateOKDialog { get; set; }

    /// <summary>What confirming the no-internet dialog does before the restart: the match state is cleared here. Set at start-up.</summary>
    public static Action? ClearMatchState { get; set; }

    public int Ping => m_ping;
    public int MaxPing => m_maxPing;
    public int HighPingDuration => m_highPingDuration;
    public int AvgPing => m_samplingCount == 0 ? -1 : m_sum / m_samplingCount;
    public bool IsEnabled => m_enabled;
    public int LastSample => m_tempPing;

    private static NetworkService Service => NetworkService.Current;

    public void Initialize() => m_enabled = true;

    protected override void Start()
    {
        base.Start();
        Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ => DetectNetwork()).AddTo(this);
    }

    public void DetectNetwork()
    {
        if (!m_enabled)
            return;
        m_ping = Service.GetPing();
        if (IsReachable(Application.Platform.IsInternetReachable, Service.ServerHost))
            return;
        ShowDialog(NoInternetMessage);
        m_enabled = false;
    }

    /// <summary>
    /// The room service can be reached when the device has a network, or when the server is on this machine (the
    /// embedded server, or a dedicated one on the loopback address), which needs none.
    /// </summary>
    public static bool IsReachable(bool platformReachable, string serverHost)
    {
        if (platformReachable) return true;
        if (string.Equals(serverHost, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return System.Net.IPAddress.TryParse(serverHost, out var address) && System.Net.IPAddress.IsLoopback(address);
    }

    /// <summary>Shows the fixed no-internet dialog whose button restarts from the splash scene.</summary>
    public void DisconnectNetwork() => ShowDialog(NoInternetMessage);

    /// <summary>The localised no-internet text in the current language; the English line when the texts lack it.</summary>
    private static string NoInternetMessage
    {
        get
        {
            string message = LocaleStringSettings.I.Get(LocaleStringKey.NoInterent);
            return message.Length > 0 ? message : NO_INTERNET_TEXT;
        }
    }

    private static void ShowDialog(string message)
    {
        if (CreateOKDialog is { } create)
            create(message, RestartFromSplash);
        else
            Debug.LogWarning($"{message} (no dialog factory installed)");
    }

    private static void RestartFromSplash()
    {
        ClearMatchState?.Invoke();
        Service.Disconnect();
        RxEvents.Raise(new RequestChangeScene { SceneName = nameof(SceneType.Splash) });
    }

    public void StartTrackPing()
    {
        m_highPingDisposable?.Dispose();
        m_samplingCount = 0;
        m_sum = 0;
        m_highPingDuration = 0;
        m_maxPing = 0;
        m_highPingDisposable = Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ =>
        {
            if (Service.IsConnected)
                AddSample(Service.GetPing());
        }).AddTo(this);
    }

    public void StopTrackPing()
    {
        m_highPingDisposable?.Dispose();
        m_highPingDisposable = null;
    }

    /// <summary>One tracking sample; the tracking timer calls it once a second while connected.</summary>
    public void AddSample(int ping)
    {
        m_sum += ping;
        m_tempPing = ping;
        m_samplingCount++;
        if (ping > m_maxPing)
            m_maxPing = ping;
        if (ping > HIGH_PING_MS)
            m_highPingDuration++;
    }
}
