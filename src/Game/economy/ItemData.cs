/// <summary>
/// The player's inventory. Lookups create missing entries, so every item ever asked about stays in
/// <see cref="Items"/>; an amount of 0 means not owned.
/// </summary>
public class ItemData : ISavable<ItemData>
{
    public static ISaveFormat<ItemData> SaveFormat => InventoryRecordFormat.Instance;

    private List<Item> m_items = new();
    private List<ItemType> m_nonConsumableTypes = new();

    public List<Item> Items { get => m_items; set => m_items = value; }

    public List<ItemType> NonConsumableTypes { get => m_nonConsumableTypes; set => m_nonConsumableTypes = value; }

    public Item GetOrCreateItem(ItemType type, int id)
    {
        foreach (Item item in m_items)
        {
            if (item.Type == type && item.Id == id)
                return item;
        }
        var created = new Item(type, id, 0);
        m_items.Add(created);
        return created;
    }

    public Item GetOrCreateItem(BaseItem item) => GetOrCreateItem(item.Type, item.Id);

    public Item GetItem(Item item) => GetOrCreateItem(item.Type, item.Id);

    public List<Item> GetItems(ItemType type) => m_items.Where(item => item.Type == type).ToList();

    public int GetItemsAmount(ItemType type)
    {
        int sum = 0;
        foreach (Item item in m_items)
        {
            if (item.Type == type)
                sum += item.Amount.Value;
        }
        return sum;
    }

    public int GetMinItemId(ItemType type)
    {
        int? min = null;
        foreach (Item item in m_items)
        {
            if (item.Type == type && item.Amount.Value > 0 && (min == null || item.Id < min))
                min = item.Id;
        }
        return min ?? 0;
    }

    public bool HasItem(Item item)
    {
        int stored = GetItem(item).Amount.Value;
        return stored > 0 && stored >= item.Amount.Value;
    }

    public bool HasItem(ItemType type, int id) => GetOrCreateItem(type, id).Amount.Value > 0;

    public void AddItem(ItemType type, int id, int amount)
    {
        Item stored = GetOrCreateItem(type, id);
        stored.Amount.Value += amount;
    }

    public void AddItem(Item item) => AddItem(item.Type, item.Id, item.Amount.Value);

    public void AddItems(IEnumerable<Item> items)
    {
        foreach (Item item in items)
            AddItem(item);
    }

    public void SetItemAmount(ItemType type, int id, int amount) => GetOrCreateItem(type, id).Amount.Value = amount;

    public void SetItem(Item item) => SetItemAmount(item.Type, item.Id, item.Amount.Value);

    /// <summary>
    /// Spends the item unless its kind is never spent. The balance is not checked here: the
    /// purchase flow refuses an unaffordable purchase before it gets this far.
    /// </summary>
    public bool TryConsumeItem(Item? item)
    {
        if (item == null)
            return false;
        if (m_nonConsumableTypes.Contains(item.Type))
            return HasItem(item);
        Item stored = GetItem(item);
        stored.Amount.Value -= item.Amount.Value;
        return true;
    }

    public bool TryConsumeItem(ItemType type, int id, int amount) => TryConsumeItem(new Item(type, id, amount));

    /// <summary>Orders the entries by the name of their kind ("Coin" before "Pet"), keeping the order within a kind.</summary>
    public void SortByTypeName()
    {
        // OrderBy is a stable sort, which keeps the stored order among items of one kind.
        m_items = m_items.OrderBy(item => item.Type.ToString(), StringComparer.Ordinal).ToList();
    }
}
