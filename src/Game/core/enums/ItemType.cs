/// <summary>Inventory item kinds.</summary>
public enum ItemType
{
    Coin = 0,
    Pet = 1,
}
