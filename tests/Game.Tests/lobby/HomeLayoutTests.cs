/*
 * Builds the title, the selection and the backdrop directly, without loading the home scene, for
 * several window sizes, and checks the geometry after one frame. The interface is measured in
 * screen rectangles, which AssertApart holds against the window and against each other. The
 * scenery is measured in world units through Bounds and compared with the main camera's view. The
 * window size has to be set before anything is built.
 */
using System.Numerics;
using Engine;

/// <summary>The home screens on very wide and very short windows: nothing runs into anything, nothing leaves the window, and the meadow covers it with one sky.</summary>
public class HomeLayoutTests : LobbyTestBase
{
    /// <summary>
    /// The shapes run from a square (800x800) to about seven times as wide as high (3840x540).
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 2560, 720 }, { 1280, 360 }, { 3840, 540 }, { 800, 800 } };

    private static RectF ScreenRect(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>Where a sprite renderer's picture lies in the world (its pivot at its position, scaled).</summary>
    private static RectF Bounds(SpriteRenderer r)
    {
        // A mirrored sprite has a negative scale. The absolute value keeps its width positive, so
        // that X stays the left edge.
        var scale = new Vector2(MathF.Abs(r.Transform.LocalScale.X), MathF.Abs(r.Transform.LocalScale.Y));
        var size = r.Sprite!.WorldSize * scale;
        var p = r.Transform.Position;
        // The pivot is a fraction of the size: a picture 4 wide with pivot 0.5 at x = 10 spans 8
        // to 12.
        return new RectF(p.X - r.Sprite.Pivot.X * size.X, p.Y - r.Sprite.Pivot.Y * size.Y, size.X, size.Y);
    }

    private static void AssertApart(string screen, IReadOnlyList<(string name, RectF rect)> parts, int width, int height)
    {
        // Half a pixel of slack on each side absorbs rounding in the layout.
        foreach (var (name, r) in parts)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{screen} {width}x{height}: {name} {r} leaves the window");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                // Two parts collide when they overlap by more than half a pixel in both
                // directions. An overlap 40 wide and 0.3 high passes, as do parts that merely
                // touch.
                var o = parts[i].rect.Intersect(parts[j].rect);
                Assert.True(o.Width <= 0.5f || o.Height <= 0.5f, $"{screen} {width}x{height}: {parts[i].name} {parts[i].rect} runs into {parts[j].name} {parts[j].rect}");
            }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_title_and_the_selection_keep_their_parts_apart_and_the_meadow_covers_the_window(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        HomeScene.BuildBackdrop();
        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas("Home Canvas");
        var title = HomeView.Build(canvas.Transform, HomeScene.TITLE);
        var select = SelectView.Build(canvas.Transform, HomeScene.SELECT);
        var titleOptions = title.OptionsButton;
        var selectOptions = select.OptionsButton;
        // Both screens are active together, yet each is checked with its own list, so a title part
        // may lie over a selection part.
        title.GameObject.SetActive(true);
        select.GameObject.SetActive(true);
        Frame();

        var logo = title.Transform.Find("Logo")!.GetComponent<RectTransform>()!.ScreenRect;
        AssertApart("title", new[] { ("logo", logo), ("play", ScreenRect(title.PlayButton)), ("credits", ScreenRect(title.CreditButton)), ("options", ScreenRect(titleOptions)) },
            width, height);
        AssertApart("selection", new[]
        {
            ("back", ScreenRect(select.LeaveButton)), ("quick play", ScreenRect(select.QuickPlayButton)), ("create", ScreenRect(select.CreateRoomButton)),
            ("join", ScreenRect(select.JoinRoomButton)), ("store", ScreenRect(select.StoreButton)), ("options", ScreenRect(selectOptions)),
            ("left", ScreenRect(select.CharacterLeftButton)), ("right", ScreenRect(select.CharacterRightButton)), ("apply", ScreenRect(select.ApplyCharacterButton)),
            ("name", ScreenRect(select.NameInputField)),
        }, width, height);

        // The meadow: one sky, and sky, hills and ground reaching past the view's sides.
        var scenery = GameObject.FindObjectOfType<HomeScenery>()!;
        var view = Camera.Main!.ViewRect;
        Assert.Single(GameObject.FindObjectsOfType<SpriteRenderer>(), r => r.Sprite?.Name.Contains("Sky") == true);
        foreach (var layer in new[] { new[] { scenery.Sky! }, scenery.Far.ToArray(), scenery.Near.ToArray() })
        {
            // A layer can consist of several sprites, so its span runs from the leftmost edge to
            // the rightmost edge of them all.
            float left = layer.Min(r => Bounds(r).X), right = layer.Max(r => Bounds(r).XMax);
            Assert.True(left <= view.X && right >= view.XMax, $"{width}x{height}: a layer spans {left}..{right}, the view {view.X}..{view.XMax}");
        }
        var sky = Bounds(scenery.Sky!);
        // World y points upwards, so YMax is the upper edge.
        Assert.True(sky.YMax >= view.YMax, $"{width}x{height}: the sky ends at {sky.YMax} under the view's top {view.YMax}");
        var ground = Bounds(scenery.Ground!);
        Assert.True(ground.X <= view.X && ground.XMax >= view.XMax, $"{width}x{height}: the ground {ground} is narrower than the view {view}");
    }
}
