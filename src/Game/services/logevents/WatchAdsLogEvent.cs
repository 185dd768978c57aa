/// <summary>An advert's reward was received (true), or an advert was asked for and none could be shown (false).</summary>
public sealed class WatchAdsLogEvent : BaseLogEvent
{
    public bool IsSuccess;

    public WatchAdsLogEvent(bool isSuccess)
    {
        IsSuccess = isSuccess;
    }
}
