/// <summary>
/// What a house advert shows: a character the player has yet to unlock, or a few pets of the store the player
/// does not own. Adverts take turns between the two, and each turn moves on to the next character or pets.
/// </summary>
public sealed class HouseAdShowcase
{
    public const int PET_COUNT = 3;

    private HouseAdShowcase(CharacterType? character, IReadOnlyList<PetModel> pets)
    {
        Character = character;
        Pets = pets;
    }

    /// <summary>The character shown; null when the advert shows pets.</summary>
    public CharacterType? Character { get; }

    public IReadOnlyList<PetModel> Pets { get; }

    /// <summary>The showcase of the <paramref name="turn"/>-th advert; null when there is nothing to show.</summary>
    public static HouseAdShowcase? For(int turn, ItemData inventory)
    {
        var locked = CharacterModelSettings.I.Models
            .Where(model => model != null && !PlayerRecordManager.IsCharacterAvailable(model.Type))
            .Select(model => model.Type).ToList();
        var pets = PetCatalogue.StoreModels.Where(pet => !PetShop.IsOwned(inventory, pet) && pet.Sprite.Length > 0).ToList();
        bool characterTurn = turn % 2 == 0;
        if (locked.Count > 0 && (characterTurn || pets.Count == 0)) return new HouseAdShowcase(locked[turn / 2 % locked.Count], Array.Empty<PetModel>());
        if (pets.Count == 0) return null;
        int first = turn / 2 * PET_COUNT;
        var shown = Enumerable.Range(0, Math.Min(PET_COUNT, pets.Count)).Select(i => pets[(first + i) % pets.Count]).ToList();
        return new HouseAdShowcase(null, shown);
    }
}
