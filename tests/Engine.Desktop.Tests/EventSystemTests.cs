/*
 * Feeds touches through the event system and checks which UI element receives the press and the
 * click. The constructor creates the event system and a shared canvas first, because Touch
 * processes EventSystem.Current and so needs one to exist. A test then builds its buttons, hooks
 * them to one log with Record, runs a frame and sends touches. Comparing the whole log proves the
 * order of events and also that no other recorded button reacted.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class EventSystemTests : EngineTest
{
    private readonly Canvas m_canvas;

    public EventSystemTests()
    {
        UIBuilder.CreateEventSystem();
        m_canvas = UIBuilder.CreateCanvas();
    }

    /// <summary>
    /// Turns the centre into the bottom-left corner the builder is given: centre (500, 500) with
    /// size 300 starts at (350, 350). Tests touch these same numbers as screen pixels, so they rely
    /// on canvas units matching pixels on the 1920x1080 test screen.
    /// </summary>
    private Button MakeButton(string name, Vector2 centre, Vector2 size, Transform? parent = null) =>
        UIBuilder.CreateButton(parent ?? m_canvas.Transform, name, name, Vector2.Zero, size, centre - size / 2, Color.White, Color.Black);

    /// <summary>
    /// The buttons share one list, so it keeps the order of events between buttons as well as
    /// within one. Call it before the first touch, since earlier events are not recorded.
    /// </summary>
    private static List<string> Record(params Button[] buttons)
    {
        var log = new List<string>();
        foreach (var b in buttons)
        {
            var n = b.GameObject.Name;
            b.OnPointerDown.AddListener(() => log.Add(n + " down"));
            b.OnClick.AddListener(() => log.Add(n + " click"));
        }
        return log;
    }

    /// <summary>
    /// Takes two input frames, down and then up with the same id and place, because a click comes
    /// only with the release.
    /// </summary>
    private static void Tap(Vector2 at, int id = 0)
    {
        Touch((id, at, true));
        Touch((id, at, false));
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_press()
    {
        var under = MakeButton("under", new Vector2(500, 500), new Vector2(300, 300));
        var over = MakeButton("over", new Vector2(550, 550), new Vector2(300, 300));
        var log = Record(under, over);
        Frame();
        // The buttons cover 350 to 650 and 400 to 700 on both axes, so (600, 600) lies on both and
        // (380, 380) only on the lower one.
        Tap(new Vector2(600, 600));
        Tap(new Vector2(380, 380));
        Assert.Equal(new[] { "over down", "over click", "under down", "under click" }, log);
    }

    [Fact]
    public void A_higher_canvas_wins_and_a_non_blocking_fade_group_lets_pointers_through()
    {
        var low = MakeButton("low", new Vector2(500, 500), new Vector2(200, 200));
        var top = UIBuilder.CreateCanvas("Top", sortingOrder: 5);
        var high = MakeButton("high", new Vector2(500, 500), new Vector2(200, 200), top.Transform);
        // Created after "high" on a lower canvas: creation order must not matter.
        var later = MakeButton("later", new Vector2(500, 500), new Vector2(200, 200));
        var log = Record(low, high, later);
        Frame();
        Tap(new Vector2(500, 500));
        Assert.Equal(new[] { "high down", "high click" }, log);

        log.Clear();
        // Once the top canvas lets pointers through, "low" and "later" compete on the same canvas
        // and the later sibling takes the tap.
        top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(new Vector2(500, 500));
        Assert.Equal(new[] { "later down", "later click" }, log);
    }

    [Fact]
    public void Elements_clipped_by_a_mask_receive_no_pointer()
    {
        var viewport = UIBuilder.CreateRect(m_canvas.Transform, "viewport", Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100), Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask>();
        // The button reaches from x = 100 to 500, but its masked parent ends at x = 300.
        var inside = UIBuilder.CreateButton(viewport.Transform, "clipped", "", Vector2.Zero, new Vector2(400, 100), Vector2.Zero, Color.White, Color.Black);
        var log = Record(inside);
        Frame();
        Tap(new Vector2(150, 120)); // inside the mask
        Tap(new Vector2(450, 120)); // on the button but outside the mask
        Assert.Equal(new[] { "clipped down", "clipped click" }, log);
    }

    [Fact]
    public void Two_pointers_press_two_buttons_at_once_and_a_click_needs_release_over_the_same_button()
    {
        var a = MakeButton("a", new Vector2(300, 300), new Vector2(200, 200));
        var b = MakeButton("b", new Vector2(900, 300), new Vector2(200, 200));
        var log = Record(a, b);
        Frame();
        Touch((1, new Vector2(300, 300), true));
        // Finger 1 is listed again as down to stay held. It pressed a frame earlier so that "a
        // down" is sure to come before "b down" in the log.
        Touch((1, new Vector2(300, 300), true), (2, new Vector2(900, 300), true));
        Assert.True(a.IsPressed && b.IsPressed);
        // Finger 1 slides off "a" before lifting: no click; finger 2 lifts on "b": click.
        Touch((1, new Vector2(600, 300), true), (2, new Vector2(900, 300), true));
        Touch((1, new Vector2(600, 300), false), (2, new Vector2(900, 300), false));
        Assert.Equal(new[] { "a down", "b down", "b click" }, log);
        Assert.False(a.IsPressed || b.IsPressed);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gets_no_press_and_no_click()
    {
        var b = MakeButton("off", new Vector2(300, 300), new Vector2(200, 200));
        // Set before the frame runs, so the tint checked at the end has had a frame to become the
        // disabled one.
        b.Interactable = false;
        var log = Record(b);
        Frame();
        Tap(new Vector2(300, 300));
        Assert.Empty(log);
        Assert.Equal(b.DisabledColor, b.CurrentTint);
    }

    [Fact]
    public void The_joystick_follows_the_first_finger_and_ignores_a_second()
    {
        var stick = UIBuilder.CreateJoystick<FloatingJoystick>(m_canvas.Transform, "stick", Vector2.Zero, new Vector2(0.5f, 1f), 200, Color.White, Color.Black);
        Frame();
        Touch((3, new Vector2(400, 400), true));
        Touch((3, new Vector2(400, 400), true), (4, new Vector2(300, 700), true));
        // Finger 3 moves 100 pixels right of its press, enough for full deflection. Finger 4 moves
        // 200 up, which would show in Vertical if it were read.
        Touch((3, new Vector2(500, 400), true), (4, new Vector2(300, 900), true));
        Assert.Equal(3, stick.ActivePointerId);
        Assert.Equal(1f, stick.Horizontal, 0.01f);
        Assert.Equal(0f, stick.Vertical, 0.01f);
        // Finger 4 stays down while finger 3 lifts; the stick must return to zero and not pass to
        // the remaining finger.
        Touch((3, new Vector2(500, 400), false), (4, new Vector2(300, 900), true));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
