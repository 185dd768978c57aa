using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Desktop;

/// <summary>
/// Draws one frame into an offscreen target: every camera's world renderers in sorting order, then
/// every canvas in order (images, nine-slices, fills, text, masks). The window shows the target;
/// screenshots save it. Runs as the loop's render hook.
/// </summary>
public sealed class FrameRenderer : IEngineSystem, IDisposable
{
    private const int CIRCLE_TEXTURE_SIZE = 256;
    private readonly GraphicsDevice m_device;
    private readonly SpriteBatch m_batch;
    private readonly DeviceTextures m_textures;
    private readonly FontLibrary m_fonts;
    private readonly Texture2D m_white;
    private readonly Texture2D m_circle;
    private readonly BasicEffect m_effect;
    private readonly RasterizerState m_scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    // Two frame targets used in turn: the one the window is still showing (sampling) is never the one
    // the next frame renders into. Mesa's llvmpipe otherwise races the two under load and leaves
    // 64-pixel tiles of the next frame holding only the clear colour.
    private readonly RenderTarget2D?[] m_targets = new RenderTarget2D?[2];
    private int m_current;
    private RenderTarget2D? m_target;
    private readonly List<List<UIHit>> m_canvasItems = new();
    private readonly TextTextures m_textTextures;
    private int m_preparedAtSort = -1;
    private int m_preparedAtWalk = -1;
    private XRect? m_currentClip;
    private int m_height;

    public RenderTarget2D? Target => m_target;
    public FontLibrary Fonts => m_fonts;
    public DeviceTextures Textures => m_textures;
    public TextTextures TextTextures => m_textTextures;
    /// <summary>Draw calls submitted in the last frame (sprites, glyph runs, shapes).</summary>
    public int LastDrawCount { get; private set; }
    /// <summary>Pixels of world pictures left out in the last frame because pictures drawn after them cover those rows.</summary>
    public long LastHiddenPixels { get; private set; }
    /// <summary>Wall time spent in RenderFrame since start (building and submitting the frames).</summary>
    public double TotalRenderSeconds { get; private set; }
    /// <summary>A line drawn over everything in the top-left corner (the frame counter), or null.</summary>
    public string? OverlayText { get; set; }

    public FrameRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        m_device = device;
        m_batch = new SpriteBatch(device);
        m_textures = new DeviceTextures(device);
        m_fonts = fonts;
        m_white = BlueFirstStorage.Texture(device, 1, 1, new[] { XColor.White });
        m_circle = MakeCircle(device, CIRCLE_TEXTURE_SIZE);
        m_effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        m_textTextures = new TextTextures(device);
    }

    void IEngineSystem.Render() => RenderFrame(Screen.Width, Screen.Height);

    /// <summary>Draws the scene at a size and returns the target holding the picture.</summary>
    public RenderTarget2D RenderFrame(int width, int height)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return Render(width, height); }
        finally { TotalRenderSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds; }
    }

    private RenderTarget2D Render(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Screen.Width = width;
        Screen.Height = height;
        m_height = height;
        m_current ^= 1;
        ref var target = ref m_targets[m_current];
        if (target is null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            target = BlueFirstStorage.Target(m_device, width, height);
        }
        m_target = target;
        LastDrawCount = 0;
        LastHiddenPixels = 0;
        // Never render into a texture that is still bound for sampling (GL feedback loop).
        for (int i = 0; i < 4; i++) m_device.Textures[i] = null;
        var canvases = Canvas.ActiveRootsInOrder();
        PrepareCanvases(canvases);
        for (int i = 0; i < 4; i++) m_device.Textures[i] = null;
        m_device.SetRenderTarget(m_target);
        try
        {
            var cameras = Camera.All.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
            m_device.Clear(cameras.Count > 0 ? Convert.ToXna(cameras[0].BackgroundColor with { A = 1f }) : XColor.Black);
            if (cameras.Count > 0)
            {
                var order = RenderOrder.Current;
                if (RenderOrder.SortCount != m_preparedAtSort) PrepareTextures(order);
                foreach (var camera in cameras) DrawWorld(camera, order);
            }
            for (int i = 0; i < canvases.Count; i++) DrawCanvas(canvases[i], m_canvasItems[i]);
            if (OverlayText is { Length: > 0 } overlay) DrawOverlay(overlay);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One bad element must not take the frame (or the next ones) down.
            Debug.LogException(e);
            EndBatch();
        }
        finally
        {
            m_device.SetRenderTarget(null);
            m_textTextures.EndFrame();
        }
        return m_target;
    }

    /// <summary>
    /// Walks every canvas once for the frame and brings the pictures of its outlined texts up to date,
    /// before the frame's target is bound (they render into targets of their own).
    /// </summary>
    private void PrepareCanvases(List<Canvas> canvases)
    {
        while (m_canvasItems.Count < canvases.Count) m_canvasItems.Add(new List<UIHit>());
        for (int i = 0; i < canvases.Count; i++)
        {
            var items = m_canvasItems[i];
            try { CanvasTraversal.CollectInto(canvases[i], items); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogException(e);
                items.Clear();
                continue;
            }
            float s = canvases[i].ScaleFactor;
            if (CanvasTraversal.RebuildCount != m_preparedAtWalk)
                foreach (var item in items)
                    if (item.Graphic is Image { Sprite: { } sprite }) m_textures.Prepare(sprite.Texture);
            foreach (var item in items)
            {
                // Every picture the frame draws is on the device before its target is bound (see NewGlyphs).
                if (item.Graphic is Image { Sprite: { } shown } image)
                {
                    if (image.Color.A * image.Tint.A * item.Alpha > 0.001f) m_textures.Get(shown.Texture);
                    continue;
                }
                if (item.Graphic is not Text text || string.IsNullOrEmpty(text.Value)) continue;
                if (text.Color.A * text.Tint.A * item.Alpha <= 0.001f) continue;
                var font = m_fonts.Get(text.Font, text.FontSize * s * MathF.Abs(text.RectTransform.ChainScale.Y));
                if (font is null) continue;
                // Also for texts shown as pictures: one that changes every frame is drawn directly.
                CollectNewGlyphs(text, font, s);
                if (!TextTextures.Wants(text)) continue;
                try { m_textTextures.Prepare(text, s, font, text.RectTransform.CanvasRect.Width * s); }
                catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogException(e); }
            }
        }
        DrawNewGlyphs();
        m_device.SetRenderTarget(null);
        m_preparedAtWalk = CanvasTraversal.RebuildCount;
    }

    // Glyphs already drawn once, by font (a font is one family at one size).
    private readonly Dictionary<SpriteFontBase, HashSet<int>> m_knownGlyphs = new();
    private readonly List<(SpriteFontBase Font, string Text)> m_newGlyphRuns = new();
    private RenderTarget2D? m_glyphTarget;

    /// <summary>
    /// Notes the runs of a directly drawn text that hold a character its font has not drawn yet. The font
    /// rasterises a new glyph into its atlas as it is first drawn; in the middle of a frame that upload makes
    /// the rasteriser finish what it has and go on in a second pass, which costs time (the first digit of a
    /// countdown) and rounds blended edges a level or two differently from the frames after it.
    /// </summary>
    private void CollectNewGlyphs(Text text, SpriteFontBase font, float scale)
    {
        if (!m_knownGlyphs.TryGetValue(font, out var known)) m_knownGlyphs[font] = known = new HashSet<int>();
        foreach (var line in text.GetLayout(scale).Lines)
            foreach (var run in line.Runs)
            {
                bool fresh = false;
                foreach (var rune in run.Text.EnumerateRunes()) fresh |= known.Add(rune.Value);
                if (fresh) m_newGlyphRuns.Add((font, run.Text));
            }
    }

    /// <summary>Draws the noted runs once into a tiny target of their own, so their glyphs are in the atlas before the frame.</summary>
    private void DrawNewGlyphs()
    {
        if (m_newGlyphRuns.Count == 0) return;
        m_glyphTarget ??= BlueFirstStorage.Target(m_device, 8, 8);
        m_device.SetRenderTarget(m_glyphTarget);
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        try
        {
            foreach (var (font, text) in m_newGlyphRuns) font.DrawText(m_batch, text, XVector2.Zero, XColor.White);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogException(e); }
        finally
        {
            m_batch.End();
            m_newGlyphRuns.Clear();
        }
    }

    /// <summary>
    /// When renderers come (the order was sorted again), their textures start decoding or painting on
    /// workers at once, hidden ones included, so their first draw rarely waits.
    /// </summary>
    private void PrepareTextures(IReadOnlyList<Renderer> order)
    {
        m_preparedAtSort = RenderOrder.SortCount;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is SpriteRenderer { Sprite: { } sprite }) m_textures.Prepare(sprite.Texture);
    }

    private bool m_batchOpen;
    private bool m_batchOpaque;

    /// <summary>Opaque pictures (the sky, solid bands) draw in a batch without blending; the rest blend.</summary>
    private void UseBlending(bool opaque)
    {
        if (m_batchOpaque == opaque) return;
        EndBatch();
        Begin(m_currentClip, opaque);
    }

    private bool DrawsOpaque(SpriteRenderer sr) => sr.Color.A >= 1f && sr.Sprite is { } sprite && m_textures.IsOpaque(sprite);

    private void EndBatch()
    {
        if (!m_batchOpen) return;
        m_batchOpen = false;
        m_batch.End();
    }

    private void Begin(XRect? clip, bool opaque = false)
    {
        m_batchOpen = true;
        m_currentClip = clip;
        m_batchOpaque = opaque;
        if (clip is { } c) m_device.ScissorRectangle = c;
        m_batch.Begin(SpriteSortMode.Deferred, opaque ? BlendState.Opaque : BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clip is null ? RasterizerState.CullNone : m_scissor);
    }

    // ---------------------------------------------------------------- world

    private void DrawWorld(Camera camera, IReadOnlyList<Renderer> order)
    {
        var view = camera.ViewRect;
        float ppu = camera.PixelsPerUnit;
        FindOccluders(camera, order, view, ppu);
        Begin(null);
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i];
            if (!r.IsVisible) continue;
            switch (r)
            {
                case SpriteRenderer sr when sr.Sprite is not null:
                    bool opaque = DrawsOpaque(sr);
                    UseBlending(opaque);
                    DrawSprite(camera, sr, view, ppu, i, opaque);
                    break;
                case ShapeRenderer shape: UseBlending(false); DrawShape(camera, shape, ppu); break;
                case WorldText text: UseBlending(false); DrawWorldText(camera, text, ppu); break;
            }
        }
        EndBatch();
    }

    private XVector2 ToTarget(NVector2 screenUp) => new(screenUp.X, m_height - screenUp.Y);

    private readonly WorldOcclusion m_occlusion = new();
    private readonly List<(float Left, float Right, float Cut)> m_pieces = new();

    /// <summary>A sprite as one quad: its texture, frame, origin, scale and flips, where it lands, and its rectangle on the target.</summary>
    private readonly record struct SpriteQuad(Texture2D Texture, XRect Source, XVector2 Origin, XVector2 Scale, SpriteEffects Effects,
        XVector2 Position, float Rotation, float Left, float Top, float Right, float Bottom);

    private SpriteQuad? Quad(Camera camera, SpriteRenderer sr, RectF view, float ppu, Texture2D? onDevice = null)
    {
        var sprite = sr.Sprite!;
        var t = sr.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var size = sprite.WorldSize * new NVector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float reach = MathF.Max(size.X, size.Y);
        if (pos.X + reach < view.X || pos.X - reach > view.XMax || pos.Y + reach < view.Y || pos.Y - reach > view.YMax) return null;
        var tex = onDevice ?? m_textures.Get(sprite.Texture);
        var src = sprite.Texture.IsPlaceholder
            ? new XRect(0, 0, tex.Width, tex.Height)
            : new XRect((int)sprite.Rect.X, (int)sprite.Rect.Y, (int)sprite.Rect.Width, (int)sprite.Rect.Height);
        float unit = ppu / sprite.PixelsPerUnit;
        float sx = scale.X * unit * (sprite.Texture.IsPlaceholder ? sprite.Rect.Width / tex.Width : 1f);
        float sy = scale.Y * unit * (sprite.Texture.IsPlaceholder ? sprite.Rect.Height / tex.Height : 1f);
        bool flipX = sr.FlipX ^ sx < 0, flipY = sr.FlipY ^ sy < 0;
        var effects = (flipX ? SpriteEffects.FlipHorizontally : 0) | (flipY ? SpriteEffects.FlipVertically : 0);
        float px = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float py = flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        var origin = new XVector2(px * src.Width, py * src.Height);
        var screen = ToTarget(camera.WorldToScreenPoint(pos));
        var s = new XVector2(MathF.Abs(sx), MathF.Abs(sy));
        float left = screen.X - origin.X * s.X, top = screen.Y - origin.Y * s.Y;
        return new SpriteQuad(tex, src, origin, s, effects, screen, t.Rotation, left, top, left + src.Width * s.X, top + src.Height * s.Y);
    }

    /// <summary>
    /// The rectangles that unturned, fully coloured sprites paint opaque in this pass: a wholly opaque
    /// picture, or the run of rows of one that are opaque from edge to edge, less a texel and a pixel at
    /// each side (where filtering mixes in what lies beyond), for textures already on the device.
    /// </summary>
    private void FindOccluders(Camera camera, IReadOnlyList<Renderer> order, RectF view, float ppu)
    {
        m_occlusion.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not SpriteRenderer { Sprite: { } sprite } sr || !sr.IsVisible || sr.DrawMode == SpriteDrawMode.Tiled) continue;
            if (sr.Color.A < 1f || sr.Transform.Rotation != 0f || sprite.Texture.IsPlaceholder) continue;
            if (sprite.Texture.NativeHandle is not Texture2D tex || tex.IsDisposed) continue;
            var (first, end) = m_textures.OpaqueRows(sprite);
            if (end - first < 3 || Quad(camera, sr, view, ppu, tex) is not { } q || (q.Effects & SpriteEffects.FlipVertically) != 0) continue;
            bool whole = first == 0 && end == q.Source.Height;
            float top = whole ? q.Top : q.Top + (first + 1) * q.Scale.Y;
            float bottom = whole ? q.Bottom : q.Top + (end - 1) * q.Scale.Y;
            m_occlusion.Add(i, q.Left + q.Scale.X + 1f, top + 1f, q.Right - q.Scale.X - 1f, bottom - 1f);
        }
    }

    private void DrawSprite(Camera camera, SpriteRenderer sr, RectF view, float ppu, int index, bool opaque)
    {
        if (sr.DrawMode == SpriteDrawMode.Tiled) { DrawTiled(camera, sr, view, ppu); return; }
        if (Quad(camera, sr, view, ppu) is not { } q) return;
        var src = q.Source;
        bool cuttable = m_occlusion.Count > 0 && q.Rotation == 0f && (q.Effects & SpriteEffects.FlipVertically) == 0
            && q.Bottom - q.Top >= WorldOcclusion.MIN_SIZE && q.Right - q.Left >= WorldOcclusion.MIN_SIZE;
        if (cuttable)
        {
            float width = m_device.Viewport.Width, height = m_device.Viewport.Height;
            float left = MathF.Max(q.Left, 0f), right = MathF.Min(q.Right, width), bottom = MathF.Min(q.Bottom, height);
            m_occlusion.Pieces(index, left, right, bottom, m_pieces);
            if (opaque && (q.Effects & SpriteEffects.FlipHorizontally) == 0 && m_pieces.Count > 1)
            {
                // An opaque picture may be drawn as side-by-side pieces, each down to where it is covered;
                // the pieces overlap by up to a texel, which paints the same colour twice.
                foreach (var (l, r, cut) in m_pieces)
                {
                    int c0 = Math.Max(0, (int)MathF.Floor((l - q.Left) / q.Scale.X));
                    int c1 = Math.Min(src.Width, (int)MathF.Ceiling((r - q.Left) / q.Scale.X));
                    int rows = RowsAbove(q, cut);
                    LastHiddenPixels += Hidden(q, rows, r - l, bottom);
                    if (c1 <= c0 || rows <= 0) continue;
                    m_batch.Draw(q.Texture, q.Position, new XRect(src.X + c0, src.Y, c1 - c0, rows), Convert.ToXna(sr.Color), 0f,
                        new XVector2(q.Origin.X - c0, q.Origin.Y), q.Scale, q.Effects, 0f);
                    LastDrawCount++;
                }
                return;
            }
            // Otherwise the whole width down to the lowest cut: drawn pixels are never drawn twice.
            float lowest = float.MinValue;
            foreach (var piece in m_pieces) lowest = MathF.Max(lowest, piece.Cut);
            if (m_pieces.Count > 0)
            {
                int rows = RowsAbove(q, lowest);
                LastHiddenPixels += Hidden(q, rows, right - left, bottom);
                if (rows <= 0) return;
                src.Height = Math.Min(src.Height, rows);
            }
        }
        // Rows that are fully transparent at the frame's top and bottom blend to nothing (the far hills' sky):
        // the quad leaves them out but keeps the one next to what it draws, which filtering mixes in.
        int r0 = 0;
        if (!opaque && q.Rotation == 0f && (q.Effects & SpriteEffects.FlipVertically) == 0)
        {
            var (clearTop, clearBottom) = m_textures.ClearRows(sr.Sprite!);
            r0 = Math.Max(0, clearTop - 1);
            src.Height = Math.Min(src.Height, q.Source.Height - Math.Max(0, clearBottom - 1));
            if (src.Height <= r0) return;
        }
        if (!opaque && sr.Color.A >= 1f && DrawBanded(q, src, r0, Convert.ToXna(sr.Color), sr.Sprite!)) return;
        m_batch.Draw(q.Texture, q.Position, new XRect(src.X, src.Y + r0, src.Width, src.Height - r0), Convert.ToXna(sr.Color),
            -MathHelper.ToRadians(q.Rotation), new XVector2(q.Origin.X, q.Origin.Y - r0), q.Scale, q.Effects, 0f);
        LastDrawCount++;
    }

    /// <summary>
    /// A blended picture whose body is opaque from edge to edge (a hill layer, a stretch of ground) draws that
    /// body without blending, which the software rasteriser does in well under half the time; its clear or soft
    /// rows and its edge columns (filtering mixes in what lies beyond them) still blend. The blended parts
    /// overlap the body by a texel, so no pixel falls between two parts: a texel of alpha one blended over
    /// itself gives the same colour.
    /// </summary>
    private bool DrawBanded(SpriteQuad q, XRect src, int firstRow, XColor color, Sprite sprite)
    {
        if (q.Rotation != 0f || q.Effects != SpriteEffects.None || sprite.Texture.IsPlaceholder) return false;
        var (first, end) = m_textures.OpaqueRows(sprite);
        // The rows next to the band's ends mix in the rows beyond when filtered: only the ones inside count.
        int top = first + 1, bottom = Math.Min(end - 1, src.Height);
        if (bottom - top < 4 || src.Width < 8 || (bottom - top) * q.Scale.Y < WorldOcclusion.MIN_SIZE) return false;
        UseBlending(true);
        DrawPart(q, src, color, 1, top, src.Width - 1, bottom);
        UseBlending(false);
        DrawPart(q, src, color, 0, firstRow, src.Width, top + 1);
        DrawPart(q, src, color, 0, bottom - 1, src.Width, src.Height);
        DrawPart(q, src, color, 0, top, 2, bottom);
        DrawPart(q, src, color, src.Width - 2, top, src.Width, bottom);
        return true;
    }

    // Texel columns c0..c1 and rows r0..r1 of a sprite's frame, where they lie in the whole quad.
    private void DrawPart(SpriteQuad q, XRect src, XColor color, int c0, int r0, int c1, int r1)
    {
        if (c1 <= c0 || r1 <= r0) return;
        m_batch.Draw(q.Texture, q.Position, new XRect(src.X + c0, src.Y + r0, c1 - c0, r1 - r0), color, 0f,
            new XVector2(q.Origin.X - c0, q.Origin.Y - r0), q.Scale, SpriteEffects.None, 0f);
        LastDrawCount++;
    }

    // Pixels of a column span that a quad cut to this many rows leaves out above the bottom it would reach.
    private static long Hidden(SpriteQuad q, int rows, float width, float bottom) =>
        (long)(MathF.Max(0f, bottom - MathF.Max(0f, q.Top + Math.Max(0, rows) * q.Scale.Y)) * MathF.Max(0f, width));

    // The texel rows from the quad's top that reach a y (one more than needed, so the cut edge lies under the cover).
    private static int RowsAbove(SpriteQuad q, float y) =>
        y >= q.Bottom ? q.Source.Height : Math.Min(q.Source.Height, (int)MathF.Ceiling((y - q.Top) / q.Scale.Y) + 1);

    /// <summary>Repeats the sprite over the renderer's Size from the area's bottom-left; partial tiles are cut.</summary>
    private void DrawTiled(Camera camera, SpriteRenderer sr, RectF view, float ppu)
    {
        var sprite = sr.Sprite!;
        var t = sr.Transform;
        var scale = new NVector2(t.LossyScale.X, t.LossyScale.Y);
        var area = sr.Size;
        var tile = sprite.WorldSize;
        if (area.X <= 0 || area.Y <= 0 || tile.X <= 0 || tile.Y <= 0) return;
        if (area.X / tile.X * (area.Y / tile.Y) > 100_000) return; // a runaway size must not stall the frame
        float reach = (area * new NVector2(MathF.Abs(scale.X), MathF.Abs(scale.Y))).Length();
        var pos = t.Position;
        if (pos.X + reach < view.X || pos.X - reach > view.XMax || pos.Y + reach < view.Y || pos.Y - reach > view.YMax) return;
        var tex = m_textures.Get(sprite.Texture);
        var src = sprite.Texture.IsPlaceholder ? new RectF(0, 0, tex.Width, tex.Height) : sprite.Rect;
        float rad = MathHelper.ToRadians(t.Rotation);
        var right = new NVector2(MathF.Cos(rad), MathF.Sin(rad)) * scale.X;
        var up = new NVector2(-MathF.Sin(rad), MathF.Cos(rad)) * scale.Y;
        var min = -area * sprite.Pivot;
        var colour = Convert.ToXna(sr.Color);
        float unit = ppu / sprite.PixelsPerUnit * (sprite.Texture.IsPlaceholder ? sprite.Rect.Width / tex.Width : 1f);
        for (float y = 0; y < area.Y - 1e-4f; y += tile.Y)
            for (float x = 0; x < area.X - 1e-4f; x += tile.X)
            {
                float fx = MathF.Min(1f, (area.X - x) / tile.X), fy = MathF.Min(1f, (area.Y - y) / tile.Y);
                // The tile's bottom-left in world space; its source is cut from the top-left down to fy.
                var corner = new NVector2(pos.X, pos.Y) + right * (min.X + x) + up * (min.Y + y);
                int sw = Math.Max(1, (int)MathF.Round(src.Width * fx)), sh = Math.Max(1, (int)MathF.Round(src.Height * fy));
                var rect = new XRect((int)src.X, (int)(src.Y + src.Height - sh), sw, sh);
                var screen = ToTarget(camera.WorldToScreenPoint(new System.Numerics.Vector3(corner, 0)));
                m_batch.Draw(tex, screen, rect, colour, -rad, new XVector2(0, sh), new XVector2(unit * MathF.Abs(scale.X), unit * MathF.Abs(scale.Y)), SpriteEffects.None, 0f);
                LastDrawCount++;
            }
    }

    private void DrawShape(Camera camera, ShapeRenderer s, float ppu)
    {
        var t = s.Transform;
        var color = Convert.ToXna(s.Color);
        var scale = t.LossyScale;
        var centre = ToTarget(camera.WorldToScreenPoint(t.Position));
        float rot = -MathHelper.ToRadians(t.Rotation);
        switch (s.Shape)
        {
            case ShapeKind.Rectangle:
                m_batch.Draw(m_white, centre, null, color, rot, new XVector2(0.5f, 0.5f),
                    new XVector2(s.Size.X * MathF.Abs(scale.X) * ppu, s.Size.Y * MathF.Abs(scale.Y) * ppu), SpriteEffects.None, 0);
                break;
            case ShapeKind.Circle:
                float d = s.Size.X * MathF.Abs(scale.X) * ppu / CIRCLE_TEXTURE_SIZE;
                float dy = (s.Size.Y > 0 ? s.Size.Y : s.Size.X) * MathF.Abs(scale.Y) * ppu / CIRCLE_TEXTURE_SIZE;
                m_batch.Draw(m_circle, centre, null, color, rot, new XVector2(CIRCLE_TEXTURE_SIZE / 2f), new XVector2(d, dy), SpriteEffects.None, 0);
                break;
            case ShapeKind.Line:
                var end = t.TransformPoint(new System.Numerics.Vector3(s.LineEnd, 0));
                var b = ToTarget(camera.WorldToScreenPoint(end));
                var delta = b - centre;
                m_batch.Draw(m_white, centre, null, color, MathF.Atan2(delta.Y, delta.X), new XVector2(0, 0.5f),
                    new XVector2(delta.Length(), MathF.Max(1f, s.Thickness * ppu)), SpriteEffects.None, 0);
                break;
        }
        LastDrawCount++;
    }

    private void DrawWorldText(Camera camera, WorldText t, float ppu)
    {
        if (string.IsNullOrEmpty(t.Value) || t.Color.A <= 0.001f) return;
        float size = t.FontSize * MathF.Abs(t.Transform.LossyScale.Y) * ppu;
        if (size < 1f) return;
        var layout = TextLayout.Build(t.Value, t.RichText, t.Color, t.Font, size, float.PositiveInfinity);
        var font = m_fonts.Get(t.Font, size);
        var anchor = ToTarget(camera.WorldToScreenPoint(t.Transform.Position));
        float boxW = layout.Width, boxH = layout.Height;
        float left0 = anchor.X - ((int)t.Alignment % 3) * 0.5f * boxW;
        float top = anchor.Y - ((int)t.Alignment / 3) * 0.5f * boxH;
        foreach (var line in layout.Lines)
        {
            float left = left0 + layout.LineOffsetX(line, boxW, t.Alignment);
            foreach (var run in line.Runs)
            {
                var pos = new XVector2(left + run.X, top + line.Top);
                if (font is null) { Blit(m_white, new RectF(0, 0, 1, 1), pos.X, pos.Y, line.Width, layout.LineHeight * 0.6f, Convert.ToXna(new Color(1f, 0f, 1f, 0.6f))); continue; }
                if (t.OutlineColor.A > 0)
                {
                    float o = MathF.Max(1f, size * 0.06f);
                    var oc = Convert.ToXna(t.OutlineColor with { A = t.OutlineColor.A * run.Color.A });
                    foreach (var d in new[] { new XVector2(-o, 0), new XVector2(o, 0), new XVector2(0, -o), new XVector2(0, o) })
                        font.DrawText(m_batch, run.Text, pos + d, oc);
                }
                font.DrawText(m_batch, run.Text, pos, Convert.ToXna(run.Color));
                LastDrawCount++;
            }
        }
    }

    // ---------------------------------------------------------------- UI

    private void DrawCanvas(Canvas canvas, List<UIHit> items)
    {
        float s = canvas.ScaleFactor;
        Begin(null);
        foreach (var item in items)
        {
            var clip = item.Clip is { } c ? ToTargetRect(c, s) : (XRect?)null;
            if (clip != m_currentClip)
            {
                EndBatch();
                Begin(clip);
            }
            if (clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            switch (item.Graphic)
            {
                case Image img: DrawImage(img, item.Alpha, s); break;
                case Text text: DrawText(text, item.Alpha, s); break;
            }
        }
        EndBatch();
    }

    private XRect ToTargetRect(RectF r, float s)
    {
        int x0 = (int)MathF.Floor(r.X * s), x1 = (int)MathF.Ceiling(r.XMax * s);
        int y0 = (int)MathF.Floor(m_height - r.YMax * s), y1 = (int)MathF.Ceiling(m_height - r.Y * s);
        return new XRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A canvas rectangle as target pixels (top-left origin), unrounded.</summary>
    private (float x, float y, float w, float h) ToTargetF(RectF r, float s) =>
        (r.X * s, m_height - r.YMax * s, r.Width * s, r.Height * s);

    private void DrawImage(Image img, float groupAlpha, float s)
    {
        var color = img.Color * img.Tint;
        color = color with { A = color.A * groupAlpha };
        if (color.A <= 0.001f) return;
        var xc = Convert.ToXna(color);
        var (x, y, w, h) = ToTargetF(img.RectTransform.CanvasRect, s);
        if (w <= 0 || h <= 0) return;
        var sprite = img.Sprite;
        Texture2D tex = sprite is null ? m_white : m_textures.Get(sprite.Texture);
        var src = sprite is null || sprite.Texture.IsPlaceholder
            ? new RectF(0, 0, tex.Width, tex.Height)
            : sprite.Rect;
        if (img.PreserveAspect && src.Height > 0 && img.Type != ImageType.Sliced)
        {
            float aspect = src.Width / src.Height;
            if (w / h > aspect) { float nw = h * aspect; x += (w - nw) / 2; w = nw; }
            else { float nh = w / aspect; y += (h - nh) / 2; h = nh; }
        }
        switch (img.Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.HasBorder && !sprite.Texture.IsPlaceholder:
                DrawSliced(tex, sprite, src, x, y, w, h, xc, 100f / sprite.PixelsPerUnit * img.PixelsPerUnitMultiplier * s);
                break;
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                DrawRadial(tex, src, x, y, w, h, xc, img.FillAmount, img.FillClockwise);
                break;
            case ImageType.Filled:
                DrawLinearFill(tex, src, x, y, w, h, xc, img.FillAmount, img.FillMethod == FillMethod.Vertical, img.FillFromEnd);
                break;
            default:
                Blit(tex, src, x, y, w, h, xc);
                break;
        }
    }

    private void Blit(Texture2D tex, RectF src, float x, float y, float w, float h, XColor color)
    {
        if (w <= 0 || h <= 0 || src.Width <= 0 || src.Height <= 0) return;
        var srcRect = new XRect((int)src.X, (int)src.Y, Math.Max(1, (int)src.Width), Math.Max(1, (int)src.Height));
        m_batch.Draw(tex, new XVector2(x, y), srcRect, color, 0f, XVector2.Zero, new XVector2(w / srcRect.Width, h / srcRect.Height), SpriteEffects.None, 0);
        LastDrawCount++;
    }

    private void DrawSliced(Texture2D tex, Sprite sprite, RectF src, float x, float y, float w, float h, XColor color, float borderScale)
    {
        float l = sprite.Border.X, t = sprite.Border.Y, r = sprite.Border.Z, b = sprite.Border.W;
        float dl = l * borderScale, dt = t * borderScale, dr = r * borderScale, db = b * borderScale;
        // Shrink the corners evenly when the rectangle is smaller than the borders.
        float fx = dl + dr > w ? w / (dl + dr) : 1f, fy = dt + db > h ? h / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        float[] sx = { src.X, src.X + l, src.XMax - r, src.XMax };
        float[] sy = { src.Y, src.Y + t, src.YMax - b, src.YMax };
        float[] dx = { x, x + dl, x + w - dr, x + w };
        float[] dy = { y, y + dt, y + h - db, y + h };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                Blit(tex, new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j], color);
    }

    private void DrawLinearFill(Texture2D tex, RectF src, float x, float y, float w, float h, XColor color, float amount, bool vertical, bool fromEnd)
    {
        if (amount <= 0) return;
        if (!vertical)
        {
            float sw = src.Width * amount, dw = w * amount;
            if (fromEnd) Blit(tex, new RectF(src.XMax - sw, src.Y, sw, src.Height), x + w - dw, y, dw, h, color);
            else Blit(tex, new RectF(src.X, src.Y, sw, src.Height), x, y, dw, h, color);
        }
        else
        {
            // Vertical fills grow from the bottom (target y grows downwards).
            float sh = src.Height * amount, dh = h * amount;
            if (fromEnd) Blit(tex, new RectF(src.X, src.Y, src.Width, sh), x, y, w, dh, color);
            else Blit(tex, new RectF(src.X, src.YMax - sh, src.Width, sh), x, y + h - dh, w, dh, color);
        }
    }

    /// <summary>A sweep from 12 o'clock drawn as a triangle fan (outside the sprite batch).</summary>
    private void DrawRadial(Texture2D tex, RectF src, float x, float y, float w, float h, XColor color, float amount, bool clockwise)
    {
        if (amount <= 0) return;
        if (amount >= 1) { Blit(tex, src, x, y, w, h, color); return; }
        int segments = Math.Max(3, (int)(64 * amount));
        var verts = new VertexPositionColorTexture[segments * 3];
        float cx = x + w / 2, cy = y + h / 2;
        XVector2 Uv(float px, float py) => new((src.X + (px - x) / w * src.Width) / tex.Width, (src.Y + (py - y) / h * src.Height) / tex.Height);
        (float, float) Edge(float angle)
        {
            // Point on the rectangle's border in the direction of angle (0 = up, growing clockwise).
            float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
            float k = MathF.Min(dx == 0 ? float.MaxValue : (w / 2) / MathF.Abs(dx), dy == 0 ? float.MaxValue : (h / 2) / MathF.Abs(dy));
            return (cx + dx * k, cy + dy * k);
        }
        float total = MathF.PI * 2 * amount * (clockwise ? 1 : -1);
        for (int i = 0; i < segments; i++)
        {
            var (ax, ay) = Edge(total * i / segments);
            var (bx, by) = Edge(total * (i + 1) / segments);
            verts[i * 3] = new VertexPositionColorTexture(new Vector3(cx, cy, 0), color, Uv(cx, cy));
            verts[i * 3 + 1] = new VertexPositionColorTexture(new Vector3(ax, ay, 0), color, Uv(ax, ay));
            verts[i * 3 + 2] = new VertexPositionColorTexture(new Vector3(bx, by, 0), color, Uv(bx, by));
        }
        EndBatch();
        m_effect.Texture = tex;
        m_effect.World = Matrix.Identity;
        m_effect.View = Matrix.Identity;
        m_effect.Projection = Matrix.CreateOrthographicOffCenter(0, m_device.Viewport.Width, m_device.Viewport.Height, 0, 0, 1);
        m_device.BlendState = BlendState.AlphaBlend;
        m_device.RasterizerState = m_currentClip is null ? RasterizerState.CullNone : m_scissor;
        m_device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in m_effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            m_device.DrawUserPrimitives(PrimitiveType.TriangleList, verts, 0, segments);
        }
        LastDrawCount++;
        Begin(m_currentClip);
    }

    private void DrawText(Text text, float groupAlpha, float s)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        var tint = text.Tint;
        float alpha = text.Color.A * tint.A * groupAlpha;
        if (alpha <= 0.001f) return;
        var layout = text.GetLayout(s);
        var (x, y, w, h) = ToTargetF(text.RectTransform.CanvasRect, s);
        var font = m_fonts.Get(text.Font, text.FontSize * s * MathF.Abs(text.RectTransform.ChainScale.Y));
        float top = y + layout.BlockOffsetY(h, text.Alignment);
        if (font is not null && TextTextures.Wants(text) && m_textTextures.Get(text) is var (picture, offset))
        {
            // Drawn once into its own picture; the fade applies here. Whole pixels keep the glyphs sharp.
            var at = new XVector2(MathF.Round(x + offset.X), MathF.Round(top + offset.Y));
            m_batch.Draw(picture, at, XColor.White * (tint.A * groupAlpha));
            LastDrawCount++;
            return;
        }
        foreach (var line in layout.Lines)
        {
            float left = x + layout.LineOffsetX(line, w, text.Alignment);
            if (font is null)
            {
                // No usable font: a visible bar where the line would be.
                Blit(m_white, new RectF(0, 0, 1, 1), left, top + line.Top + layout.LineHeight * 0.2f, line.Width, layout.LineHeight * 0.6f,
                    Convert.ToXna(new Color(1f, 0f, 1f, 0.6f * alpha)));
                continue;
            }
            foreach (var run in line.Runs)
            {
                var pos = new XVector2(left + run.X, top + line.Top);
                if (text.ShadowColor.A > 0)
                {
                    var sc = Convert.ToXna(text.ShadowColor with { A = text.ShadowColor.A * alpha * (run.Color.A / MathF.Max(0.001f, text.Color.A)) });
                    font.DrawText(m_batch, run.Text, pos + new XVector2(text.ShadowOffset.X * s, -text.ShadowOffset.Y * s), sc);
                }
                if (text.OutlineColor.A > 0)
                {
                    var oc = Convert.ToXna(text.OutlineColor with { A = text.OutlineColor.A * alpha });
                    float o = text.OutlineWidth * s;
                    foreach (var d in new[] { new XVector2(-o, 0), new XVector2(o, 0), new XVector2(0, -o), new XVector2(0, o),
                                 new XVector2(-o, -o) * 0.7f, new XVector2(o, o) * 0.7f, new XVector2(-o, o) * 0.7f, new XVector2(o, -o) * 0.7f })
                        font.DrawText(m_batch, run.Text, pos + d, oc);
                }
                var c = run.Color * tint;
                font.DrawText(m_batch, run.Text, pos, Convert.ToXna(c with { A = run.Color.A * tint.A * groupAlpha }));
                LastDrawCount++;
            }
        }
    }

    /// <summary>
    /// Draws once with every kind of draw call a frame uses (sprites with and without a clip, a radial
    /// fill, text, an opaque copy) into a small target. Mesa's llvmpipe compiles a shader for each new
    /// combination on first use, a few hundred milliseconds each; doing it at start-up keeps those
    /// stalls out of the race.
    /// </summary>
    public void WarmUp()
    {
        // Blue-first like the frame's targets: the rasteriser compiles its shaders per target format.
        using var target = BlueFirstStorage.Target(m_device, 64, 64);
        for (int i = 0; i < 4; i++) m_device.Textures[i] = null;
        m_device.SetRenderTarget(target);
        m_height = 64;
        try
        {
            m_device.Clear(XColor.Black);
            Begin(null);
            Blit(m_white, new RectF(0, 0, 1, 1), 0, 0, 32, 32, XColor.White);
            m_batch.Draw(m_circle, new XVector2(8, 8), null, XColor.White, 0.5f, XVector2.Zero, 0.1f, SpriteEffects.FlipHorizontally, 0);
            if (m_fonts.Get(Text.DEFAULT_FONT, 16f) is { } font) font.DrawText(m_batch, "3 2 1 GO!", new XVector2(2, 2), XColor.White);
            DrawRadial(m_circle, new RectF(0, 0, CIRCLE_TEXTURE_SIZE, CIRCLE_TEXTURE_SIZE), 0, 0, 32, 32, XColor.White, 0.4f, true);
            EndBatch();
            Begin(new XRect(0, 0, 16, 16));
            Blit(m_white, new RectF(0, 0, 1, 1), 0, 0, 32, 32, XColor.White);
            DrawRadial(m_circle, new RectF(0, 0, CIRCLE_TEXTURE_SIZE, CIRCLE_TEXTURE_SIZE), 0, 0, 32, 32, XColor.White, 0.6f, false);
            EndBatch();
            m_batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
            m_batch.Draw(m_circle, new XRect(0, 0, 64, 64), XColor.White);
            m_batch.End();
            // Reading one pixel back waits until the rasteriser has really run (and compiled) it all.
            var probe = new XColor[1];
            target.GetData(0, new XRect(0, 0, 1, 1), probe, 0, 1);
        }
        finally
        {
            m_device.SetRenderTarget(null);
            for (int i = 0; i < 4; i++) m_device.Textures[i] = null;
        }
    }

    /// <summary>A small line of white text on a dark band in the top-left corner, above every canvas.</summary>
    private void DrawOverlay(string text)
    {
        var font = m_fonts.Get(Text.DEFAULT_FONT, 16f);
        if (font is null) return;
        var size = font.MeasureString(text);
        Begin(null);
        m_batch.Draw(m_white, new XRect(0, 0, (int)size.X + 12, (int)size.Y + 8), new XColor(0, 0, 0, 170));
        font.DrawText(m_batch, text, new XVector2(6, 4), XColor.White);
        EndBatch();
    }

    private static Texture2D MakeCircle(GraphicsDevice device, int n)
    {
        var data = new XColor[n * n];
        float r = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Math.Clamp(r - d, 0f, 1f);
                data[y * n + x] = new XColor(a, a, a, a);
            }
        return BlueFirstStorage.Texture(device, n, n, data);
    }

    public void Dispose()
    {
        foreach (var t in m_targets) t?.Dispose();
        m_batch.Dispose();
        m_white.Dispose();
        m_circle.Dispose();
        m_effect.Dispose();
        m_scissor.Dispose();
        m_textTextures.Dispose();
        m_glyphTarget?.Dispose();
    }
}
