/*
 * Checks how scroll views, sliders and buttons react to pointers. The constructor gives each test
 * an event system and a canvas, and widgets are placed by their lower left corner. Touch drives
 * drags, while Mouse feeds one input frame with position, button and wheel and has the event
 * system process it at once. Calls to Frame in between let layout and tints catch up before they
 * are checked.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class WidgetTests : EngineTest
{
    private readonly Canvas m_canvas;

    public WidgetTests()
    {
        UIBuilder.CreateEventSystem();
        m_canvas = UIBuilder.CreateCanvas();
    }

    private static void Mouse(Vector2 at, bool left = false, float scroll = 0)
    {
        Input.BeginFrame(new InputFrame { MousePosition = at, MouseLeft = left, ScrollDelta = scroll });
        // Current is set because the constructor has already created the event system.
        EventSystem.Current!.Process();
    }

    [Fact]
    public void A_scroll_view_drags_and_wheels_its_content_within_the_content_size()
    {
        // Viewport 400x300 (inset 8 => 384x284), content 1000 tall: 716 units of travel.
        var scroll = UIBuilder.CreateScrollView(m_canvas.Transform, "list", Vector2.Zero, new Vector2(400, 300), new Vector2(100, 100), Color.White, 1000);
        Frame();
        Touch((0, new Vector2(300, 200), true));
        Touch((0, new Vector2(300, 260), true)); // past the drag threshold
        Touch((0, new Vector2(300, 360), true));
        // The drag counts from the press point, not from where the threshold was passed: 360 - 200
        // = 160.
        Assert.Equal(160f, scroll.Content!.AnchoredPosition.Y, 1);
        Touch((0, new Vector2(300, 5000), true));
        Assert.Equal(716f, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The finger is lifted first, so that the drag is over before the wheel moves the content.
        Touch((0, new Vector2(300, 5000), false));
        Mouse(new Vector2(300, 200), scroll: 2);
        Assert.Equal(716f - 2 * scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.Y, 1);
        // The wheel moves the content back towards 0, and a turn larger than the distance left
        // stops there.
        Mouse(new Vector2(300, 200), scroll: 100);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_slider_takes_its_value_from_where_it_is_pressed_and_dragged()
    {
        var slider = UIBuilder.CreateSlider(m_canvas.Transform, "s", Vector2.Zero, new Vector2(400, 40), new Vector2(100, 100), Color.Gray, Color.White, Color.Black);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // The range is set before listening, so the list holds only values caused by the pointer.
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        Frame();
        Touch((0, new Vector2(212, 120), true));   // 28 % along: 2.8 rounds to 3
        Touch((0, new Vector2(420, 120), true));   // drag to 80 %
        Touch((0, new Vector2(900, 120), true));   // past the end clamps
        Touch((0, new Vector2(900, 120), false));
        // The release adds no fourth value, since it happens where the last drag ended.
        Assert.Equal(new[] { 3f, 8f, 10f }, seen);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_disabling_it_greys_it()
    {
        var button = UIBuilder.CreateButton(m_canvas.Transform, "b", "B", Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100), Color.White, Color.Black);
        var image = (Image)button.TargetGraphic!;
        Frame();
        // The button covers x 100 to 300 and y 100 to 200, so this is its centre.
        Mouse(new Vector2(200, 150));
        Frame();
        Assert.Equal(button.HighlightedColor, image.Tint);
        Mouse(new Vector2(200, 150), left: true);
        Frame();
        Assert.Equal(button.PressedColor, image.Tint);
        // The first of these two frames still carries the release, now outside the button; the
        // second has the mouse up and away.
        Mouse(new Vector2(900, 900));
        Mouse(new Vector2(900, 900));
        Frame();
        Assert.Equal(button.NormalColor, image.Tint);
        button.Interactable = false;
        Frame();
        Assert.Equal(button.DisabledColor, image.Tint);
    }
}
