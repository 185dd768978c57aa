using System.Globalization;

/// <summary>
/// Coins for watching adverts: <see cref="GameSettings.WatchCoinAdsRewardAmount"/> coins each, at most
/// <see cref="GameSettings.WatchCoinAdsCountPerDay"/> a day. The day is the device's local day and turns at
/// local midnight (<see cref="PlayerRecordManager.Clock"/>).
/// </summary>
public static class CoinAdverts
{
    public static int Limit => Math.Max(0, GameSettings.I.WatchCoinAdsCountPerDay);

    public static int Reward => Math.Max(0, GameSettings.I.WatchCoinAdsRewardAmount);

    public static int WatchedToday => PlayerRecordManager.TodayWatchCoinAdsCount;

    public static int LeftToday => Math.Max(0, Limit - WatchedToday);

    public static bool CanWatch => WatchedToday < Limit;

    /// <summary>"2 / 3": adverts left today out of the day's limit.</summary>
    public static string CountText() => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", LeftToday, Limit);

    /// <summary>
    /// The reward of a coin advert that ran to its end: refused once the day's adverts are used up; otherwise the
    /// coins are added and saved, and then the advert is counted. A save that fails gives and counts nothing.
    /// </summary>
    public static PurchaseResult GiveReward(App app)
    {
        int watched = WatchedToday;
        if (watched >= Limit) return PurchaseResult.DailyLimitReached;
        if (!app.TryChangeItems(items => items.AddItem(ItemType.Coin, 0, Reward))) return PurchaseResult.NotSaved;
        PlayerRecordManager.TodayWatchCoinAdsCount = watched + 1;
        return PurchaseResult.Done;
    }

    /// <summary>The time from <paramref name="now"/> to the next midnight of the clock's local time zone.</summary>
    public static TimeSpan UntilRefill(TimeProvider clock)
    {
        var zone = clock.LocalTimeZone;
        var now = clock.GetUtcNow();
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var midnight = local.Date.AddDays(1);
        // Where the clocks skip midnight, the day starts at the first moment that exists after it.
        while (zone.IsInvalidTime(midnight)) midnight = midnight.AddMinutes(1);
        var next = new DateTimeOffset(midnight, zone.GetUtcOffset(midnight));
        var left = next - now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>
    /// "05:07:09": hours, minutes and seconds left, each at least two digits. Partial seconds count as a whole
    /// one, so the text reaches 00:00:00 only at midnight and never reads 60 seconds.
    /// </summary>
    public static string CountdownText(TimeSpan left)
    {
        long seconds = (long)Math.Ceiling(Math.Max(0, left.TotalSeconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }
}
