using System.Numerics;
using Engine;

public class ParallaxTests : GameTestBase
{
    /// <summary>A controller with one seamless layer 4 units wide (400 px at 100 px per unit) following a target.</summary>
    private static (ParallaxController controller, ParallaxImage image, Transform target) Build(float speedX = 0.5f)
    {
        var texture = Texture.FromPixels("layer", 400, 10, new byte[400 * 10 * 4]);
        var sprite = new Sprite("layer", texture, new RectF(0, 0, 400, 10), new Vector2(0.5f, 0.5f), 100f);
        var root = new GameObject("background");
        var controller = root.AddComponent<ParallaxController>();
        var layer = new GameObject("far", root.Transform);
        layer.AddComponent<SpriteRenderer>().Sprite = sprite;
        var image = layer.AddComponent<ParallaxImage>();
        image.speedX = speedX;
        var target = new GameObject("racer").Transform;
        controller.horizontal.transformToFollow = target;
        controller.vertical.transformToFollow = target;
        controller.InitController();
        return (controller, image, target);
    }

    [Fact]
    public void Layer_gets_copies_on_both_sides_and_reinitialising_never_accumulates_them()
    {
        var (controller, image, _) = Build();
        Assert.Equal(5, image.ControlledTransforms.Count);
        Assert.Equal(new[] { -8f, -4f, 0f, 4f, 8f }, image.ControlledTransforms.Select(t => t.Position.X).OrderBy(x => x));
        controller.InitController();
        Frame();
        Assert.Equal(5, GameObject.FindObjectsOfType<SpriteRenderer>().Count);
    }

    [Fact]
    public void Tiles_recycle_past_the_left_limit_without_gaps_over_a_long_run()
    {
        var (controller, image, target) = Build(speedX: 1f);
        // The racer runs 200 units left in small steps; with direction Negative the layer scrolls left and recycles.
        for (int i = 0; i < 4000; i++)
        {
            target.Position -= new Vector3(0.05f, 0f, 0f);
            controller.FollowTransformX();
        }
        var xs = image.ControlledTransforms.Select(t => t.Position.X).OrderBy(x => x).ToArray();
        for (int i = 1; i < xs.Length; i++) Assert.Equal(4f, xs[i] - xs[i - 1], 3);
        Assert.All(xs, x => Assert.InRange(x, image.MinLeftX, image.MaxRightX + image.ImageWidth));
        // Positions stay on the 1/1000 grid.
        Assert.All(xs, x => Assert.Equal(Math.Round(x, 3), x, 5));
    }

    [Fact]
    public void A_jump_of_more_than_five_units_does_not_drag_the_background()
    {
        var (controller, image, target) = Build();
        var before = image.ControlledTransforms.Select(t => t.Position.X).ToArray();
        target.Position = new Vector3(20f, 0f, 0f);
        controller.FollowTransformX();
        Assert.Equal(before, image.ControlledTransforms.Select(t => t.Position.X).ToArray());
        // The next small move is measured from the new place.
        target.Position = new Vector3(21f, 0f, 0f);
        controller.FollowTransformX();
        Assert.Equal(before[0] + 0.5f, image.ControlledTransforms[0].Position.X, 3);
    }
}
