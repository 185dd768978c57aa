/// <summary>
/// Checks the inventory's lookup and arithmetic rules on small in-memory lists, with no save file
/// involved. Each test builds its data through Inventory, which marks pets as non-consumable, then
/// calls the query or change methods and reads back amounts, ids or item text. That one setting
/// decides the results of consuming: pets are kept, coins are subtracted.
/// </summary>
public class ItemDataTests
{
    private static ItemData Inventory(params Item[] items)
    {
        var data = new ItemData { NonConsumableTypes = new List<ItemType> { ItemType.Pet } };
        data.Items.AddRange(items);
        return data;
    }

    [Fact]
    public void Asking_about_an_unseen_item_creates_an_empty_entry()
    {
        var data = Inventory(new Item(ItemType.Coin, 0, 50));

        // The query itself adds the missing entry with amount 0, so the list grows from one item
        // to two and the later lookup returns that same object.
        Assert.False(data.HasItem(ItemType.Pet, 12));

        Item created = Assert.Single(data.Items, i => i.Type == ItemType.Pet);
        Assert.Equal((12, 0), (created.Id, created.Amount.Value));
        Assert.Same(created, data.GetOrCreateItem(new BaseItem(ItemType.Pet, 12)));
        Assert.Equal(2, data.Items.Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Consuming_a_pet_reports_ownership_and_keeps_it(int owned, bool expected)
    {
        var data = Inventory(new Item(ItemType.Pet, 4, owned));

        Assert.Equal(expected, data.TryConsumeItem(ItemType.Pet, 4, 1));
        Assert.Equal(owned, data.GetOrCreateItem(ItemType.Pet, 4).Amount.Value);
    }

    [Fact]
    public void Consuming_coins_does_not_check_the_balance()
    {
        var data = Inventory(new Item(ItemType.Coin, 0, 100));

        Assert.True(data.TryConsumeItem(ItemType.Coin, 0, 30));
        // 100 - 30 leaves 70, and taking 100 more still succeeds and leaves -30, so a true result
        // says nothing about the balance.
        Assert.True(data.TryConsumeItem(ItemType.Coin, 0, 100));
        Assert.Equal(-30, data.GetItemsAmount(ItemType.Coin));
        Assert.False(data.TryConsumeItem(null));
    }

    [Fact]
    public void Amounts_add_set_and_sum_per_kind()
    {
        var data = Inventory();
        data.AddItem(ItemType.Coin, 0, 300);
        data.AddItem(new Item(ItemType.Coin, 0, -50));
        data.AddItems(new[] { new Item(ItemType.Pet, 2, 1), new Item(ItemType.Pet, 9, 1) });
        // Setting replaces the 1 added above, so pets sum to 1 + 3 = 4.
        data.SetItemAmount(ItemType.Pet, 9, 3);

        Assert.Equal(250, data.GetItemsAmount(ItemType.Coin));
        Assert.Equal(4, data.GetItemsAmount(ItemType.Pet));
        Assert.Equal(new[] { 2, 9 }, data.GetItems(ItemType.Pet).Select(i => i.Id));
        Assert.True(data.HasItem(new Item(ItemType.Pet, 9, 3)));
        Assert.False(data.HasItem(new Item(ItemType.Pet, 9, 4)));
    }

    [Fact]
    public void Smallest_owned_id_ignores_unowned_entries_and_defaults_to_zero()
    {
        var data = Inventory(new Item(ItemType.Pet, 1, 0));
        // An entry with amount 0 is not owned, so the fallback 0 comes back rather than id 1.
        Assert.Equal(0, data.GetMinItemId(ItemType.Pet));

        data.Items.Add(new Item(ItemType.Pet, 7, 1));
        data.Items.Add(new Item(ItemType.Pet, 5, 2));
        Assert.Equal(5, data.GetMinItemId(ItemType.Pet));
    }

    [Fact]
    public void Sorting_puts_coins_first_and_keeps_pet_order()
    {
        var data = Inventory(new Item(ItemType.Pet, 8, 1), new Item(ItemType.Pet, 3, 1), new Item(ItemType.Coin, 0, 10));

        data.SortByTypeName();

        // Pet 8 stays ahead of pet 3, so the sort must be stable and must not order by id.
        Assert.Equal(new[] { "Coin0: 10", "Pet8: 1", "Pet3: 1" }, data.Items.Select(i => i.ToString()));
    }

    [Fact]
    public void Amount_tells_subscribers_of_each_change()
    {
        var item = new Item(ItemType.Coin, 0, 100);
        var seen = new List<int>();
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(item.Amount, seen.Add);

        var data = Inventory(item);
        data.AddItem(ItemType.Coin, 0, 300);
        data.TryConsumeItem(ItemType.Coin, 0, 50);

        // Subscribing delivers the current 100 at once; then come 100 + 300 and 400 - 50.
        Assert.Equal(new[] { 100, 400, 350 }, seen);
    }
}
