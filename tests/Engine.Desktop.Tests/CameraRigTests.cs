/*
 * Steps a camera rig frame by frame and checks where the camera ends up. Rig puts a CameraBrain on
 * the camera object and a VirtualCamera on another, so the brain has to carry the shot's position
 * and size over to the camera. Both tests use zero damping, which lets them expect exact positions
 * after a single frame.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class CameraRigTests : EngineTest
{
    /// <summary>
    /// Moves its object as late as a behaviour can in the frame, to expose a camera that reads its
    /// target too early.
    /// </summary>
    private sealed class MoveInLateUpdate : Behaviour
    {
        public Vector3 Step;
        protected override void LateUpdate() => Transform.Position += Step;
    }

    private static (Camera cam, Transform target, VirtualCamera vcam) Rig(Vector2 deadZone, Vector2 damping)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.GameObject.AddComponent<CameraBrain>();
        var target = new GameObject("target").Transform;
        var vcam = new GameObject("vcam").AddComponent<VirtualCamera>();
        vcam.Follow = target;
        vcam.DeadZone = deadZone;
        vcam.Damping = damping;
        vcam.OrthographicSize = 5;
        return (cam, target, vcam);
    }

    [Fact]
    public void The_camera_stays_while_the_target_moves_inside_the_dead_zone_and_follows_past_it()
    {
        var (cam, target, _) = Rig(new Vector2(0.2f, 0.2f), Vector2.Zero);
        Frame();
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        // Aspect 16:9, size 5: half width 8.89, dead zone half width 0.2 * 8.89 = 1.78.
        target.Position = new Vector3(1.5f, 0, 0);
        Frame();
        Assert.Equal(0f, cam.Transform.Position.X, 3);
        target.Position = new Vector3(4f, 0, 0);
        Frame();
        // The camera moves just enough to leave the target on the zone's edge: 4 - 1.78 = 2.22,
        // not 4.
        Assert.Equal(4f - 0.2f * 5f * 16f / 9f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void The_brain_takes_the_highest_priority_shot_and_moves_after_late_updates()
    {
        var (cam, target, low) = Rig(Vector2.Zero, Vector2.Zero);
        low.Priority = 1;
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-10, 3, 0);
        var high = new GameObject("high").AddComponent<VirtualCamera>();
        high.Follow = other;
        high.Priority = 20;
        high.OrthographicSize = 8;
        // One frame takes this target from x = -10 to -9; a camera placed before late updates
        // would still show -10.
        other.GameObject.AddComponent<MoveInLateUpdate>().Step = new Vector3(1, 0, 0);
        Frame();
        Assert.Same(high, cam.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
        Assert.Equal(8f, cam.OrthographicSize);
        // The target moved in LateUpdate of this same frame and the camera already shows it.
        Assert.Equal(other.Position.X, cam.Transform.Position.X, 3);
        // With the priority 20 shot disabled, priority 1 wins, and its target at the origin must
        // bring the camera back to x = 0 within one frame.
        high.Enabled = false;
        Frame();
        Assert.Same(low, cam.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
        Assert.Equal(target.Position.X, cam.Transform.Position.X, 3);
    }
}
