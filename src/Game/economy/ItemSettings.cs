using Orvane;

/// <summary>Per item kind: the catalogue of possible items and whether the kind is spent.</summary>
public sealed class ItemSettings : SettingsSingleton<ItemSettings>
{
    public const string ASSET_PATH = "Settings/ItemSettings";

    private List<ItemGroupModel> m_groups = new();

    public IReadOnlyList<ItemGroupModel> Groups => m_groups;

    public ItemSettings() { }

    public ItemSettings(IEnumerable<ItemGroupModel> groups)
    {
        m_groups = groups.ToList();
    }

    public override string AssetPath() => ASSET_PATH;

    public ItemModel? Get(ItemType type, int id) => GetGroup(type)?.Get(id);

    public List<ItemModel>? Get(ItemType type) => GetGroup(type)?.Items;

    /// <summary>The kinds that are never spent, in group order.</summary>
    public List<ItemType> NonConsumableTypes => m_groups.Where(group => !group.Consumable).Select(group => group.Type).ToList();

    /// <summary>Authoring check: drops groups of unknown kinds and adds an empty group for every kind without one.</summary>
    public void Validate()
    {
        for (int i = m_groups.Count - 1; i >= 0; i--)
        {
            if (m_groups[i] == null || !Enum.IsDefined(m_groups[i].Type))
                m_groups.RemoveAt(i);
        }
        foreach (ItemType type in Enum.GetValues<ItemType>())
        {
            if (GetGroup(type) == null)
                m_groups.Add(new ItemGroupModel(type));
        }
    }

    private ItemGroupModel? GetGroup(ItemType type) => m_groups.FirstOrDefault(group => group != null && group.Type == type);
}
