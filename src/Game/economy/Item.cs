using R3;

/// <summary>An item with an observable amount; coin displays and the store follow <see cref="Amount"/>.</summary>
public class Item : BaseItem
{
    private readonly ReactiveProperty<int> m_amount;

    public Item() : this(ItemType.Coin, 0, 0) { }

    public Item(ItemType type) : this(type, 0, 0) { }

    public Item(ItemType type, int id) : this(type, id, 0) { }

    public Item(ItemType type, int id, int amount) : base(type, id)
    {
        m_amount = new ReactiveProperty<int>(amount);
    }

    public ReactiveProperty<int> Amount => m_amount;

    public override string ToString() => $"{Type}{Id}: {m_amount.Value}";
}
