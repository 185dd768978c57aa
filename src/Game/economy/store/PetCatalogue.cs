using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// The pets the store offers: the entries of <see cref="PetModelSettings"/> in catalogue order, without the
/// ones it cannot sell. An entry with a negative price, an item id that names no pet, or a pet or item id
/// already taken by an earlier entry is left out with one log line per loaded catalogue.
/// </summary>
public static class PetCatalogue
{
    private static readonly ConditionalWeakTable<PetModelSettings, IReadOnlyList<PetModel>> s_checked = new();

    public static IReadOnlyList<PetModel> StoreModels => Of(PetModelSettings.I);

    public static IReadOnlyList<PetModel> Of(PetModelSettings settings) => s_checked.GetValue(settings, Check);

    /// <summary>The store's entry for a pet; null when the store does not offer it.</summary>
    public static PetModel? Find(PetType type)
    {
        foreach (var model in StoreModels)
            if (model.Type == type) return model;
        return null;
    }

    private static IReadOnlyList<PetModel> Check(PetModelSettings settings)
    {
        var usable = new List<PetModel>();
        var types = new HashSet<PetType>();
        var itemIds = new HashSet<int>();
        for (int i = 0; i < settings.Models.Count; i++)
        {
            var model = settings.Models[i];
            string? problem = Problem(model, types, itemIds);
            if (problem is not null)
            {
                Debug.LogWarning($"Pet catalogue entry {i} ({model?.Type.ToString() ?? "-"}) {problem}; the store leaves it out.");
                continue;
            }
            types.Add(model!.Type);
            itemIds.Add(model.ItemId);
            usable.Add(model);
        }
        return usable;
    }

    private static string? Problem(PetModel? model, HashSet<PetType> types, HashSet<int> itemIds)
    {
        if (model is null) return "is empty";
        if (!Enum.IsDefined(model.Type)) return $"names no pet ({(int)model.Type})";
        if (model.Price < 0) return $"has a negative price ({model.Price})";
        if (!Enum.IsDefined((PetType)model.ItemId)) return $"has an unknown item id ({model.ItemId})";
        if (types.Contains(model.Type)) return $"repeats the pet {model.Type}";
        if (itemIds.Contains(model.ItemId)) return $"repeats the item id {model.ItemId}";
        return null;
    }
}
