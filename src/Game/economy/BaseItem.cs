/// <summary>What identifies an item: its kind and its number within the kind.</summary>
public class BaseItem
{
    private ItemType m_type;
    private int m_id;

    public BaseItem() { }

    public BaseItem(ItemType type, int id = 0)
    {
        m_type = type;
        m_id = id;
    }

    public ItemType Type { get => m_type; set => m_type = value; }

    public int Id { get => m_id; set => m_id = value; }
}
