/*
 * Tests bounce pads, oil, grass, trees and rotators by building them in code and moving racers
 * through them. Gimmick makes the data, BuildGimmicks turns it into scene objects, BodyRacer adds
 * a racer that physics can see, and MoveTo places it and lets time pass so that areas notice. The
 * checks then read the state of the racer and of the gimmick's component. A racer reaches 0.4 to
 * each side of its x, and the positions are chosen so that it lies clearly inside or outside an
 * area.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

public class MapGimmickTests : RacerTestBase
{
    // The pads, grass, trees and leaves use the shipped art.
    public MapGimmickTests() => SpriteAtlas.RegisterFolder(Path.Combine(Application.ContentRoot, "Art"));

    private static MapGimmick Gimmick(MapGimmickType type, int id, float minX, float minY, float maxX, float maxY, params (string name, float value)[] props)
    {
        // The corners run counter-clockwise with y up, the same winding that the map parser gives
        // its outlines.
        var points = new[] { new Vector2(minX, minY), new Vector2(maxX, minY), new Vector2(maxX, maxY), new Vector2(minX, maxY) };
        // Each number is written as JSON text and parsed back, because MapProperties takes JSON
        // elements. The invariant culture matters: a culture with decimal commas would write 0.6
        // as 0,6, which does not parse.
        var values = props.ToDictionary(p => p.name, p => JsonDocument.Parse(p.value.ToString(System.Globalization.CultureInfo.InvariantCulture)).RootElement);
        return new MapGimmick(type, new MapShape(id, type.ToString(), points, isRectangle: true), 0f, new MapProperties(values, "test"));
    }

    private static GameObject BuildGimmicks(params MapGimmick[] gimmicks)
    {
        var root = new GameObject("Map");
        MapGimmicks.Build(root.Transform, gimmicks, MapPalette.For(MapTheme.Meadow));
        return root;
    }

    /// <summary>A racer with a body on the racer layer, so gimmick areas see it; it does not run its own motion.</summary>
    private static Racer BodyRacer(string name, float x)
    {
        var r = CreateRacer(name, x);
        r.Scene.GameObject.Layer = GameLayers.RACER;
        var body = r.Scene.GameObject.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity does not pull the racer away and it stays where MoveTo puts it.
        body.BodyType = RigidbodyType2D.Kinematic;
        var box = r.Scene.GameObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.8f, 1.5f);
        // Lifts the box by half its height so that its bottom is at the racer's position. At y 0
        // it covers 0..1.5 and so overlaps a pad that spans -0.25..0.25.
        box.Offset = new Vector2(0f, 0.75f);
        return r;
    }

    private static void MoveTo(Racer r, float x)
    {
        // Jumps straight to the new place without touching anything between. The short run
        // afterwards gives physics time to report which areas were left and entered.
        r.Scene.Transform.Position = new Vector3(x, 0f, 0f);
        RunFor(0.1f);
    }

    /// <summary>
    /// Starts from zero, so the result is the effect of the queued forces alone. The bounce test
    /// depends on this call also using them up: it reads the throw once and later expects zero.
    /// </summary>
    private static Vector3 QueuedStrictForce(Racer r)
    {
        var v = Vector3.Zero;
        r.Mover.ResolveStrictForces(ref v);
        return v;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, -35f)]
    [InlineData(1.5f, 20f)]
    public void Bounce_pad_throws_every_racer_landing_at_once_along_its_angle_and_pulses_once(float modifier, float angle)
    {
        var map = BuildGimmicks(Gimmick(MapGimmickType.BouncePad, 1, -1f, -0.25f, 1f, 0.25f, ("forceModifier", modifier), ("angleOffset", angle)));
        var pad = map.GetComponentInChildren<BounceGimmickController>()!;
        var a = BodyRacer("A", -0.3f);
        var b = BodyRacer("B", 0.3f);
        RunFor(0.1f);

        float rad = angle * MathF.PI / 180f;
        // Angle 0 points straight up and a positive angle leans to the left. With modifier 0.6 and
        // angle -35 the strength is 18, which gives about (10.3, 14.7).
        var expected = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f) * 30f * modifier;
        // The expected vector has the 30 written out, so a changed setting is named here instead
        // of showing up only as a wrong force below.
        Assert.Equal(30f, GameSettings.I.BounceGimmickBaseForce);
        foreach (var r in new[] { a, b })
        {
            var f = QueuedStrictForce(r);
            Assert.True(Vector3.Distance(expected, f) < 1e-3f, $"{r.Scene.GameObject.Name} got {f}, expected {expected}");
            Assert.Equal(JumpState.Jumping, r.Scene.JumpState);
            Assert.True(r.Animator.GetBool(DemoScene.PARAM_IS_JUMPING));
        }
        // Two racers were thrown but the pad counts one bounce, and its pulse is already over
        // after 0.1 seconds.
        Assert.Equal(1, pad.BounceCount);
        Assert.False(pad.IsBouncing);
        Assert.False(pad.Animator.GetBool(BounceGimmickController.PARAM_IS_BOUNCING));

        // Staying on the pad throws no more; stepping off and on again throws again.
        RunFor(0.2f);
        Assert.Equal(Vector3.Zero, QueuedStrictForce(a));
        // Racer b stays on the pad meanwhile, so it is a's return alone that raises the count to
        // 2.
        MoveTo(a, -4f);
        MoveTo(a, 0f);
        Assert.True(Vector3.Distance(expected, QueuedStrictForce(a)) < 1e-3f);
        Assert.Equal(2, pad.BounceCount);
    }

    /// <summary>
    /// The patches span -4..1 and -1..4. The racer visits -3 (first only), 0 (both), 3 (second
    /// only) and 8 (neither), and holds one movement record per patch it stands in. Leaving the
    /// first patch must remove just that record, or the racer would lose its oil movement at 3.
    /// </summary>
    [Fact]
    public void Overlapping_oil_patches_keep_a_racer_on_oil_until_it_has_left_both()
    {
        BuildGimmicks(
            Gimmick(MapGimmickType.Oil, 1, -4f, -0.5f, 1f, 1f),
            Gimmick(MapGimmickType.Oil, 2, -1f, -0.5f, 4f, 1f));
        var r = BodyRacer("A", -8f);
        RunFor(0.1f);
        Assert.Equal(MovementType.Default, r.Scene.MovementType);

        MoveTo(r, -3f);
        Assert.Equal(MovementType.Oil, r.Scene.MovementType);
        Assert.Same(PlayerMovementGroupSettings.I.Get(MovementType.Oil), r.Scene.MovementSetting);
        MoveTo(r, 0f);
        Assert.Equal(2, r.Scene.MovementRecords.Count);
        MoveTo(r, 3f);
        Assert.Equal(MovementType.Oil, r.Scene.MovementType);
        Assert.Single(r.Scene.MovementRecords);
        MoveTo(r, 8f);
        Assert.Equal(MovementType.Default, r.Scene.MovementType);
        Assert.Same(PlayerMovementGroupSettings.I.Get(MovementType.Default), r.Scene.MovementSetting);
        Assert.Empty(r.Scene.MovementRecords);
    }

    /// <summary>
    /// The oil spans -6..6 and the grass -1.5..1.5 inside it, so a racer at 0 is in both and one at
    /// 4 is in oil alone.
    /// </summary>
    [Fact]
    public void Grass_slows_only_the_first_racer_and_leaving_it_inside_oil_restores_oil()
    {
        BuildGimmicks(
            Gimmick(MapGimmickType.Oil, 1, -6f, -0.5f, 6f, 1f),
            Gimmick(MapGimmickType.SlowGrass, 2, -1.5f, -0.5f, 1.5f, 1.5f));
        var first = BodyRacer("First", -4f);
        var second = BodyRacer("Second", -5f);
        RunFor(0.1f);
        Assert.Equal(MovementType.Oil, first.Scene.MovementType);

        MoveTo(first, 0f);
        Assert.Equal(MovementType.SlowGrass, first.Scene.MovementType);
        Assert.Same(PlayerMovementGroupSettings.I.Get(MovementType.SlowGrass), first.Scene.MovementSetting);
        MoveTo(first, 4f);
        Assert.Equal(MovementType.Oil, first.Scene.MovementType);
        Assert.Same(PlayerMovementGroupSettings.I.Get(MovementType.Oil), first.Scene.MovementSetting);

        MoveTo(second, 0f);
        Assert.Equal(MovementType.Oil, second.Scene.MovementType);
        // Looks at the records as well as the current type, so grass that was recorded but
        // outweighed by the oil would also fail.
        Assert.DoesNotContain(second.Scene.MovementRecords, e => e.Value == MovementType.SlowGrass);
    }

    [Fact]
    public void Grass_flattens_with_the_first_rustle_then_the_second_and_stays_quiet_until_a_body_leaves()
    {
        // Registers short silent clips under the paths of the two sounds. Each clip is named after
        // its sound, so the clip on the audio source tells which one was played.
        foreach (var sound in new[] { Sound.Grass, Sound.Grass2 })
            Resources.Register($"{GameSettings.I.SoundPath}/{sound}", () => AudioClip.FromSamples(sound.ToString(), new float[64], 44100));
        var map = BuildGimmicks(Gimmick(MapGimmickType.SlowGrass, 1, -1.5f, -0.5f, 1.5f, 1.5f));
        var system = map.GetComponentInChildren<GrassSystem>()!;
        var patch = system.Grasses.Single();
        var r = BodyRacer("A", -6f);
        RunFor(0.1f);
        Assert.Contains(r.Scene.Transform, system.Targets);
        Assert.Equal(1f, system.GrassMaxHeights[0]);

        MoveTo(r, 0f);
        Assert.Equal(system.MaxHeightAfterStepOn, system.GrassMaxHeights[0]);
        Assert.True(patch.IsPlayedSound);
        Assert.Equal(nameof(Sound.Grass), patch.AudioSource!.Clip?.Name);
        Assert.Single(GameObject.FindObjectsOfType<ParticleAutoDestruction>());

        // Standing in it plays nothing new; after leaving, a second step gives the flattened rustle.
        patch.AudioSource.Clip = null;
        // The clip was cleared just above, so it stays null only if standing in the grass starts
        // no sound.
        RunFor(0.3f);
        Assert.Null(patch.AudioSource.Clip);
        MoveTo(r, 6f);
        // Leaving resets the flag, which lets the next step be heard.
        Assert.False(patch.IsPlayedSound);
        MoveTo(r, 0f);
        Assert.Equal(nameof(Sound.Grass2), patch.AudioSource.Clip?.Name);

        // The leaves clear themselves once their particles have stopped.
        RunFor(2f);
        Assert.Empty(GameObject.FindObjectsOfType<ParticleAutoDestruction>());
    }

    [Fact]
    public void Undrawn_frames_keep_the_grass_and_tree_state_but_leave_their_pictures_to_the_next_drawn_frame()
    {
        var map = BuildGimmicks(Gimmick(MapGimmickType.SlowGrass, 1, -1.5f, -0.5f, 1.5f, 1.5f),
            new MapGimmick(MapGimmickType.Tree, new MapShape(2, "Tree", new[] { new Vector2(0.5f, 0f) }, false), 0f, MapProperties.Empty));
        // A DecorativeGrassSystem is also a GrassSystem, so the search returns both and the filter
        // keeps the one that holds the slow grass.
        var grass = map.GetComponentsInChildren<GrassSystem>().Single(g => g is not DecorativeGrassSystem);
        var trees = map.GetComponentInChildren<DecorativeGrassSystem>()!;
        var patch = grass.Grasses.Single();
        var clump = patch.MeshRenderer!.Transform;
        var crown = trees.TreeRenderers.Single().Transform;
        var r = BodyRacer("A", -6f);
        RunFor(0.1f);
        var standing = clump.LocalScale;
        float shookBefore = trees.TreeShakeTimestamps[0];

        EngineLoop.RenderEnabled = false;
        // At 0.2 the racer covers -0.2..0.6, so one move touches both the grass and the tree at
        // 0.5.
        MoveTo(r, 0.2f);
        Assert.Equal(grass.MaxHeightAfterStepOn, grass.GrassMaxHeights[0]);
        Assert.True(patch.IsPlayedSound);
        Assert.True(trees.TreeShakeTimestamps[0] > shookBefore);
        // Height, sound flag and shake time have moved on, while the scale and rotation that only
        // matter for drawing are still the old ones.
        Assert.Equal(standing, clump.LocalScale);
        Assert.Equal(0f, crown.LocalRotation);

        EngineLoop.RenderEnabled = true;
        // A single step with drawing on must be enough to bring the pictures up to date with the
        // state.
        RunFor(DT);
        Assert.NotNull(patch.FlatSprite);
        Assert.Same(patch.FlatSprite, patch.MeshRenderer.Sprite);
        Assert.NotEqual(standing, clump.LocalScale);
        Assert.NotEqual(0f, crown.LocalRotation);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void Rotator_is_still_during_the_opening_and_turns_at_its_speed_after_the_start(float speed)
    {
        var map = BuildGimmicks(Gimmick(MapGimmickType.Rotator, 1, -4f, 2f, 4f, 2.6f, ("speed", speed)));
        var rotator = map.GetComponentInChildren<RotatorGimmickController>()!;
        RunFor(1f);
        Assert.Equal(0f, rotator.Transform.Rotation, 3);

        DomainEvents.Raise(new OnGameStarted());
        float start = Time.FixedTime;
        RunFor(1f);
        float elapsed = Time.FixedTime - start;
        // Brings the angle into -180..180, so that a turn by -45 reads the same whether it is
        // stored as -45 or 315: 315 + 540 = 855, which leaves 135, minus 180 is -45.
        float turned = (rotator.Transform.Rotation % 360f + 540f) % 360f - 180f;
        // Allows an error worth 0.05 seconds of turning, which is 1.5 degrees at speed 30. The
        // sign of the speed also fixes the direction.
        Assert.InRange(turned, speed * elapsed - MathF.Abs(speed) * 0.05f, speed * elapsed + MathF.Abs(speed) * 0.05f);
        Assert.Equal(GameLayers.ONE_WAY, rotator.GameObject.Layer);
    }

    [Fact]
    public void A_tree_shakes_when_a_racer_passes_at_most_once_every_two_seconds()
    {
        var map = BuildGimmicks(new MapGimmick(MapGimmickType.Tree, new MapShape(1, "Tree", new[] { Vector2.Zero }, false), 0f, MapProperties.Empty));
        var trees = map.GetComponentInChildren<DecorativeGrassSystem>()!;
        Assert.Single(trees.TreeRenderers);
        var r = BodyRacer("A", -6f);
        RunFor(0.1f);
        float initial = trees.TreeShakeTimestamps[0];
        MoveTo(r, 0.2f);
        float shook = trees.TreeShakeTimestamps[0];
        Assert.True(shook > initial);
        MoveTo(r, -6f);
        MoveTo(r, 0.2f);
        // The racer is back about 0.2 seconds after the first shake, within the two-second pause,
        // so the time stamp must not change.
        Assert.Equal(shook, trees.TreeShakeTimestamps[0]);
        MoveTo(r, -6f);
        RunFor(2f);
        MoveTo(r, 0.2f);
        Assert.True(trees.TreeShakeTimestamps[0] > shook);
    }
}
