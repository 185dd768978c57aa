/// <summary>Saved data sets; the member name is the storage key.</summary>
public enum StorageType
{
    Item = 0,
}
