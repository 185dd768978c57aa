/*
 * Checks the pet that trails a racer, plus three small helpers: the opening transition, the ground
 * shadow and the egg checker. Pet tests place a pet next to a racer's PetTarget, advance the fake
 * clock with Frame or RunFor, then read position and scale. The target is given once through
 * Initialize, and an event or a state stream reaches the pet later. Facing is read from
 * LocalScale.X, where -1 is right and 1 is left.
 */
using System.Numerics;
using Engine;

public class PetTests : RacerTestBase
{
    private PetController CreatePet(DemoScene racer, Vector3 position)
    {
        var pet = new GameObject("Follow_Pet").AddComponent<PetController>();
        pet.Transform.Position = position;
        pet.Initialize(PetType.Duck, racer);
        return pet;
    }

    [Fact]
    public void A_pet_closes_a_fixed_fraction_and_faces_the_way_it_travels()
    {
        // 6 × 1/30 = 0.2 of the remaining distance in one frame.
        var r = CreateRacer("r", x: 0f, facingRight: false);
        // Zeroing the target's local offset puts the aim on the racer at x 0, so the distance to
        // close is exactly 1.
        r.Scene.PetTarget!.LocalPosition = Vector3.Zero;
        var pet = CreatePet(r.Scene, new Vector3(-1f, 0f, 0f));
        Frame(1f / 30f);
        Assert.Equal(-0.8f, pet.Transform.Position.X, 4);
        // The racer faces left but the pet travels right, from -1 towards 0, so the direction of
        // travel decides here.
        Assert.Equal(-1f, pet.Transform.LocalScale.X);
    }

    [Fact]
    public void A_settled_pet_takes_its_racers_facing_but_keeps_its_own_during_a_swing()
    {
        var r = CreateRacer("r", x: 0f, facingRight: false);
        r.Scene.SetPetOffset(new Vector3(1.5f, 0f, 0f));
        var pet = CreatePet(r.Scene, r.Scene.PetTarget!.Position + new Vector3(-0.05f, 0f, 0f));
        Frame();
        // The pet still has a step to the right to make, yet a gap of 0.05 counts as settled, so
        // it copies the racer's left facing.
        Assert.Equal(1f, pet.Transform.LocalScale.X);

        pet.Transform.Position = r.Scene.PetTarget.Position + new Vector3(-0.05f, 0f, 0f);
        r.Scene.UpdateDirection(true, false);
        Assert.True(r.Scene.IsTurningRun);
        // The pet is set beside the rounded aim, not the raw target, because it steers for
        // GetPosition; 0.05 to its right makes the remaining step point left.
        pet.Transform.Position = new Vector3(PetController.GetPosition(r.Scene.PetTarget.Position).X + 0.05f, 0f, 0f);
        Frame();
        // Moving left (d.x < 0) during the swing: faces left, although the racer now faces right.
        Assert.Equal(1f, pet.Transform.LocalScale.X);
        // The two runs outlast the swing, after which the settled pet takes the racer's new right
        // facing.
        RunFor(0.6f);
        RunFor(1f);
        Assert.Equal(-1f, pet.Transform.LocalScale.X);
    }

    /// <summary>
    /// Ties go to the even neighbour: 1.25 is 12.5 tenths and becomes 1.2, while 0.75 is 7.5 tenths
    /// and becomes 0.8. The values 2.04 and -0.06 are no ties and go to the nearest tenth.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.75f, 5f, 1.2f, 0.8f)]
    [InlineData(-1.25f, 0.35f, -2f, -1.2f, 0.4f)]
    [InlineData(2.04f, -0.06f, 0f, 2.0f, -0.1f)]
    public void The_aim_rounds_to_the_even_tenth_at_depth_zero(float x, float y, float z, float ex, float ey)
    {
        var aim = PetController.GetPosition(new Vector3(x, y, z));
        Assert.Equal(ex, aim.X, 5);
        Assert.Equal(ey, aim.Y, 5);
        Assert.Equal(0f, aim.Z);
    }

    [Fact]
    public void The_winners_pet_is_hidden_and_the_others_stay_and_a_pet_without_racer_stays_put()
    {
        var a = CreateRacer("a");
        var b = CreateRacer("b");
        var petA = CreatePet(a.Scene, Vector3.Zero);
        var petB = CreatePet(b.Scene, new Vector3(3f, 0f, 0f));
        // Both pets are ducks, so the type cannot tell them apart; the event carries the view id
        // of a's racer.
        DomainEvents.Raise(new OnPlayerWon(a.Scene.ViewId, "a", CharacterType.Alpace, PetType.Duck));
        Assert.False(petA.GameObject.ActiveSelf);
        Assert.True(petB.GameObject.ActiveSelf);

        GameObject.Destroy(b.Scene.GameObject);
        Frame();
        // The position is taken after the frame that removes the racer, so a last step made in
        // that frame does not count as drifting.
        var before = petB.Transform.Position;
        RunFor(0.2f);
        Assert.Equal(before, petB.Transform.Position);
    }

    [Fact]
    public void A_remote_pet_reads_facing_type_and_view_id()
    {
        var a = CreateRacer("a", facingRight: true);
        var pet = CreatePet(a.Scene, Vector3.Zero);
        var stream = new RecordingStream();
        pet.CaptureState().Write(stream);
        var remote = new GameObject("remote").AddComponent<PetController>();
        remote.ApplyState(PetStreamState.Read(stream.Reader()));
        Assert.Equal(-1f, remote.Transform.LocalScale.X);
        Assert.Equal(PetType.Duck, remote.PetType);
        Assert.Equal(a.Scene.ViewId, remote.TargetViewId);
        // Applying the state passes on the target's view id only; it does not look up the racer
        // itself.
        Assert.Null(remote.Target);
    }

    [Fact]
    public void The_transition_opens_to_its_scale_then_goes_and_the_shadow_and_egg_checker_follow_their_contacts()
    {
        var t = new GameObject("CharacterTransition").AddComponent<CharacterTransitionController>();
        t.TargetScale = new Vector3(20f, 20f, 1f);
        t.TransitionTime = 0.5f;
        t.Initialize();
        // At 0.3 of 0.5 seconds the transition is still alive; at 0.6 it has removed itself.
        RunFor(0.3f);
        Assert.False(t.IsDestroyed);
        RunFor(0.3f);
        Assert.True(t.IsDestroyed);

        var shadow = new GameObject("Shadow").AddComponent<CharacterShadowController>();
        var ground = new GameObject("ground") { Layer = (int)Layer.Default };
        var ground2 = new GameObject("ground2") { Layer = (int)Layer.Default };
        var trigger = new GameObject("trigger") { Layer = (int)Layer.PlayerTrigger };
        shadow.OnContactBegin(trigger);
        Assert.False(shadow.IsGrounded);
        shadow.OnContactBegin(ground);
        shadow.OnContactBegin(ground2);
        // Ending the first contact is expected to leave the shadow ungrounded, with ground2 still
        // touching.
        shadow.OnContactEnd(ground);
        Assert.False(shadow.IsGrounded);

        var checker = new GameObject("checker") { Layer = 9 }.AddComponent<EggChecker>();
        // Raised before the checker's first frame, the event leaves layer 9 alone; after a frame
        // it switches the layer, and a second raise does not switch it back.
        DomainEvents.Raise(new OnGiftOwned());
        Assert.Equal(9, checker.GameObject.Layer);
        Frame();
        DomainEvents.Raise(new OnGiftOwned());
        DomainEvents.Raise(new OnGiftOwned());
        Assert.Equal((int)Layer.PlayerTrigger, checker.GameObject.Layer);
    }
}
