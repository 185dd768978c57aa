/*
 * Builds racers and pets from their templates and checks that the result is wired up: child parts,
 * sprites, animator parameters and states, and animation sounds. The tests go through the public
 * racer calls or animator parameters and then run frames, because animator states and sounds
 * follow from the frame update. Sounds are read from the fake match scene of the base class.
 */
using System.Numerics;
using Engine;

public class RacerTemplateTests : RacerTestBase
{
    [Fact]
    public void The_racer_template_has_its_parts_pictures_and_an_animator_with_the_named_states_and_parameters()
    {
        SpriteAtlas.RegisterFolder(RepoContent.PathOf("Art"));
        RacerTemplates.Install(Match);
        // Install must come first: it makes the template available under the network path that is
        // looked up here.
        var go = GameObject.Instantiate(Templates.Get(ResourceManager.NETWORK_TEMPLATE_PATH + RacerTemplates.BRINDLE_CHARACTER)!);
        var racer = go.GetComponent<DemoScene>()!;
        racer.InitializeAsPlayer(CharacterType.Koala, "k", true);
        Assert.NotNull(racer.HitboxController);
        Assert.NotNull(racer.PetTarget);
        Assert.True(racer.SelfIcon!.ActiveSelf);
        var part = racer.DisplayCharacter!;
        // The sprite name may carry a folder path, so only the part after the last slash is
        // compared.
        Assert.Equal("Koala_Body", part.Body!.Sprite?.Name.Split('/').Last());
        Assert.NotNull(part.DizzyFace!.Sprite);
        Assert.NotNull(part.Squat!.Sprite);
        Assert.True(racer.IsFacingRight);

        var animator = racer.CharacterTransform.GameObject.GetComponent<Animator>()!;
        // These names are looked up as strings, so a renamed parameter or state would break only
        // at run time; passing the name as the message shows which one is missing.
        foreach (var p in new[] { "IsJumping", "IsStunned", "IsAttacking", "IsImmune", "IsDashing", "IsSquatting", "IsDodged", "Velocity" })
            Assert.True(animator.HasParameter(p), p);
        foreach (var s in new[] { "attack_L", "Squat", "Animator_Character_Dance" })
            Assert.True(animator.HasState(0, s), s);

        racer.OnPlayerAttacked(new Vector3(1f, 0f, 0f), 12f, false);
        // The frames let the hit reach the animator before its state and the swapped face objects
        // are checked.
        Frame();
        Frame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Stunned"));
        Assert.True(part.DizzyFace.GameObject.ActiveSelf);
        Assert.False(part.NormalFace!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_racers_animations_play_their_sounds_on_the_racer()
    {
        var go = GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(Match)));
        var racer = go.GetComponent<DemoScene>()!;
        racer.InitializeAsPlayer(CharacterType.Dog, "d", true);
        Frame();
        // Only the animator parameter is set, with no jump performed, so the sound can come only
        // from the animation side.
        racer.Animator.SetBool(DemoScene.PARAM_IS_JUMPING, true);
        Frame();
        Frame();
        Assert.Contains(Sound.Jump, Scene.Sounds);
        racer.TrySquat();
        Frame();
        Frame();
        Assert.Contains(Sound.Squat, Scene.Sounds);
    }

    [Fact]
    public void The_pet_template_shows_its_model()
    {
        SpriteAtlas.RegisterFolder(RepoContent.PathOf("Art"));
        var pet = GameObject.Instantiate(new Template("pet", RacerTemplates.BuildPet)).GetComponent<PetController>()!;
        var r = CreateRacer("r");
        pet.Initialize(PetType.Octopus, r.Scene);
        Assert.NotNull(pet.Sprite!.Sprite);
    }
}
