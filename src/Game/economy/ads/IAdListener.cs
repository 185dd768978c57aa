/// <summary>What an advert service reports about a rewarded video it was asked to show.</summary>
public interface IAdListener
{
    /// <summary>The video ran to its end: the player has earned the reward.</summary>
    void OnRewardedVideoRewarded(string placementId);

    /// <summary>The video could not be shown; no reward follows.</summary>
    void OnRewardedVideoShowFailed(string error);

    /// <summary>The video has gone from the screen, after its reward or cut short without one.</summary>
    void OnRewardedVideoClosed(bool rewarded);
}
