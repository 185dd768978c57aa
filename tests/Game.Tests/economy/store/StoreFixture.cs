using Engine;

/// <summary>A fresh engine and data directory with a small pet catalogue: one coin pet, one advert pet and no pet.</summary>
public abstract class StoreFixture : GameTestBase
{
    protected const int ROCKET_PRICE = 500;
    protected static readonly PetModel NoPet = new() { Type = PetType.None, ItemId = 0 };
    protected static readonly PetModel Rocket = new() { Type = PetType.Rocket, ItemId = (int)PetType.Rocket, Price = ROCKET_PRICE, Sprite = "Pets/Rocket" };
    protected static readonly PetModel Cloud = new() { Type = PetType.Cloud, ItemId = (int)PetType.Cloud, WatchAdsToPurchase = true, Sprite = "Pets/Cloud" };

    protected readonly FakeClock Clock = new();

    protected StoreFixture()
    {
        PlayerRecordManager.Clock = Clock;
        PetModelSettings.Override(new PetModelSettings { Models = { NoPet, Rocket, Cloud } });
    }

    protected static App Shop => App.I!;

    protected static void SetCoins(int coins)
    {
        Shop.UserItem.SetItemAmount(ItemType.Coin, 0, coins);
        Shop.Save(StorageType.Item);
        Shop.SyncDisplayCoins();
    }

    protected static bool Owns(PetModel pet) => Shop.UserItem.HasItem(ItemType.Pet, pet.ItemId);

    /// <summary>The game closes and starts again: the inventory comes back from the save file only.</summary>
    protected static void Restart()
    {
        EngineLoop.Reset();
        PreferenceStore.Reload();
    }

    /// <summary>The next save cannot be written: a folder sits where its temporary file would go.</summary>
    protected void BreakSaving() => Directory.CreateDirectory(BinarySaver.GetTemporaryPath(StorageType.Item.ToString()));

    public override void Dispose()
    {
        PlayerRecordManager.Clock = TimeProvider.System;
        PetModelSettings.Unload();
        base.Dispose();
    }
}
