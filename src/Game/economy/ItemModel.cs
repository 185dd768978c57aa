/// <summary>One catalogue entry of an item kind.</summary>
public sealed class ItemModel
{
    /// <summary>Resource path of the item's icon sprite.</summary>
    public string Icon = "";

    public string Name = "";

    public int Id;
}
