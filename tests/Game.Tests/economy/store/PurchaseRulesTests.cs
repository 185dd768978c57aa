/// <summary>The rules of buying pets and earning coins by adverts, on the real inventory and save file.</summary>
public class PurchaseRulesTests : StoreFixture
{
    /// <summary>
    /// The first two rows sit on either side of the price: with exactly the price the balance falls
    /// to 0, with one coin less nothing changes. The third has money for two, so only ownership can
    /// stop it.
    /// </summary>
    public static TheoryData<string, int, bool, PurchaseResult, int, bool> Purchases => new()
    {
        // case, coins, owned before, result, coins after, owned after
        { "exactly enough", ROCKET_PRICE, false, PurchaseResult.Done, 0, true },
        { "one coin short", ROCKET_PRICE - 1, false, PurchaseResult.NotEnoughCoins, ROCKET_PRICE - 1, false },
        { "already owned", 2 * ROCKET_PRICE, true, PurchaseResult.AlreadyOwned, 2 * ROCKET_PRICE, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_a_coin_pet(string _, int coins, bool ownedBefore, PurchaseResult expected, int coinsAfter, bool ownedAfter)
    {
        SetCoins(coins);
        // Adds the pet straight to the inventory, so the coins set above stay untouched.
        if (ownedBefore) Shop.AddItem(ItemType.Pet, Rocket.ItemId, 1);

        Assert.Equal(expected, PetShop.Buy(Shop, Rocket));

        Assert.Equal(coinsAfter, Shop.UserCoins);
        Assert.Equal(ownedAfter, Owns(Rocket));
        // The amount must be exactly 1, which would catch a second copy given to someone who
        // already owns the pet.
        Assert.Equal(ownedAfter ? 1 : 0, Shop.UserItem.GetOrCreateItem(ItemType.Pet, Rocket.ItemId).Amount.Value);
    }

    [Fact]
    public void Pets_are_obtained_only_the_way_the_catalogue_says()
    {
        // Plenty of coins rules out a shortage as the reason for the refusals: Cloud is given only
        // for an advert and Rocket only for coins.
        SetCoins(10_000);
        Assert.Equal(PurchaseResult.WrongWay, PetShop.Buy(Shop, Cloud));
        Assert.Equal(PurchaseResult.WrongWay, PetShop.Buy(Shop, NoPet));
        Assert.Equal(PurchaseResult.WrongWay, PetShop.GiveForAdvert(Shop, Rocket));
        Assert.Equal(10_000, Shop.UserCoins);
        Assert.False(Owns(Cloud) || Owns(Rocket));

        Assert.Equal(PurchaseResult.Done, PetShop.GiveForAdvert(Shop, Cloud));
        // Giving the same advert pet twice is refused, and the amount stays at 1.
        Assert.Equal(PurchaseResult.AlreadyOwned, PetShop.GiveForAdvert(Shop, Cloud));
        Assert.Equal(1, Shop.UserItem.GetOrCreateItem(ItemType.Pet, Cloud.ItemId).Amount.Value);
        Assert.Equal(10_000, Shop.UserCoins);
    }

    [Fact]
    public void A_purchase_survives_a_restart()
    {
        SetCoins(ROCKET_PRICE + 40);
        Assert.Equal(PurchaseResult.Done, PetShop.Buy(Shop, Rocket));

        Restart();

        Assert.Equal(40, Shop.UserCoins);
        // The displayed balance is a separate value from UserCoins, so it has to be brought into
        // line after a restart too.
        Assert.Equal(40, Shop.DisplayCoins.Amount.Value);
        Assert.True(Owns(Rocket));
    }

    [Fact]
    public void A_purchase_whose_save_fails_takes_no_coins_gives_no_pet_and_keeps_the_old_file()
    {
        SetCoins(ROCKET_PRICE);
        // Read after SetCoins, whose save must already have produced the file, and before saving
        // is broken, so the bytes are those of the last good save.
        byte[] fileBefore = File.ReadAllBytes(BinarySaver.GetPath(StorageType.Item.ToString()));
        BreakSaving();

        Assert.Equal(PurchaseResult.NotSaved, PetShop.Buy(Shop, Rocket));
        Assert.Equal(PurchaseResult.NotSaved, PetShop.GiveForAdvert(Shop, Cloud));

        // Memory has to match the file again after the failure; otherwise the player would see a
        // purchase that vanishes at the next start.
        Assert.Equal(ROCKET_PRICE, Shop.UserCoins);
        Assert.False(Owns(Rocket) || Owns(Cloud));
        Assert.Equal(fileBefore, File.ReadAllBytes(BinarySaver.GetPath(StorageType.Item.ToString())));
        Assert.True(WasLogged("Saving Item failed"));

        // Starting again reads the old file, so balance and ownership must be the same as before
        // the attempt.
        Restart();
        Assert.Equal(ROCKET_PRICE, Shop.UserCoins);
        Assert.False(Owns(Rocket));
    }

    [Fact]
    public void The_fourth_coin_advert_of_a_day_is_refused()
    {
        SetCoins(0);
        // Taken from the settings, so the expected balances follow the configured amount.
        int reward = GameSettings.I.WatchCoinAdsRewardAmount;
        Assert.Equal("3 / 3", CoinAdverts.CountText());
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(CoinAdverts.CanWatch);
            Assert.Equal(PurchaseResult.Done, CoinAdverts.GiveReward(Shop));
            Assert.Equal(i * reward, Shop.UserCoins);
        }
        Assert.Equal("0 / 3", CoinAdverts.CountText());
        Assert.False(CoinAdverts.CanWatch);

        // The refusal must leave both numbers alone: the balance stays at three rewards and the
        // day's count at 3.
        Assert.Equal(PurchaseResult.DailyLimitReached, CoinAdverts.GiveReward(Shop));
        Assert.Equal(3 * reward, Shop.UserCoins);
        Assert.Equal(3, PlayerRecordManager.TodayWatchCoinAdsCount);
    }

    [Fact]
    public void The_coin_adverts_come_back_at_local_midnight()
    {
        // 23:59:58 in the clock's zone (UTC+9) is 14:59:58 UTC.
        Clock.Now = new DateTimeOffset(2026, 12, 24, 14, 59, 58, TimeSpan.Zero);
        // Uses up the whole day's allowance two seconds before the local day ends.
        PlayerRecordManager.TodayWatchCoinAdsCount = 3;
        Assert.False(CoinAdverts.CanWatch);
        Assert.Equal(TimeSpan.FromSeconds(2), CoinAdverts.UntilRefill(Clock));
        Assert.Equal("00:00:02", CoinAdverts.CountdownText(CoinAdverts.UntilRefill(Clock)));

        // Half a second is left, and the text rounds up to 00:00:01, so it does not show zero
        // while adverts are still refused.
        Clock.Advance(1.5);
        Assert.False(CoinAdverts.CanWatch);
        Assert.Equal("00:00:01", CoinAdverts.CountdownText(CoinAdverts.UntilRefill(Clock)));

        // 1.5 + 0.5 seconds reach midnight exactly, and the allowance must be back at that instant
        // and not a moment later.
        Clock.Advance(0.5);
        Assert.True(CoinAdverts.CanWatch);
        Assert.Equal("3 / 3", CoinAdverts.CountText());
        // The stored day is the local one. In UTC it is still the previous day, so a date taken
        // from UTC would fail here.
        Assert.Equal("2026-12-25", PlayerRecordManager.LastWatchCoinAdsDateTime);
        Assert.Equal(TimeSpan.FromDays(1), CoinAdverts.UntilRefill(Clock));
    }

    [Fact]
    public void A_coin_advert_whose_save_fails_is_neither_paid_nor_counted()
    {
        SetCoins(7);
        BreakSaving();
        // Payment and count go together: a reward that could not be saved must not use up one of
        // the day's three adverts.
        Assert.Equal(PurchaseResult.NotSaved, CoinAdverts.GiveReward(Shop));
        Assert.Equal(7, Shop.UserCoins);
        Assert.Equal(0, PlayerRecordManager.TodayWatchCoinAdsCount);
    }

    /// <summary>
    /// Part seconds round up, so 8.4 reads 9 and 59.6 carries over into a full minute. Negative
    /// spans read as zero, and a full day reads 24:00:00 and does not wrap to 00.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 7 * 60 + 9, "05:07:09")]
    [InlineData(8.4, "00:00:09")]
    [InlineData(59.6, "00:01:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(-3, "00:00:00")]
    [InlineData(24 * 3600, "24:00:00")]
    public void The_refill_countdown_reads_hours_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, CoinAdverts.CountdownText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The second row is the only one with a badge: enough coins, not seen, not owned. Each of the
    /// others changes one of these conditions and loses it.
    /// </summary>
    [Theory]
    // coins, seen, owned → badge
    [InlineData(ROCKET_PRICE - 1, false, false, false)]
    [InlineData(ROCKET_PRICE, false, false, true)]
    [InlineData(ROCKET_PRICE, true, false, false)]
    [InlineData(ROCKET_PRICE, false, true, false)]
    public void A_coin_pet_is_marked_new_once_it_is_within_reach(int coins, bool seen, bool owned, bool badge)
    {
        SetCoins(coins);
        if (owned) Shop.AddItem(ItemType.Pet, Rocket.ItemId, 1);
        var seenPets = new Dictionary<PetType, bool> { [PetType.Rocket] = seen };
        Assert.Equal(badge, PetShop.ShowsBadge(Shop.UserItem, Rocket, seenPets));
    }

    [Fact]
    public void Advert_pets_are_marked_new_whatever_the_balance_and_no_pet_never()
    {
        SetCoins(0);
        // An empty dictionary stands for a player who has looked at nothing, so a pet with no
        // entry has to count as unseen.
        var unseen = new Dictionary<PetType, bool>();
        // Advert pets cost no coins, so a balance of 0 does not hold the badge back.
        Assert.True(PetShop.ShowsBadge(Shop.UserItem, Cloud, unseen));
        Assert.False(PetShop.ShowsBadge(Shop.UserItem, NoPet, unseen));
    }
}
