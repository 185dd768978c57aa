/// <summary>How an attempt to get a pet or coins ended.</summary>
public enum PurchaseResult
{
    /// <summary>The inventory changed and the change is saved.</summary>
    Done,
    NotEnoughCoins,
    AlreadyOwned,
    /// <summary>The pet is obtained by an advert, not for coins (or the other way round).</summary>
    WrongWay,
    /// <summary>Today's coin adverts are used up.</summary>
    DailyLimitReached,
    /// <summary>The save failed: nothing was taken and nothing given.</summary>
    NotSaved,
}
