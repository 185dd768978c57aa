/// <summary>Source or sink of coins in analytics.</summary>
public enum ResourceType
{
    Unlock = 0,
    Purchase = 1,
    WatchAd = 2,
    Result = 3,
}
