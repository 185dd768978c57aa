/// <summary>No advert service: nothing is ever ready, so the player is told that no advert is available.</summary>
public sealed class UnavailableAdProvider : IAdProvider
{
    private IAdListener? m_listener;

    public void Initialize(string appId, IAdListener listener) => m_listener = listener;

    public bool IsRewardedVideoAvailable(string placementId) => false;

    public void ShowRewardedVideo(string placementId) => m_listener?.OnRewardedVideoShowFailed("no advert service");
}
