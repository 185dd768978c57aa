/// <summary>
/// The inventory as it stood at one moment: which entries it held and their amounts, so a change that
/// could not be saved can be taken back whole.
/// </summary>
public sealed class InventorySnapshot
{
    private readonly List<Item> m_items;
    private readonly int[] m_amounts;

    private InventorySnapshot(List<Item> items)
    {
        m_items = items;
        m_amounts = items.Select(item => item.Amount.Value).ToArray();
    }

    public static InventorySnapshot Take(ItemData inventory) => new(inventory.Items.ToList());

    /// <summary>Puts the entries and their amounts back; entries added since are removed.</summary>
    public void Restore(ItemData inventory)
    {
        inventory.Items = m_items.ToList();
        for (int i = 0; i < m_items.Count; i++)
        {
            if (m_items[i].Amount.Value != m_amounts[i]) m_items[i].Amount.Value = m_amounts[i];
        }
    }
}
