/*
 * Feeds missing and damaged pictures, sounds, fonts and sprite sheets to the engine's loaders and
 * checks that the game carries on. Each test writes its bad bytes to a temporary folder or passes
 * them inline, loads them, and expects a log entry naming the culprit plus a harmless substitute
 * or null. The picture and font tests also render a frame through the shared graphics fixture and
 * search its pixels for the placeholder.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class BadInputTests(GraphicsFixture gfx) : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder and its
    /// paths cannot match another case's log entries.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("yolkrush-bad-input").FullName;

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(m_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData("missing.png", null)]
    [InlineData("garbage.png", new byte[] { 1, 2, 3, 4, 5 })]
    // A valid header with a cut-off body: only the decoder notices.
    [InlineData("truncated.png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 8, 0, 0, 0, 8, 8, 6, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_missing_or_damaged_picture_is_logged_with_its_path_and_drawn_as_the_placeholder(string name, byte[]? bytes)
    {
        var path = bytes is null ? Path.Combine(m_dir, name) : Write(name, bytes);
        new GameObject("Cam").AddComponent<Camera>().OrthographicSize = 1;
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        var tex = Texture.FromPngFile(path);
        // Half the texture's width as pixels per unit makes the sprite 2 units wide whatever size
        // the placeholder has.
        sr.Sprite = Sprite.Create(tex, tex.Width / 2f);
        Frame();
        var px = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(64, 64));
        Assert.True(tex.IsPlaceholder);
        Assert.True(WasLogged(path), "the log names the file");
        // Magenta checks are on screen.
        Assert.Contains(px, c => c.R > 200 && c.G < 40 && c.B > 200);
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("noise.wav", new byte[] { 0x52, 0x49, 0x46, 0x46, 9, 9 })]
    [InlineData("nodata.wav", new byte[] { 0x52, 0x49, 0x46, 0x46, 4, 0, 0, 0, 0x57, 0x41, 0x56, 0x45 })]
    public void A_missing_or_damaged_sound_is_logged_and_plays_as_silence(string name, byte[]? bytes)
    {
        var path = bytes is null ? Path.Combine(m_dir, name) : Write(name, bytes);
        var clip = AudioClip.FromWavFile(path);
        Assert.True(clip.IsSilentPlaceholder);
        Assert.True(WasLogged(path));
        var src = new GameObject("a").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        // Play on a silent placeholder must neither throw nor leave the source reported as
        // playing.
        Frame(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_damaged_font_is_skipped_and_a_family_without_faces_draws_placeholder_bars()
    {
        var bad = Write("bad.ttf", Enumerable.Range(0, 400).Select(i => (byte)i).ToArray());
        var missing = Path.Combine(m_dir, "nope.otf");
        var good = Path.Combine(Application.ContentRoot, "Fonts", "DejaVuSans.ttf");
        var fonts = gfx.Host.Renderer.Fonts;
        // Broken has no usable face, so Get returns null for it; Mended lists the same bad file
        // first and must still reach the good one after it.
        fonts.Define("Broken", bad, missing);
        fonts.Define("Mended", bad, good);
        Assert.True(WasLogged(bad) && WasLogged(missing));
        Assert.Null(fonts.Get("Broken", 20));
        Assert.NotNull(fonts.Get("Mended", 20));

        Screen.Width = 320;
        Screen.Height = 180;
        // Text is measured with the same fonts that draw it, and the screen size matches the 320
        // by 180 frame rendered below.
        TextMeasure.Current = fonts;
        var canvas = UIBuilder.CreateCanvas();
        var text = UIBuilder.CreateText(canvas.Transform, "t", "Hello", 120, Color.Black);
        text.Font = "Broken";
        new GameObject("Cam").AddComponent<Camera>().BackgroundColor = Color.White;
        Frame();
        var px = Screenshot.ReadPixels(gfx.Host.Renderer.RenderFrame(320, 180));
        // Looser than the picture check, since bars may blend with the white background: an even
        // mix of magenta and white, about (255, 128, 255), passes, while white, black and grey all
        // fail.
        Assert.Contains(px, c => c.R > 200 && c.G < 150 && c.B > 200 && c.G < c.R - 60);
    }

    [Fact]
    public void A_sprite_sheet_with_bad_frames_keeps_the_good_ones()
    {
        var png = Path.Combine(Application.ContentRoot, "Fonts", "..", "..", "nonexistent.png");
        var tex = Texture.FromPixels("sheet", 64, 32, new byte[64 * 32 * 4]);
        // The sheet is 64 pixels wide: "ok" fits, but "out" would end at 40 + 32 = 72, so that
        // frame alone is dropped.
        var atlas = SpriteAtlas.Parse("Sheet", tex,
            """{ "pixelsPerUnit": 32, "frames": { "ok": { "x": 0, "y": 0, "w": 32, "h": 32, "pivotX": 0.5, "pivotY": 0, "border": [4, 5, 6, 7] }, "out": { "x": 40, "y": 0, "w": 32, "h": 32 } } }""", "sheet.json")!;
        // Registering makes the frames loadable under the atlas name, as in "Sheet/ok".
        atlas.Register();
        var ok = Resources.Load<Sprite>("Sheet/ok")!;
        Assert.Equal(new RectF(0, 0, 32, 32), ok.Rect);
        Assert.Equal(new Vector4(4, 5, 6, 7), ok.Border);
        Assert.Equal(new Vector2(1, 1), ok.WorldSize);
        Assert.Equal(new Vector2(0.5f, 1f), ok.Pivot); // pivotY 0 is the top edge in the sheet's y-down terms
        Assert.Null(Resources.Load<Sprite>("Sheet/out"));
        Assert.True(WasLogged("'out'"));
        // Unreadable JSON costs the whole atlas: Parse logs the source name and returns null
        // instead of throwing.
        Assert.Null(SpriteAtlas.Parse("Broken", tex, "{ not json", "broken.json"));
        Assert.True(WasLogged("broken.json"));
        _ = png;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file still held open only leaves the folder behind; it does not fail the test.
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }
}
