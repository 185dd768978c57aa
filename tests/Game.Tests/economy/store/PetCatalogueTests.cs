/*
 * Checks which entries PetCatalogue lets into the store. One test passes Of a hand-made list with
 * five bad entries among three good ones and reads the warnings; the other compares the store's
 * list with the loaded settings.
 */
using Engine;

/// <summary>Catalogue entries the store cannot sell are left out, each said once.</summary>
public class PetCatalogueTests : StoreFixture
{
    [Fact]
    public void Entries_with_a_negative_price_an_unknown_item_id_or_a_repeat_are_left_out_with_one_line_each()
    {
        // Positions in the warnings count from 0 and include bad and null entries, so Alien is 1
        // and the null is 6. Squid reuses Rocket's item id under a new type, while the second
        // Rocket repeats the type under a free id; the earlier entry wins both times.
        var settings = new PetModelSettings
        {
            Models =
            {
                NoPet,
                new PetModel { Type = PetType.Alien, ItemId = (int)PetType.Alien, Price = -1 },
                Rocket,
                new PetModel { Type = PetType.Duck, ItemId = 4000, Price = 100 },
                new PetModel { Type = PetType.Squid, ItemId = Rocket.ItemId, Price = 100 },
                new PetModel { Type = PetType.Rocket, ItemId = (int)PetType.Star, Price = 100 },
                null!,
                Cloud,
            },
        };

        Assert.Equal(new[] { NoPet, Rocket, Cloud }, PetCatalogue.Of(settings));
        // The repeated call must give the same list without warning again, so five lines remain in
        // total.
        Assert.Equal(new[] { NoPet, Rocket, Cloud }, PetCatalogue.Of(settings));

        var lines = Lines(LogLevel.Warning).ToList();
        Assert.Equal(5, lines.Count);
        Assert.Contains("Pet catalogue entry 1 (Alien) has a negative price (-1); the store leaves it out.", lines);
        Assert.Contains("Pet catalogue entry 3 (Duck) has an unknown item id (4000); the store leaves it out.", lines);
        Assert.Contains(lines, l => l.StartsWith("Pet catalogue entry 4 (Squid) repeats the item id"));
        Assert.Contains(lines, l => l.StartsWith("Pet catalogue entry 5 (Rocket) repeats the pet"));
        Assert.Contains(lines, l => l.StartsWith("Pet catalogue entry 6 (-) is empty"));
    }

    [Fact]
    public void The_shipped_catalogue_is_sold_whole()
    {
        PetModelSettings.Unload();
        Assert.Equal(PetModelSettings.I.Models, PetCatalogue.StoreModels);
        // One entry per PetType value, None included.
        Assert.Equal(Enum.GetValues<PetType>().Length, PetCatalogue.StoreModels.Count);
        Assert.False(WasLogged("Pet catalogue"));
    }
}
