using System.Text.Json.Serialization;

/// <summary>The catalogue of one item kind and whether that kind is spent when used.</summary>
public sealed class ItemGroupModel
{
    [JsonConverter(typeof(JsonStringEnumConverter<ItemType>))]
    public ItemType Type;

    public bool Consumable;

    public List<ItemModel> Items = new();

    public ItemGroupModel() { }

    public ItemGroupModel(ItemType type)
    {
        Type = type;
    }

    /// <summary>The entry with <paramref name="id"/>; an unknown number falls back to the first entry.</summary>
    public ItemModel? Get(int id) => Items.FirstOrDefault(item => item.Id == id) ?? Items.FirstOrDefault();

    /// <summary>Authoring action: names every entry after its kind and number ("Pet 3").</summary>
    public void AutoName()
    {
        foreach (ItemModel item in Items)
            item.Name = $"{Type} {item.Id}";
    }

    /// <summary>Authoring action: numbers the entries by their position.</summary>
    public void AutoId()
    {
        for (int i = 0; i < Items.Count; i++)
            Items[i].Id = i;
    }
}
