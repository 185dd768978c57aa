/*
 * Checks that repeating background layers scroll without gaps and that a map's sky covers the
 * camera's view as a single picture. Build wires a controller, one layer and a follow target, then
 * calls InitController, which makes the tile copies. Tests move the target and call
 * FollowTransformX by hand, so each step's shift can be predicted. The sky test uses a real map
 * and places its SkyBackdrop against chosen view rectangles instead.
 */
using System.Numerics;
using Engine;

public class ParallaxTests : GameTestBase
{
    /// <summary>A controller with one seamless layer 4 units wide (400 px at 100 px per unit) following a target.</summary>
    private static (ParallaxController controller, ParallaxImage image, Transform target) Build(float speedX = 0.5f)
    {
        // Four bytes per pixel; the picture's content does not matter, its 400 px width does, as
        // it sets the tile spacing.
        var texture = Texture.FromPixels("layer", 400, 10, new byte[400 * 10 * 4]);
        var sprite = new Sprite("layer", texture, new RectF(0, 0, 400, 10), new Vector2(0.5f, 0.5f), 100f);
        var root = new GameObject("background");
        var controller = root.AddComponent<ParallaxController>();
        var layer = new GameObject("far", root.Transform);
        layer.AddComponent<SpriteRenderer>().Sprite = sprite;
        var image = layer.AddComponent<ParallaxImage>();
        image.speedX = speedX;
        var target = new GameObject("racer").Transform;
        // The targets and the speed must be set before InitController, which prepares the layer
        // for following.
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
        // One original and two copies on either side, 4 units apart: -8, -4, 0, 4 and 8.
        Assert.Equal(new[] { -8f, -4f, 0f, 4f, 8f }, image.ControlledTransforms.Select(t => t.Position.X).OrderBy(x => x));
        controller.InitController();
        Frame();
        // Counting renderers in the whole scene also catches leftover copies that the image no
        // longer lists.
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
        // The upper bound allows one extra tile width, since a recycled tile may stand just beyond
        // the right limit.
        Assert.All(xs, x => Assert.InRange(x, image.MinLeftX, image.MaxRightX + image.ImageWidth));
        // Positions stay on the 1/1000 grid.
        Assert.All(xs, x => Assert.Equal(Math.Round(x, 3), x, 5));
    }

    [Fact]
    public void A_jump_of_more_than_five_units_does_not_drag_the_background()
    {
        var (controller, image, target) = Build();
        var before = image.ControlledTransforms.Select(t => t.Position.X).ToArray();
        // The skipped jump must still update the remembered target position. Otherwise the move to
        // 21 would again measure 21 units and be skipped too.
        target.Position = new Vector3(20f, 0f, 0f);
        controller.FollowTransformX();
        Assert.Equal(before, image.ControlledTransforms.Select(t => t.Position.X).ToArray());
        // The next small move is measured from the new place.
        target.Position = new Vector3(21f, 0f, 0f);
        controller.FollowTransformX();
        // One unit of movement at speed 0.5 shifts the layer by 0.5.
        Assert.Equal(before[0] + 0.5f, image.ControlledTransforms[0].Position.X, 3);
    }

    [Fact]
    public void A_maps_sky_is_one_picture_with_no_copies_that_covers_every_view_the_camera_takes()
    {
        var doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Meadow.tmj"));
        var map = MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!;
        var racer = new GameObject("racer").Transform;
        map.Parallax!.horizontal.transformToFollow = racer;
        map.Parallax.vertical.transformToFollow = racer;
        map.Parallax.InitController(); // the race makes the layers' copies now
        Frame();

        var skies = GameObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.GameObject.Name.StartsWith("Layer_Sky")).ToList();
        var sky = Assert.Single(skies);
        var backdrop = sky.GetComponent<SkyBackdrop>()!;
        Assert.Null(sky.GetComponent<ParallaxImage>());
        // Guards against passing by accident: the hills must still have copies while the sky has
        // none.
        Assert.True(GameObject.FindObjectsOfType<SpriteRenderer>().Count(r => r.GameObject.Name.StartsWith("Layer_Far")) > 1, "the hills still repeat");

        var authored = sky.Transform.Position;
        // The start, far along the course, up a climb, zoomed far out, and a very tall narrow view.
        var views = new[] { new RectF(authored.X - 14f, authored.Y - 13f, 28f, 16f), new RectF(150f, 0f, 28f, 16f), new RectF(80f, 40f, 28f, 16f),
            new RectF(60f, 0f, 120f, 68f), new RectF(20f, -30f, 10f, 90f) };
        // The same backdrop takes the views in turn without a reset, so a position or scale left
        // by one must not spoil the next. The start view has to come first because it is compared
        // with the authored position.
        for (int i = 0; i < views.Length; i++)
        {
            var v = views[i];
            backdrop.Place(v);
            var p = sky.Transform.Position;
            // Half the drawn size: sprite size times world scale, halved. A 40 unit wide sprite at
            // scale 2 reaches 40 units to either side of its centre.
            var half = sky.Sprite!.WorldSize * new System.Numerics.Vector2(sky.Transform.LossyScale.X, sky.Transform.LossyScale.Y) / 2f;
            Assert.True(p.X - half.X <= v.X && p.X + half.X >= v.XMax && p.Y - half.Y <= v.Y && p.Y + half.Y >= v.YMax, $"view {i} {v} is not covered");
            if (i == 0) Assert.True(authored == p, $"moved from {authored} to {p} (scale {sky.Transform.LossyScale.X}, size {sky.Sprite!.WorldSize})"); // the first view keeps the sky where the map put it
        }
    }
}
