/*
 * Builds small canvases in code, sets up UI components on them and checks the resulting text,
 * colours and rectangles. Engine, screen and platform are static state, so the constructor puts
 * them into a known condition and Dispose restores the platform. Some tests call a component's own
 * method for an immediate result; others need EngineLoop.Step before a change shows.
 */
using System.Numerics;
using Engine;
using Orvane;

namespace Framework.Tests.ui;

public sealed class UiComponentTests : IDisposable
{
    /// <summary>
    /// Read before any test can replace the static platform, so that Dispose can put it back.
    /// </summary>
    private readonly IPlatformServices m_platform = Application.Platform;

    public UiComponentTests()
    {
        EngineLoop.Reset();
        // Widths come from a fixed estimate per character, so line breaks do not depend on fonts.
        TextMeasure.Current = new ApproximateTextMeasurer();
        Screen.Width = 1920;
        Screen.Height = 1080;
    }

    public void Dispose()
    {
        Application.Platform = m_platform;
        EngineLoop.Reset();
    }

    /// <summary>
    /// The width is the limit that wrapping works against; the text starts empty.
    /// </summary>
    private static Text MakeText(float width, float fontSize = 10)
    {
        var canvas = UIBuilder.CreateCanvas();
        var t = UIBuilder.CreateText(canvas.Transform, "t", "", fontSize, Color.White);
        t.RectTransform.Place(Vector2.Zero, new Vector2(width, 100), Vector2.Zero);
        return t;
    }

    [Fact]
    public void Corner_brackets_never_end_or_begin_a_line_piece()
    {
        var wrap = MakeText(100).GameObject.AddComponent<AutoWrapText>();
        var words = wrap.GetWordList("あれは「たまご」です。OK word");
        // Joined together, the pieces must give back the whole text with nothing lost or added.
        Assert.Equal("あれは「たまご」です。OK word", string.Concat(words));
        Assert.DoesNotContain(words, w => w.EndsWith('「'));
        Assert.DoesNotContain(words, w => w.StartsWith('」') || w.StartsWith('。'));
        Assert.Contains("「た", words);
    }

    [Fact]
    public void A_latin_word_longer_than_the_width_goes_alone_on_its_line()
    {
        var text = MakeText(60); // 0.55 em per Latin character at size 10: 5.5 units each
        var wrap = text.GameObject.AddComponent<AutoWrapText>();
        // At 5.5 units a character a 60-unit line holds 10, and the long word has 20 letters, so
        // it overflows whichever line it is on. It is left whole instead of being cut.
        wrap.SetText("ab Supercalifragilistic cd");
        // A space is not a Latin character, so it starts the next word: " Supercalifragilistic".
        Assert.Equal("ab\n Supercalifragilistic\n cd", text.Value);
        // The component puts in its own line breaks, so the text's built-in wrapping is switched
        // off.
        Assert.False(text.Wrap);
    }

    [Fact]
    public void Rolling_text_climbs_twenty_per_frame_to_a_thousand_and_completes_once()
    {
        var text = MakeText(300);
        var rolling = text.GameObject.AddComponent<RollingText>();
        int completed = 0;
        rolling.OnComplete += () => completed++;
        EngineLoop.Step(1f / 60f);
        rolling.Play(1000);
        var shown = new List<string>();
        // Stepped by hand. At 20 a call, 1000 is reached on call 50, index 49; the ten calls after
        // that must not complete it again.
        for (int i = 0; i < 60; i++) { rolling.Step(1f / 60f); shown.Add(text.Value); }
        Assert.Equal(new[] { "20", "40", "60" }, shown.Take(3));
        Assert.Equal("1000", shown[49]);
        Assert.Equal(1, completed);
        rolling.Thousandize = true;
        rolling.SetCultureInfo(System.Globalization.CultureInfo.InvariantCulture);
        rolling.Prefix = "+";
        // Setting Number shows the value at once, without rolling.
        rolling.Number = 12345;
        Assert.Equal("+12,345", text.Value);
        // Counting down moves towards the target.
        rolling.Play(12000);
        // One step goes from 12345 to 12105. That 240 is a fiftieth of the target 12000, just as
        // 20 was of 1000; the gap of 345 does not set it.
        rolling.Step(1f / 60f);
        Assert.Equal("+12,105", text.Value);
    }

    /// <summary>
    /// 0.05 * 255 = 12.75 is cut to 12, "0c", where rounding would give "0d". Values above 1 are
    /// clamped, and small ones keep their leading zero.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "0c")]
    [InlineData(1f, "ff")]
    [InlineData(0f, "00")]
    [InlineData(2f, "ff")]
    public void Alpha_digits_are_two_lowercase_hex_digits(float alpha, string expected) =>
        Assert.Equal(expected, RichTextAlphaAdapter.ConvertTo16(alpha));

    [Fact]
    public void A_fade_group_scales_every_alpha_below_it_and_rewrites_colour_tags()
    {
        var canvas = UIBuilder.CreateCanvas();
        var group = canvas.GameObject.AddComponent<AlphaGroup>();
        var img = UIBuilder.CreateImage(canvas.Transform, "img", Vector2.Zero, Vector2.One, Vector2.Zero, new Color(1, 0, 0, 0.5f));
        var text = UIBuilder.CreateText(canvas.Transform, "t", "<color=#ff0000ff>hot</color> and <color=#00ff00>cold</color>", 10, Color.White);
        // A frame at full strength comes first, so the fade starts from the original alphas.
        EngineLoop.Step(1f / 60f);
        group.Value = 0.5f;
        EngineLoop.Step(1f / 60f);
        EngineLoop.Step(1f / 60f);
        // The image's own 0.5 is multiplied by the group's 0.5, not replaced by it.
        Assert.Equal(0.25f, img.Color.A, 3);
        Assert.Equal(new Color(1, 0, 0, 0.25f), img.Color);
        Assert.Equal(0.5f, text.Color.A, 3);
        // Half of ff is 127.5, cut to 7f. A tag without alpha digits counts as ff and has them
        // added.
        Assert.Equal("<color=#ff00007f>hot</color> and <color=#00ff007f>cold</color>", text.Value);
    }

    [Fact]
    public void A_colour_group_applies_only_changes_made_after_it_starts()
    {
        var root = new GameObject("root");
        var group = root.AddComponent<ColorGroup>();
        group.Value = Color.Red;
        var sr = new GameObject("s", root.Transform).AddComponent<SpriteRenderer>();
        sr.Color = Color.Blue;
        // The group starts in this frame. Red was set before that, so the sprite keeps its blue.
        EngineLoop.Step(1f / 60f);
        Assert.Equal(Color.Blue, sr.Color);
        group.Value = Color.Green;
        EngineLoop.Step(1f / 60f);
        Assert.Equal(Color.Green, sr.Color);
    }

    /// <summary>
    /// Lets a test choose the safe area; the screen size matches the one set in the constructor.
    /// </summary>
    private sealed class NotchedPlatform((float, float, float, float) safe) : IPlatformServices
    {
        public string Clipboard { get; set; } = "";
        public void OpenUrl(string url) { }
        public bool IsInternetReachable => true;
        public (float X, float Y, float Width, float Height) SafeArea => safe;
        public (int Width, int Height) ScreenSize => (1920, 1080);
    }

    /// <summary>
    /// 96 / 1920 = 0.05 and 1728 / 1920 = 0.9. Without keepWidth the anchors shrink to 0.05..0.95.
    /// With it they still span a full 1.0, from 0.05 to 1.05, and the scale of 0.9 makes the root
    /// fit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, false, 1f, 0f, 1f)]
    [InlineData(-50, 0, 4000, 1080, false, 1f, 0f, 1f)]      // out-of-screen values are clamped
    [InlineData(96, 0, 1728, 1080, true, 0.9f, 0.05f, 1.05f)] // notches left and right, keep width
    [InlineData(96, 0, 1728, 1080, false, 1f, 0.05f, 0.95f)]
    public void The_safe_area_fits_the_ui_root(float x, float y, float w, float h, bool keepWidth, float scale, float anchorMinX, float anchorMaxX)
    {
        Application.Platform = new NotchedPlatform((x, y, w, h));
        var canvas = UIBuilder.CreateCanvas();
        var root = UIBuilder.CreateStretched(canvas.Transform, "root", 30);
        var safe = canvas.GameObject.AddComponent<SafeAreaController>();
        safe.UiRoot = root;
        safe.KeepWidth = keepWidth;
        safe.Apply();
        Assert.Equal(scale, root.Transform.LocalScale.X, 3);
        Assert.Equal(anchorMinX, root.AnchorMin.X, 3);
        Assert.Equal(anchorMaxX, root.AnchorMax.X, 3);
        Assert.Equal(Vector2.Zero, root.OffsetMin);
        // Both modes must cover the same area on the canvas, 1728 wide from 96.
        var r = root.CanvasRect;
        Assert.Equal(x <= 0 ? 0 : x, r.X, 1);
        Assert.Equal(x <= 0 ? 1920 : 1728, r.Width, 1);
    }

    [Fact]
    public void A_ui_root_that_is_not_a_direct_child_is_refused()
    {
        var log = new List<string>();
        // Held in a variable so that the same delegate can be removed from the static event
        // afterwards.
        Action<LogLevel, string> h = (_, m) => log.Add(m);
        Debug.LogReceived += h;
        var canvas = UIBuilder.CreateCanvas();
        var mid = UIBuilder.CreateStretched(canvas.Transform, "mid");
        var deep = UIBuilder.CreateStretched(mid.Transform, "deep");
        var safe = canvas.GameObject.AddComponent<SafeAreaController>();
        // A grandchild of the canvas, so Validate must clear the reference as well as log the
        // message.
        safe.UiRoot = deep;
        safe.Validate();
        Debug.LogReceived -= h;
        Assert.Null(safe.UiRoot);
        Assert.Contains("uiRoot is not directly child.", log);
    }
}
