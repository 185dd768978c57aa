using Engine;
using Orvane;

/// <summary>
/// The game's one way to rewarded adverts. The composition root chooses the advert service
/// (<see cref="UseProvider"/>); <see cref="Init"/> starts it once, from <see cref="GameManager.Login"/>. Exactly
/// one reward handler is attached at a time: the last one set runs when a reward arrives, even if the dialog
/// that set it has gone.
/// </summary>
public sealed class AdManager : ComponentSingleton<AdManager>, IAdListener
{
    public const string APP_ID = "1b7f3c5a9d";
    public const string PLACEMENT_ID = "3817264059_8203746615";

    private static IAdProvider s_provider = new UnavailableAdProvider();

    private IAdProvider? m_provider;
    private Action? m_oldCallback;

    static AdManager() => EngineLoop.Resetting += () => s_provider = new UnavailableAdProvider();

    /// <summary>The advert service of this process; takes effect at the next <see cref="Init"/>.</summary>
    public static void UseProvider(IAdProvider provider) => s_provider = provider ?? new UnavailableAdProvider();

    public bool IsInitialized => m_provider is not null;

    /// <summary>A rewarded video can be shown now; never before <see cref="Init"/>.</summary>
    public bool IsLoaded => m_provider?.IsRewardedVideoAvailable(PLACEMENT_ID) == true;

    /// <summary>Starts the advert service; later calls do nothing.</summary>
    public void Init()
    {
        if (m_provider is not null) return;
        m_provider = s_provider;
        m_provider.Initialize(APP_ID, this);
    }

    /// <summary>Makes <paramref name="handler"/> the one reward handler, replacing the one before.</summary>
    public void SetRewardAdCallBack(Action handler) => m_oldCallback = handler;

    public void ShowRewardedVideo()
    {
        if (m_provider is null)
        {
            RewardedVideoAdShowFailedEvent("the advert service was never started");
            return;
        }
        m_provider.ShowRewardedVideo(PLACEMENT_ID);
    }

    public void RewardedVideoAdShowFailedEvent(string error)
    {
        Debug.LogWarning("Rewarded advert failed to show: " + error);
        DomainEvents.Raise(new WatchAdsLogEvent(false));
    }

    void IAdListener.OnRewardedVideoRewarded(string placementId) => m_oldCallback?.Invoke();

    void IAdListener.OnRewardedVideoShowFailed(string error) => RewardedVideoAdShowFailedEvent(error);

    void IAdListener.OnRewardedVideoClosed(bool rewarded)
    {
        if (!rewarded) Debug.Log("Rewarded advert closed before its end: no reward.");
    }
}
