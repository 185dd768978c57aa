/*
 * Checks how racers and pets pick their sprites from the model settings, and what happens when a
 * type has no model. Each test captures the log, assigns renderers by hand, initialises the
 * character and then looks at the sprites. Missing models are provoked by overriding the settings
 * with an empty instance.
 */
using Engine;

public class RacerPictureTests : RacerTestBase
{
    private static readonly Texture TEXTURE = Texture.White;

    [Fact]
    public void Every_part_takes_the_models_sprite_and_a_type_without_model_clears_them_and_logs()
    {
        // Only the body and dizzy-face sprites are registered. The squat renderer finds nothing to
        // load and must stay empty without upsetting the other two.
        Resources.Register<Sprite>("Characters/Cat_Body", () => Sprite.Create(TEXTURE));
        Resources.Register<Sprite>("Characters/Cat_Face_Dizzy", () => Sprite.Create(TEXTURE));
        var logs = new List<string>();
        Debug.LogReceived += (_, m) => logs.Add(m);
        var go = new GameObject("display");
        var part = new DisplayIngameCharacterPart
        {
            DisplayObject = go,
            Body = go.AddComponent<SpriteRenderer>(),
            DizzyFace = go.AddComponent<SpriteRenderer>(),
            Squat = go.AddComponent<SpriteRenderer>(),
        };
        var r = CreateRacer("r");
        r.Scene.DisplayCharacter = part;
        r.Scene.InitializeAsPlayer(CharacterType.Cat, "me", true);
        Assert.NotNull(part.Body!.Sprite);
        Assert.NotNull(part.DizzyFace!.Sprite);
        Assert.Null(part.Squat!.Sprite);

        // Empty settings hold no model for Cat, so setting the sprites again must clear the body
        // picture assigned earlier, not leave it standing.
        CharacterModelSettings.Override(new CharacterModelSettings());
        r.Scene.SetCharacterSprite();
        Frame();
        Assert.Null(part.Body.Sprite);
        Assert.Contains(logs, l => l.Contains("No character model for Cat"));
    }

    [Fact]
    public void A_pet_type_without_model_shows_no_picture_and_logs()
    {
        var logs = new List<string>();
        Debug.LogReceived += (_, m) => logs.Add(m);
        var r = CreateRacer("r");
        var pet = new GameObject("pet").AddComponent<PetController>();
        pet.Sprite = pet.GameObject.AddComponent<SpriteRenderer>();
        // The pet starts with a picture, so a null sprite afterwards proves that it was cleared
        // and not merely never set.
        pet.Sprite.Sprite = Sprite.Create(TEXTURE);
        PetModelSettings.Override(new PetModelSettings());
        pet.Initialize(PetType.Octopus, r.Scene);
        Frame();
        Assert.Null(pet.Sprite.Sprite);
        Assert.Contains(logs, l => l.Contains("No pet model for Octopus"));
    }
}
