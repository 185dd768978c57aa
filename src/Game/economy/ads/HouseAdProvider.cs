/// <summary>
/// The desktop's advert service: our own full-screen cards (<see cref="HouseAdView"/>) showing a character to
/// unlock or pets of the store, with a countdown. One advert at a time; ready once started and while there is
/// something to show.
/// </summary>
public sealed class HouseAdProvider : IAdProvider
{
    public const float DEFAULT_SECONDS = 5f;

    private readonly float m_seconds;
    private IAdListener? m_listener;
    private HouseAdView? m_showing;
    private int m_turn;

    public HouseAdProvider(float seconds = DEFAULT_SECONDS)
    {
        m_seconds = seconds;
    }

    /// <summary>The advert on screen, if any.</summary>
    public HouseAdView? Showing => m_showing is { IsDestroyed: false } ? m_showing : null;

    public void Initialize(string appId, IAdListener listener) => m_listener = listener;

    public bool IsRewardedVideoAvailable(string placementId) => m_listener is not null && Showing is null && NextShowcase() is not null;

    public void ShowRewardedVideo(string placementId)
    {
        var listener = m_listener;
        if (listener is null) return;
        if (Showing is not null)
        {
            listener.OnRewardedVideoShowFailed("an advert is already showing");
            return;
        }
        var showcase = NextShowcase();
        if (showcase is null)
        {
            listener.OnRewardedVideoShowFailed("nothing to advertise");
            return;
        }
        m_turn++;
        m_showing = HouseAdView.Show(showcase, m_seconds, rewarded =>
        {
            m_showing = null;
            if (rewarded) listener.OnRewardedVideoRewarded(placementId);
            listener.OnRewardedVideoClosed(rewarded);
        });
    }

    private HouseAdShowcase? NextShowcase() => App.I is { } app ? HouseAdShowcase.For(m_turn, app.UserItem) : null;
}
