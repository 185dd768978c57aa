/*
 * Looks up pet models by type or by inventory id with a scan in list order, so the first of any
 * duplicates wins and no match gives null.
 */
using Orvane;

/// <summary>The pet catalogue.</summary>
public sealed class PetModelSettings : SettingsSingleton<PetModelSettings>
{
    public List<PetModel> Models = new();

    public PetModel? GetModelByType(PetType type)
    {
        foreach (var m in Models)
            if (m.Type == type) return m;
        return null;
    }

    public PetModel? GetModelById(int id)
    {
        foreach (var m in Models)
            if (m.ItemId == id) return m;
        return null;
    }

    public override string AssetPath() => "Settings/PetModelSettings";
}
