/*
 * Drives the store through the handlers its buttons call and then checks what the player would see
 * and own. Most tests begin with OpenStore, which walks the home scene to the store, then fetch a
 * cell by pet type and look up the purchase dialog afresh after a press has opened it. Engine time
 * moves only through Seconds and Frame, while the daily advert limit follows the fake clock. Event
 * handlers registered in the constructor collect unlock requests and log events in lists, so tests
 * can compare their number and order as well as the final state.
 */
using Engine;
using R3;

/// <summary>
/// The store, its cells and the purchase dialog as the player uses them: in the home scene (local play, so no
/// room service), opened from the selection screen, on the shipped pet catalogue.
/// </summary>
public class StoreViewTests : LobbyTestBase
{
    private readonly FakeClock m_clock = new();
    private readonly List<PetType> m_unlockRequests = new();
    private readonly List<bool> m_watchLogs = new();

    /// <summary>
    /// Pet unlocks and coin spending share one list on purpose: comparing it also pins their order,
    /// the pet before the coins.
    /// </summary>
    private readonly List<string> m_records = new();

    private void HandleWatchAds(WatchAdsLogEvent e) => m_watchLogs.Add(e.IsSuccess);
    private void HandleUnlockPet(UnlockPetLogEvent e) => m_records.Add($"pet {e.PetType} {e.ResourceType}");
    private void HandleConsumeCoins(ConsumeCoinsLogEvent e) => m_records.Add($"spent {e.CostCoinsAmount} left {e.CurrentCoinsAmount}");

    public StoreViewTests()
    {
        // The clock is static and outlives this instance, so Dispose has to put the system clock
        // back or later tests would run on a stopped time.
        PlayerRecordManager.Clock = m_clock;
        RxEvents.Get<RequestShowUnlockPetView>().Subscribe(e => m_unlockRequests.Add(e.Type));
        DomainEvents.Register<WatchAdsLogEvent>(HandleWatchAds);
        DomainEvents.Register<UnlockPetLogEvent>(HandleUnlockPet);
        DomainEvents.Register<ConsumeCoinsLogEvent>(HandleConsumeCoins);
    }

    public override void Dispose()
    {
        PlayerRecordManager.Clock = TimeProvider.System;
        base.Dispose();
    }

    /// <summary>
    /// Takes the player's route, home to selection to store, because each screen must be up before
    /// its button is pressed. The waits give each change of screen time to finish, and the asserts
    /// stop a test here rather than at a confusing later step.
    /// </summary>
    private static StoreView OpenStore()
    {
        GameSettings.I.IsLocalPlay = true;
        SceneManager.LoadScene(SceneType.Home.ToString());
        Seconds(0.1f);
        var home = GameObject.FindObjectOfType<HomeController>()!;
        home.HomeView.PlayButton.OnClick.Invoke();
        Seconds(1f);
        Assert.True(home.SelectView.GameObject.ActiveInHierarchy);
        home.SelectView.StoreButton.OnClick.Invoke();
        Seconds(1f);
        Assert.True(home.StoreView!.GameObject.ActiveInHierarchy);
        return home.StoreView;
    }

    /// <summary>
    /// Single makes a pet that is missing from the store, or listed twice, fail at the lookup.
    /// </summary>
    private static StoreCellDisplay Cell(StoreView store, PetType type) => store.Cells.Single(c => c.Model.Type == type);

    private static PetModel Pet(PetType type) => PetCatalogue.Find(type)!;

    /// <summary>
    /// Changes the balance in memory and brings the displayed coins in line. It neither saves nor
    /// refreshes the cells: a test that depends on prices or badges calls UpdateStore afterwards.
    /// </summary>
    private static void SetCoins(int coins)
    {
        App.I!.UserItem.SetItemAmount(ItemType.Coin, 0, coins);
        App.I.SyncDisplayCoins();
    }

    private static bool Owns(PetType type) => App.I!.UserItem.HasItem(ItemType.Pet, Pet(type).ItemId);

    private static PurchaseConfirmDialog? Dialog => GameObject.FindObjectOfType<PurchaseConfirmDialog>();

    /// <summary>
    /// The provider is chosen before Init. With the default of 2 seconds, running 2.1 seconds takes
    /// an advert past its end, while 1 second leaves it half watched.
    /// </summary>
    private static void StartHouseAdverts(float seconds = 2f)
    {
        AdManager.UseProvider(new HouseAdProvider(seconds));
        AdManager.I!.Init();
    }

    [Fact]
    public void Every_pet_is_offered_for_its_price_or_an_advert_and_owned_ones_can_be_applied()
    {
        var store = OpenStore();
        // Compares sequences, so the cells must also stand in the catalogue's order.
        Assert.Equal(PetCatalogue.StoreModels, store.Cells.Select(c => c.Model));

        var rocket = Cell(store, PetType.Rocket);
        Assert.True(rocket.PurchaseButton.GameObject.ActiveSelf);
        Assert.False(rocket.AdButton.GameObject.ActiveSelf || rocket.ApplyButton.GameObject.ActiveSelf);
        Assert.Equal("2,500", rocket.PriceText);
        var cloud = Cell(store, PetType.Cloud);
        Assert.True(cloud.AdButton.GameObject.ActiveSelf);
        Assert.False(cloud.PurchaseButton.GameObject.ActiveSelf);
        // Having no pet is a cell of its own, owned and applied from the start; its button is
        // therefore shown but cannot be pressed.
        var none = Cell(store, PetType.None);
        Assert.True(none.ApplyButton.GameObject.ActiveSelf);
        Assert.Equal(Text(LocaleStringKey.Applied), none.ApplyCaption);
        Assert.False(none.ApplyButton.Interactable);

        // Grants the pet directly, without a purchase, so the cell has to be told to look at the
        // inventory again.
        App.I!.AddItem(ItemType.Pet, Pet(PetType.Rocket).ItemId, 1);
        store.UpdateStore();
        Assert.True(rocket.ApplyButton.GameObject.ActiveSelf);
        Assert.False(rocket.PurchaseButton.GameObject.ActiveSelf);
        Assert.Equal(Text(LocaleStringKey.Apply), rocket.ApplyCaption);

        rocket.OnApplyButtonClicked();
        Assert.Equal(PetType.Rocket, GameManager.I.PetType);
        Assert.Equal(PetType.Rocket, NetworkCache.PetType);
        Assert.Equal(PetType.Rocket, store.Figure.PetType);
        Assert.Equal((Text(LocaleStringKey.Applied), false), (rocket.ApplyCaption, rocket.ApplyButton.Interactable));
        // No UpdateStore is called here: applying one pet must by itself release the cell that was
        // applied before.
        Assert.Equal((Text(LocaleStringKey.Apply), true), (none.ApplyCaption, none.ApplyButton.Interactable));
    }

    [Fact]
    public void Previewing_shows_one_pet_at_a_time_and_pressing_it_again_brings_back_the_applied_pet()
    {
        var store = OpenStore();
        var ghost = Cell(store, PetType.Ghost);
        var duck = Cell(store, PetType.Duck);

        ghost.OnPreviewButtonClicked();
        Assert.True(ghost.IsPreviewing);
        Assert.Equal(PetType.Ghost, store.Figure.PetType);

        duck.OnPreviewButtonClicked();
        Assert.False(ghost.IsPreviewing);
        Assert.True(duck.IsPreviewing);
        Assert.Equal(PetType.Duck, store.Figure.PetType);

        duck.OnPreviewButtonClicked();
        Assert.False(duck.IsPreviewing);
        // Previewing only changes the figure. The applied pet is still None, and that is what the
        // second press returns to.
        Assert.Equal(GameManager.I.PetType, store.Figure.PetType);
        Assert.Equal(PetType.None, GameManager.I.PetType);
    }

    /// <summary>
    /// The price is 500, so 500 coins buy and leave 0, while 499 must be refused and stay 499.
    /// </summary>
    public static TheoryData<int, bool> Balances => new() { { 500, true }, { 499, false } };

    [Theory]
    [MemberData(nameof(Balances))]
    public void Buying_a_pet_with_exactly_enough_coins_or_one_short(int coins, bool buys)
    {
        var store = OpenStore();
        SetCoins(coins);
        store.UpdateStore();
        Cell(store, PetType.Cola).OnPurchaseButtonClicked();
        var dialog = Dialog!;
        Assert.True(dialog.IsPetMode);
        Assert.Equal("500", dialog.PriceText);
        Assert.Equal(buys ? PurchaseConfirmDialog.AffordableColor : PurchaseConfirmDialog.UnaffordableColor, dialog.PriceColor);

        dialog.OnPurchaseButtonClicked();
        // The second press comes before any frame has run, while the dialog still exists. It must
        // do nothing: a repeated purchase would add a second unlock request or record, or find 0
        // coins left and bring up the message checked below.
        dialog.OnPurchaseButtonClicked();
        Seconds(0.5f);

        Assert.True(dialog.IsDestroyed);
        Assert.Equal(buys, Owns(PetType.Cola));
        Assert.Equal(buys ? 0 : coins, App.I!.UserCoins);
        Assert.Equal(App.I.UserCoins, App.I.DisplayCoins.Amount.Value);
        Assert.Equal(buys ? new[] { PetType.Cola } : Array.Empty<PetType>(), m_unlockRequests);
        Assert.Equal(buys ? new[] { "pet Cola Purchase", "spent 500 left 0" } : Array.Empty<string>(), m_records);
        var info = GameObject.FindObjectOfType<SystemInfoController>();
        Assert.Equal(buys ? null : Text(LocaleStringKey.NotEnoughCoins), info?.InfoText);
    }

    [Fact]
    public void A_purchase_that_cannot_be_saved_says_so_and_changes_nothing()
    {
        var store = OpenStore();
        SetCoins(900);
        // SetCoins does not save, so the 900 coins are written now, while writing still works.
        App.I!.Save(StorageType.Item);
        // A folder with the temporary file's name keeps that file from being created, so the
        // purchase's save fails. The balance must then read 900, not 900 - 500 = 400.
        Directory.CreateDirectory(BinarySaver.GetTemporaryPath(StorageType.Item.ToString()));
        Cell(store, PetType.Cola).OnPurchaseButtonClicked();
        Dialog!.OnPurchaseButtonClicked();
        Seconds(0.5f);

        Assert.Equal(900, App.I.UserCoins);
        Assert.False(Owns(PetType.Cola));
        Assert.Empty(m_unlockRequests);
        Assert.Equal(Text(LocaleStringKey.SaveFailed), GameObject.FindObjectOfType<SystemInfoController>()?.InfoText);
    }

    [Fact]
    public void An_advert_pet_needs_a_ready_advert_and_comes_only_when_the_advert_ran_to_its_end()
    {
        var store = OpenStore();
        var cloud = Cell(store, PetType.Cloud);

        // No advert ready: the player is told and the dialog goes.
        cloud.OnAdButtonClicked();
        Dialog!.OnGetPetAdButtonClicked();
        Seconds(0.5f);
        Assert.Null(Dialog);
        Assert.Equal(Text(LocaleStringKey.AdNotReady), GameObject.FindObjectOfType<OKDialog>()?.Message);
        Assert.Equal(new[] { false }, m_watchLogs);

        StartHouseAdverts();
        cloud.OnAdButtonClicked();
        var dialog = Dialog!;
        dialog.OnGetPetAdButtonClicked();
        Seconds(1f);
        // Asks for the reward after 1 of the advert's 2 seconds. The pet is still withheld, and
        // the dialog stays open so that the same one can try again.
        GameObject.FindObjectOfType<HouseAdView>()!.Close(rewarded: true);
        Seconds(0.5f);
        Assert.False(Owns(PetType.Cloud));
        Assert.False(dialog.IsDestroyed);

        dialog.OnGetPetAdButtonClicked();
        Seconds(2.1f);
        GameObject.FindObjectOfType<HouseAdView>()!.OnCloseButtonClicked();
        Seconds(0.5f);
        Assert.True(Owns(PetType.Cloud));
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(new[] { PetType.Cloud }, m_unlockRequests);
        // Three attempts leave two entries: the advert that was not ready logs a failure, the one
        // cut short does not.
        Assert.Equal(new[] { false, true }, m_watchLogs);
    }

    [Fact]
    public void Coin_adverts_pay_three_times_a_day_then_count_down_to_local_midnight_and_come_back_by_themselves()
    {
        StartHouseAdverts();
        // 18:52:51 in the clock's zone (UTC+9): 5 h 7 min 9 s to midnight.
        m_clock.Now = new DateTimeOffset(2026, 12, 22, 9, 52, 51, TimeSpan.Zero);
        OpenStore();
        var coinBar = GameObject.FindObjectOfType<CoinUIController>()!;
        Assert.True(coinBar.IsVisible);
        SetCoins(0);
        int reward = GameSettings.I.WatchCoinAdsRewardAmount;

        // The count shown is what remains before watching: 3 / 3, 2 / 3, then 1 / 3. Each advert
        // closes its dialog, so every round opens a new one.
        for (int watched = 0; watched < 3; watched++)
        {
            coinBar.OnAddCoinButtonClicked();
            var dialog = Dialog!;
            Assert.False(dialog.IsPetMode);
            Assert.Equal($"{3 - watched} / 3", dialog.CoinAdsCountText);
            Assert.True(dialog.GetCoinAdButton.Interactable);
            Assert.Equal(Text(LocaleStringKey.WatchAdsToGetCoins), dialog.Message);
            dialog.OnGetCoinAdButtonClicked();
            Seconds(2.1f);
            GameObject.FindObjectOfType<HouseAdView>()!.OnCloseButtonClicked();
            Seconds(0.5f);
            Assert.True(dialog.IsDestroyed);
            Assert.Equal((watched + 1) * reward, App.I!.UserCoins);
        }

        coinBar.OnAddCoinButtonClicked();
        var spent = Dialog!;
        Assert.False(spent.GetCoinAdButton.Interactable);
        Assert.Equal(Text(LocaleStringKey.AdNotReady), spent.Message);
        Assert.Equal("05:07:09", spent.CoinAdsCountText);
        // Calling the handler directly gets past the disabled button, so the handler itself must
        // refuse to show a fourth advert.
        spent.OnGetCoinAdButtonClicked();
        Assert.Null(GameObject.FindObjectOfType<HouseAdView>());

        // Leaves half a second of the 5:07:09. The display reads 00:00:01, so a started second
        // counts as a whole one and zero is not shown early.
        m_clock.Advance(5 * 3600 + 7 * 60 + 8.5);
        Frame();
        Assert.Equal("00:00:01", spent.CoinAdsCountText);
        // Exactly midnight. The dialog that is already open picks up the new day on the next
        // frame, without being reopened.
        m_clock.Advance(0.5);
        Frame();
        Assert.Equal("3 / 3", spent.CoinAdsCountText);
        Assert.True(spent.GetCoinAdButton.Interactable);
        Assert.Equal(Text(LocaleStringKey.WatchAdsToGetCoins), spent.Message);
        Assert.False(spent.IsCountingDown);
        Assert.Equal(3 * reward, App.I!.UserCoins);
    }

    [Fact]
    public void A_pet_is_marked_new_once_the_coins_reach_its_price_until_it_is_looked_at()
    {
        var store = OpenStore();
        var cola = Cell(store, PetType.Cola);
        SetCoins(499);
        store.UpdateStore();
        Assert.False(cola.IsShowingBadge);
        // An advert pet is marked whatever the balance, since it costs no coins; the cell for no
        // pet is not marked.
        Assert.True(Cell(store, PetType.Cloud).IsShowingBadge);
        Assert.False(Cell(store, PetType.None).IsShowingBadge);

        SetCoins(500);
        store.UpdateStore();
        Assert.True(cola.IsShowingBadge);

        cola.OnPreviewButtonClicked();
        // The balance is still 500, so only the remembered look keeps the badge away after this
        // refresh.
        store.UpdateStore();
        Assert.False(cola.IsShowingBadge);
        Assert.True(PlayerRecordManager.PetBadgeCondition[PetType.Cola]);
    }

    [Fact]
    public void The_reward_dialog_shows_the_kinds_icon_and_the_amount_and_its_button_closes_it_only_with_a_callback()
    {
        var silent = ResourceManager.I!.CreateRewardDialog(ItemType.Coin, 1200, null)!;
        Assert.Same(Resources.Load<Sprite>("UI/Icon_Coin"), silent.Icon);
        Assert.Equal("+ 1,200", silent.Message);
        // Without a callback the button leaves the dialog open, even after the half second in
        // which the other one closes.
        silent.CancelButton!.OnClick.Invoke();
        Seconds(0.5f);
        Assert.False(silent.IsDestroyed);

        int called = 0;
        var closing = ResourceManager.I.CreateRewardDialog(ItemType.Coin, 300, () => called++)!;
        closing.CancelButton!.OnClick.Invoke();
        Seconds(0.5f);
        Assert.Equal(1, called);
        Assert.True(closing.IsDestroyed);

        // Every icon of the item catalogue is a picture of the art.
        foreach (var type in Enum.GetValues<ItemType>())
            Assert.All(ItemSettings.I.Get(type)!, item => Assert.NotNull(Resources.Load<Sprite>(item.Icon)));
    }

    [Fact]
    public void The_coin_count_rolls_to_a_new_balance_over_one_second()
    {
        var bar = CoinUIController.Build(Canvas(), visible: true);
        // Lets the bar settle on 0 first, so that the roll has a known start.
        Frame();
        Assert.Equal("0", bar.Amount!.Value);
        App.I!.UserItem.AddItem(ItemType.Coin, 0, 1000);
        App.I.SyncDisplayCoins();

        Seconds(0.5f);
        int halfway = int.Parse(bar.Amount.Value, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        // An even roll would be at 500 after half a second; the margin allows for frame steps. A
        // bar that jumped straight to 1,000 would fail here.
        Assert.InRange(halfway, 400, 600);
        // Brings the total to 1.05 seconds, just past the end of the roll.
        Seconds(0.55f);
        Assert.Equal("1,000", bar.Amount.Value);
    }
}
