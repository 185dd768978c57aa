/// <summary>
/// An advert service with rewarded videos, as the game sees it. <see cref="AdManager"/> is its only user; the
/// desktop build uses the house advert (<see cref="HouseAdProvider"/>).
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts the service; it tells <paramref name="listener"/> what becomes of every video it shows.</summary>
    void Initialize(string appId, IAdListener listener);

    /// <summary>A rewarded video of the placement can be shown now.</summary>
    bool IsRewardedVideoAvailable(string placementId);

    /// <summary>Shows a rewarded video; the listener hears the reward (only when it ran to its end) or the failure.</summary>
    void ShowRewardedVideo(string placementId);
}
