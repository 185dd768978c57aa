/// <summary>
/// Checks the shipped item and character condition settings against the game's enumerations, and
/// the lookup and repair rules of the item settings on small hand-made objects. Both settings are
/// reached through static instances, so the constructor sets the content root and unloads them
/// before each test, and Dispose unloads them again afterwards.
/// </summary>
public class EconomySettingsTests : IDisposable
{
    public EconomySettingsTests()
    {
        Engine.Application.ContentRoot = RepoContent.Root;
        ItemSettings.Unload();
        CharacterConditionSettings.Unload();
    }

    public void Dispose()
    {
        ItemSettings.Unload();
        CharacterConditionSettings.Unload();
    }

    [Fact]
    public void Shipped_conditions_cover_every_character_with_a_reachable_requirement()
    {
        List<CharacterConditionModel> models = CharacterConditionSettings.I.Models;

        // The types are sorted but not made distinct, so a missing character and one listed twice
        // both fail.
        Assert.Equal(Enum.GetValues<CharacterType>(), models.Select(m => m.Type).Order());
        Assert.All(models, m =>
        {
            Assert.True(Enum.IsDefined(m.RequiredRecordType), $"{m.Type} has an unknown record type");
            Assert.InRange(m.RequiredCount, 0, 100);
        });
        // A new player has characters to choose from, and every other one opens by playing or winning.
        Assert.Contains(models, m => m.RequiredRecordType == RecordType.None || m.RequiredCount == 0);
        Assert.All(models.Where(m => m.RequiredRecordType == RecordType.None), m => Assert.Equal(0, m.RequiredCount));
    }

    [Fact]
    public void Shipped_item_settings_spend_coins_and_keep_pets()
    {
        ItemSettings settings = ItemSettings.I;

        Assert.Equal(new[] { ItemType.Pet }, settings.NonConsumableTypes);
        Assert.Equal("Coin", settings.Get(ItemType.Coin, 0)!.Name);
        List<ItemModel> pets = settings.Get(ItemType.Pet)!;
        // The pets are not sorted here: their ids must follow the order of the enumeration,
        // leaving out None.
        Assert.Equal(Enum.GetValues<PetType>().Where(p => p != PetType.None).Select(p => (int)p), pets.Select(p => p.Id));
        Assert.Equal(nameof(PetType.GoldPoo), settings.Get(ItemType.Pet, (int)PetType.GoldPoo)!.Name);
    }

    [Fact]
    public void Group_lookup_falls_back_to_the_first_entry()
    {
        var group = new ItemGroupModel(ItemType.Pet) { Items = { new ItemModel { Id = 4 }, new ItemModel { Id = 9 } } };

        Assert.Equal(9, group.Get(9)!.Id);
        Assert.Equal(4, group.Get(123)!.Id);
        // With no entries there is no first one to fall back to, so the result is null.
        Assert.Null(new ItemGroupModel(ItemType.Coin).Get(0));
        Assert.Null(new ItemSettings().Get(ItemType.Pet, 1));

        group.AutoId();
        group.AutoName();
        // The names are numbered 0 and 1 although the ids started as 4 and 9.
        Assert.Equal(new[] { "Pet 0", "Pet 1" }, group.Items.Select(i => i.Name));
    }

    [Fact]
    public void Validation_drops_unknown_kinds_and_adds_missing_ones()
    {
        var settings = new ItemSettings(new[]
        {
            new ItemGroupModel((ItemType)5), new ItemGroupModel(ItemType.Pet) { Consumable = false }, new ItemGroupModel((ItemType)9),
        });

        settings.Validate();

        // The groups of kinds 5 and 9 are dropped, Pet keeps its place, and the missing Coin is
        // added after it.
        Assert.Equal(new[] { ItemType.Pet, ItemType.Coin }, settings.Groups.Select(g => g.Type));
    }
}
