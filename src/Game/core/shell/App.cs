using Engine;
using Orvane;
using R3;

/// <summary>
/// The persistent application root: owns the saved inventory, keeps the displayed coin amount, and
/// performs every scene change requested on the scene-change stream.
/// </summary>
public sealed class App : ComponentSingleton<App>, Storager.ICallback
{
    private BaseData<ItemData> m_itemData = new();
    private Item m_displayCoins = new(ItemType.Coin, 0, 0);
    private Storager? m_database;

    public ItemData UserItem => m_itemData.Value;
    public Item DisplayCoins => m_displayCoins;
    public int UserCoins => UserItem.GetItemsAmount(ItemType.Coin);

    protected override void SingletonAwakened()
    {
        m_itemData = new BaseData<ItemData>();
        m_database = new Storager(this);
        m_database.Add(StorageType.Item.ToString(), m_itemData);
        m_database.Load<StorageType>();
        UserItem.SortByTypeName();
        UserItem.NonConsumableTypes = ItemSettings.I.NonConsumableTypes;
        m_displayCoins = new Item(ItemType.Coin, 0, UserCoins);
        RxEvents.Get<RequestChangeScene>().Subscribe(HandleRequestChangeScene).AddTo(this);
    }

    public void SyncDisplayCoins()
    {
        if (m_displayCoins.Amount.Value != UserCoins) m_displayCoins.Amount.Value = UserCoins;
    }

    public void Load() => m_database?.Load<StorageType>();

    public void Save() => m_database?.Save();

    public void Save(StorageType type) => m_database?.Save(type);

    public void AddItem(ItemType type, int id, int amount)
    {
        UserItem.AddItem(type, id, amount);
        Save(StorageType.Item);
    }

    public bool TryConsumeItem(ItemType type, int id, int amount)
    {
        bool ok = UserItem.TryConsumeItem(type, id, amount);
        Save(StorageType.Item);
        return ok;
    }

    /// <summary>
    /// Changes the inventory and saves it as one step: when the save fails, the inventory is put back as it
    /// was (the file was not replaced either) and false is returned. Purchases and rewards go through here.
    /// </summary>
    public bool TryChangeItems(Action<ItemData> change)
    {
        var before = InventorySnapshot.Take(UserItem);
        change(UserItem);
        if (m_database?.Save(StorageType.Item) == true) return true;
        before.Restore(UserItem);
        return false;
    }

    public void DeleteItemData()
    {
        foreach (var item in UserItem.Items) item.Amount.Value = 0;
        Save(StorageType.Item);
        SyncDisplayCoins();
    }

    public void LoadLevel(string sceneName)
    {
        GameManager.I.DestroyNetworkObjects();
        if (sceneName == SceneType.Home.ToString()) SceneManager.LoadScene(sceneName);
        else GameManager.I.Match.Room.LoadLevel(sceneName);
    }

    public void HandleRequestChangeScene(RequestChangeScene e)
    {
        GameManager.I.DestroyNetworkObjects();
        var match = GameManager.I.Match;
        match.ClearIngameObjects();
        var room = match.Room;
        if (match.IsMasterClient)
        {
            if (e.SceneName == SceneType.Home.ToString()) room.SetRoomOpenAndVisible(false, false);
            room.LoadLevel(e.SceneName);
        }
        else SceneManager.LoadScene(e.SceneName);
    }

    public void OnLoaded(string type) { }

    public void OnSaved(string type) { }

    public void OnDeleted(string type) => Debug.Log("OnDeleted: " + type);
}
