/// <summary>
/// The rules of getting pets: bought for their price or won by an advert, never twice, and never paid for
/// without being received. Every change of the inventory goes through <see cref="App.TryChangeItems"/>, so
/// the coins, the pet and the save file change together or not at all.
/// </summary>
public static class PetShop
{
    public static bool IsOwned(ItemData inventory, PetModel model) =>
        model.Type == PetType.None || inventory.HasItem(ItemType.Pet, model.ItemId);

    /// <summary>The price shows in red when the balance is below it.</summary>
    public static bool CanAfford(int balance, PetModel model) => balance >= model.Price;

    /// <summary>
    /// The store's "new" mark: a pet not owned yet that is within reach (won by an advert, or priced at most the
    /// balance) and not looked at yet. The no-pet entry is never marked.
    /// </summary>
    public static bool ShowsBadge(ItemData inventory, PetModel model, IReadOnlyDictionary<PetType, bool> seen)
    {
        if (model.Type == PetType.None || IsOwned(inventory, model)) return false;
        bool reachable = model.WatchAdsToPurchase || CanAfford(inventory.GetItemsAmount(ItemType.Coin), model);
        return reachable && !seen.GetValueOrDefault(model.Type);
    }

    /// <summary>Buys a coin pet: the price leaves the balance and the pet arrives, saved as one change.</summary>
    public static PurchaseResult Buy(App app, PetModel model)
    {
        if (model.WatchAdsToPurchase || model.Type == PetType.None) return PurchaseResult.WrongWay;
        if (IsOwned(app.UserItem, model)) return PurchaseResult.AlreadyOwned;
        if (!CanAfford(app.UserCoins, model)) return PurchaseResult.NotEnoughCoins;
        bool saved = app.TryChangeItems(items =>
        {
            items.TryConsumeItem(ItemType.Coin, 0, model.Price);
            items.AddItem(ItemType.Pet, model.ItemId, 1);
        });
        return saved ? PurchaseResult.Done : PurchaseResult.NotSaved;
    }

    /// <summary>The reward of a pet advert that ran to its end.</summary>
    public static PurchaseResult GiveForAdvert(App app, PetModel model)
    {
        if (!model.WatchAdsToPurchase) return PurchaseResult.WrongWay;
        if (IsOwned(app.UserItem, model)) return PurchaseResult.AlreadyOwned;
        return app.TryChangeItems(items => items.AddItem(ItemType.Pet, model.ItemId, 1)) ? PurchaseResult.Done : PurchaseResult.NotSaved;
    }
}
