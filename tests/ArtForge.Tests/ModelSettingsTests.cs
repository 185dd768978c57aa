/*
 * Checks that the character and pet settings agree with the enums, the sprite atlases and the
 * lookup methods that use them. The first two tests load the committed JSON through Load and
 * compare sprite references with ArtFiles.AllSpriteNames. The third builds settings in memory and
 * swaps a static availability callback to test the ordering.
 */
using Engine;

public class ModelSettingsTests
{
    private static T Load<T>(string name) =>
        JsonAssets.Deserialize<T>(File.ReadAllText(Path.Combine(ArtFiles.Root, "content", "Resources", "Settings", name + ".json")))!;

    [Fact]
    public void Character_models_cover_every_type_and_name_existing_sprites()
    {
        var settings = Load<CharacterModelSettings>("CharacterModelSettings");
        var sprites = ArtFiles.AllSpriteNames();
        // Comparing sorted lists catches a missing type and a duplicate one alike, because either
        // makes the sequences differ.
        Assert.Equal(Enum.GetValues<CharacterType>().Order(), settings.Models.Select(m => m.Type).Order());
        foreach (var m in settings.Models)
        {
            string[] refs = [m.Body, m.Object, m.Squat, m.ProgressIcon, m.Face.Normal, m.Face.Attack, m.Face.Dash, m.Face.Dizzy, m.Face.Jump];
            Assert.All(refs, r => Assert.Contains(r, sprites));
            Assert.False(string.IsNullOrEmpty(m.JumpSE));
        }
        Assert.Same(settings.Models.First(m => m.Type == CharacterType.Hotdog), settings.GetModelByType(CharacterType.Hotdog));
    }

    [Fact]
    public void Pet_models_match_item_ids_and_the_none_row_has_no_picture()
    {
        var settings = Load<PetModelSettings>("PetModelSettings");
        var sprites = ArtFiles.AllSpriteNames();
        Assert.Equal(Enum.GetValues<PetType>().Order(), settings.Models.Select(m => m.Type).Order());
        foreach (var m in settings.Models)
        {
            // A pet is inventory item (Pet, its type's number).
            Assert.Equal((int)m.Type, m.ItemId);
            // The None row must have an empty sprite and skips the picture, price and offset
            // checks, which apply to real pets.
            if (m.Type == PetType.None) { Assert.Equal("", m.Sprite); continue; }
            Assert.Contains(m.Sprite, sprites);
            Assert.True(m.WatchAdsToPurchase || m.Price > 0, $"{m.Type} is neither priced nor an advert pet");
            Assert.NotEqual(0f, m.Offset.X);
        }
        Assert.Contains(settings.Models, m => m.WatchAdsToPurchase);
        Assert.Equal(PetType.Octopus, settings.GetModelById((int)PetType.Octopus)!.Type);
        // Lookups that find nothing return null, both for an unknown id and, below, for settings
        // without models.
        Assert.Null(settings.GetModelById(999));
        Assert.Null(new PetModelSettings().GetModelByType(PetType.Star));
    }

    [Fact]
    public void Order_puts_locked_characters_first_keeping_the_display_order()
    {
        var settings = new CharacterModelSettings();
        foreach (var t in new[] { CharacterType.Alpace, CharacterType.Chicken, CharacterType.Cat, CharacterType.Koala })
            settings.Models.Add(new CharacterModel { Type = t });
        // The callback is static and outlives this test, so it is saved here and restored in
        // finally even when an assertion fails.
        var previous = CharacterModelSettings.IsCharacterAvailable;
        try
        {
            CharacterModelSettings.IsCharacterAvailable = t => t is CharacterType.Alpace or CharacterType.Cat;
            // Alpace and Cat are available, so Chicken and Koala move ahead of them; within each
            // group the order of insertion is kept.
            Assert.Equal([CharacterType.Chicken, CharacterType.Koala, CharacterType.Alpace, CharacterType.Cat], settings.OrderModels.Select(m => m.Type));
            // Once computed the order stays until it is refreshed after an unlock.
            CharacterModelSettings.IsCharacterAvailable = _ => true;
            Assert.Equal(CharacterType.Chicken, settings.OrderModels[0].Type);
            // With no character locked any more, the refresh brings back plain insertion order and
            // Alpace leads.
            settings.UpdateOrderModels();
            Assert.Equal(CharacterType.Alpace, settings.OrderModels[0].Type);
        }
        finally { CharacterModelSettings.IsCharacterAvailable = previous; }
    }
}
