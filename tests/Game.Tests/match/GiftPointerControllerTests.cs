/*
 * Tests the edge pointer to the egg in two ways: the angle arithmetic alone, then the pointer's
 * visibility in a small scene of camera, canvas, pointer and egg. Handlers are called directly or
 * through DomainEvents, and a Frame() follows each change before the pointer's active state is
 * read.
 */
using System.Numerics;
using Engine;

public class GiftPointerControllerTests : GameTestBase
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, -1f, 315f)]
    public void Angles_are_degrees_in_0_to_360(float x, float y, float expected) =>
        Assert.Equal(expected, GiftPointerController.GetAngleFromVectorFloat(new Vector2(x, y)), 3);

    [Fact]
    public void The_pointer_shows_at_the_screen_edge_only_while_the_egg_is_off_screen_and_tracking_is_not_frozen()
    {
        EngineLoop.Install();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        var canvas = UIBuilder.CreateCanvas();
        var pointer = GiftPointerController.Build(canvas);
        var gift = GiftTemplate.Build(null!, Vector3.Zero);
        gift.HandleGameStarted(new OnGameStarted());
        Frame();
        Assert.False(pointer.GameObject.ActiveSelf);
        pointer.HandleGameStarted(new OnGameStarted());

        Frame();
        Assert.False(pointer.GameObject.ActiveSelf);

        gift.Transform.Position = new Vector3(-100f, 0f, 0f);
        Frame();
        Assert.True(pointer.GameObject.ActiveSelf);
        // AnchoredPosition is in canvas units, so ScaleFactor turns it into screen pixels. An egg
        // straight to the left puts the pointer at x = BorderSize, halfway up the screen.
        var at = pointer.PointerTransform!.AnchoredPosition * canvas.ScaleFactor;
        Assert.Equal(pointer.BorderSize, at.X, 2);
        Assert.Equal(Screen.Height / 2f, at.Y, 1);

        GameManager.I.Match.GiftPositionTracker.FreezeTracking(0.5f);
        Frame();
        Assert.False(pointer.GameObject.ActiveSelf);
        // Forty frames must outlast the 0.5 second freeze, after which the pointer returns without
        // another event.
        for (int i = 0; i < 40; i++) Frame();
        Assert.True(pointer.GameObject.ActiveSelf);

        DomainEvents.Raise(new OnPlayerWon(0, "", CharacterType.Alpace, PetType.None));
        Frame();
        Assert.False(pointer.GameObject.ActiveSelf);
    }
}
