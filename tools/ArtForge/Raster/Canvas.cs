/*
 * Holds a picture as floats and draws shapes or other canvases onto it. Fill takes a shape through
 * the current transform, measures coverage per pixel, multiplies in the active clips and passes
 * the result to Blend. The Draw methods skip transforms and clips and work on canvas pixels
 * directly. Colours stay multiplied by alpha in storage until ToRgba8 divides it out again. Each
 * push of a transform or clip needs its matching pop, as the state lasts between calls.
 */
using System.Numerics;

namespace ArtForge.Raster;

/// <summary>
/// An RGBA picture (premultiplied floats while drawing) with a transform and clip stack.
/// Pixels are sampled at their centres; coverage comes from the shape's signed distance.
/// </summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    /// <summary>
    /// Four floats per pixel, row by row, starting at (y * Width + x) * 4. A new array is all zero,
    /// which is fully transparent.
    /// </summary>
    private readonly float[] m_px;
    private readonly Stack<(float ox, float oy, float sx, float sy)> m_transforms = new();
    private readonly Stack<Shape> m_clips = new();
    /// <summary>
    /// Maps local to canvas coordinates as local * s + o.
    /// </summary>
    private (float ox, float oy, float sx, float sy) m_t = (0, 0, 1, 1);

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        m_px = new float[width * height * 4];
    }

    /// <summary>Draws what follows moved by (ox, oy) and scaled by (sx, sy), composed with the current transform.</summary>
    public void PushTransform(float ox, float oy, float sx = 1, float sy = 1)
    {
        m_transforms.Push(m_t);
        // The new offset is in current units, so it is scaled before being added. Pushing offset 5
        // and scale 3 onto offset 10 and scale 2 gives offset 20 and scale 6.
        m_t = (m_t.ox + ox * m_t.sx, m_t.oy + oy * m_t.sy, m_t.sx * sx, m_t.sy * sy);
    }

    /// <summary>
    /// Throws when there is no matching push.
    /// </summary>
    public void PopTransform() => m_t = m_transforms.Pop();

    /// <summary>Limits drawing to a shape (given in current coordinates) until popped.</summary>
    public void PushClip(Shape s) => m_clips.Push(ToCanvas(s));

    public void PopClip() => m_clips.Pop();

    /// <summary>
    /// Scales before moving, so the offset itself is not scaled. PushClip converts at once, so a
    /// transform pushed later does not shift an active clip.
    /// </summary>
    private Shape ToCanvas(Shape s)
    {
        if (m_t is (0, 0, 1, 1)) return s;
        return s.Scale(m_t.sx, m_t.sy).Move(m_t.ox, m_t.oy);
    }

    public void Fill(Shape s, Rgba c) => Fill(s, _ => c);

    /// <summary>Fills with a paint evaluated in the shape's own (untransformed) coordinates.</summary>
    public void Fill(Shape s, Func<Vector2, Rgba> paint, float opacity = 1f)
    {
        var t = m_t;
        var cs = ToCanvas(s);
        var b = cs.Bounds;
        // The box grows by a pixel because coverage reaches half a pixel past the edge. Clamping
        // to the canvas leaves the loops empty for a shape wholly outside.
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 - 1)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0 - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.X1 + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.Y1 + 1));
        var clips = m_clips.ToArray();
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Distance is negative inside. A centre right on the edge gets 0.5, half a pixel
            // inside gets 1 and half a pixel outside gets 0, which smooths the edge.
            float cov = Math.Clamp(0.5f - cs.Distance(p), 0f, 1f);
            if (cov <= 0f) continue;
            foreach (var clip in clips)
            {
                // Clips multiply, so a pixel half covered by the shape and half by one clip keeps
                // 0.25.
                cov *= Math.Clamp(0.5f - clip.Distance(p), 0f, 1f);
                if (cov <= 0f) break;
            }
            if (cov <= 0f) continue;
            // Undoes the transform so a gradient moves and scales with its shape. Neither scale
            // may be zero.
            var local = new Vector2((p.X - t.ox) / t.sx, (p.Y - t.oy) / t.sy);
            Blend(x, y, paint(local), cov * opacity);
        }
    }

    /// <summary>
    /// Takes a colour not yet multiplied by alpha and multiplies it here. Red at alpha 0.5 over
    /// opaque blue stores 0.5 red, 0.5 blue and alpha 1.
    /// </summary>
    private void Blend(int x, int y, Rgba c, float cov)
    {
        float a = c.A * cov;
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        m_px[i] = c.R * a + m_px[i] * k;
        m_px[i + 1] = c.G * a + m_px[i + 1] * k;
        m_px[i + 2] = c.B * a + m_px[i + 2] * k;
        m_px[i + 3] = a + m_px[i + 3] * k;
    }

    /// <summary>Copies another canvas in at a pixel position (source over).</summary>
    public void Draw(Canvas src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            // Target pixels off the canvas are skipped, so negative or overhanging positions are
            // allowed.
            int ty = y + dy; if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx; if (tx < 0 || tx >= Width) continue;
                int s = (y * src.Width + x) * 4, d = (ty * Width + tx) * 4;
                // The source is already multiplied by its alpha, so it is added as it is and only
                // the target is weakened.
                float k = 1f - src.m_px[s + 3];
                for (int c = 0; c < 4; c++) m_px[d + c] = src.m_px[s + c] + m_px[d + c] * k;
            }
        }
    }

    /// <summary>Copies another canvas scaled down by an integer factor (box filter), for contact sheets.</summary>
    public void DrawScaled(Canvas src, int dx, int dy, float scale)
    {
        int w = (int)(src.Width * scale), h = (int)(src.Height * scale);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Each target pixel reads one source pixel without averaging: at scale 0.5, column 3
            // reads column 6.
            int sx = Math.Min(src.Width - 1, (int)(x / scale)), sy = Math.Min(src.Height - 1, (int)(y / scale));
            int tx = x + dx, ty = y + dy;
            if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
            int s = (sy * src.Width + sx) * 4, d = (ty * Width + tx) * 4;
            float k = 1f - src.m_px[s + 3];
            for (int c = 0; c < 4; c++) m_px[d + c] = src.m_px[s + c] + m_px[d + c] * k;
        }
    }

    /// <summary>Copies another canvas scaled (bilinear, premultiplied), optionally mirrored, for previews.</summary>
    public void DrawResampled(Canvas src, float dx, float dy, float scale, bool mirror = false, float opacity = 1f)
    {
        int w = (int)MathF.Ceiling(src.Width * scale), h = (int)MathF.Ceiling(src.Height * scale);
        // The position snaps down to whole pixels, so 10.7 draws from 10.
        int ox = (int)MathF.Floor(dx), oy = (int)MathF.Floor(dy);
        var tmp = new float[4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int tx = x + ox, ty = y + oy;
            if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
            // Maps pixel centre to pixel centre. At scale 2, column 0 maps to -0.25, between
            // columns -1 and 0 with weights 0.25 and 0.75.
            float sx = (x + 0.5f) / scale - 0.5f, sy = (y + 0.5f) / scale - 0.5f;
            if (mirror) sx = src.Width - 1 - sx;
            int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
            float fx = sx - x0, fy = sy - y0;
            Array.Clear(tmp);
            for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                int px = x0 + i, py = y0 + j;
                // Neighbours outside the source count as transparent and their weight is not
                // shared out, so the borders fade slightly.
                if (px < 0 || py < 0 || px >= src.Width || py >= src.Height) continue;
                float wgt = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                int si = (py * src.Width + px) * 4;
                for (int k = 0; k < 4; k++) tmp[k] += src.m_px[si + k] * wgt;
            }
            int d = (ty * Width + tx) * 4;
            float inv = 1f - tmp[3] * opacity;
            for (int k = 0; k < 4; k++) m_px[d + k] = tmp[k] * opacity + m_px[d + k] * inv;
        }
    }

    /// <summary>
    /// Does no range check of its own: an x equal to Width reads the next row's first pixel.
    /// </summary>
    public float AlphaAt(int x, int y) => m_px[(y * Width + x) * 4 + 3];

    /// <summary>The smallest pixel rectangle holding every visible pixel, or null when empty.</summary>
    public (int x, int y, int w, int h)? OpaqueBounds()
    {
        // Starts inside out so the first visible pixel sets all four edges; x1 still at -1 means
        // none was found.
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            // Half of one 8-bit step: fainter alpha would round to 0 in ToRgba8.
            if (m_px[(y * Width + x) * 4 + 3] < 0.5f / 255f) continue;
            if (x < x0) x0 = x; if (x > x1) x1 = x; if (y < y0) y0 = y; if (y > y1) y1 = y;
        }
        return x1 < 0 ? null : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// Returns an independent copy, which lets Sheet.Build draw a strip of a canvas back onto that
    /// canvas. The rectangle must lie inside the picture, as a row that is too wide would run on
    /// into the next one.
    /// </summary>
    public Canvas Crop(int x, int y, int w, int h)
    {
        var c = new Canvas(w, h);
        for (int j = 0; j < h; j++)
            Array.Copy(m_px, ((y + j) * Width + x) * 4, c.m_px, j * w * 4, w * 4);
        return c;
    }

    /// <summary>8-bit straight-alpha RGBA, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var b = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = m_px[i * 4 + 3];
            byte A = ToByte(a);
            // Leaves the pixel as four zero bytes and keeps the division below away from zero
            // alpha.
            if (A == 0) continue;
            float inv = 1f / a;
            b[i * 4] = ToByte(m_px[i * 4] * inv);
            b[i * 4 + 1] = ToByte(m_px[i * 4 + 1] * inv);
            b[i * 4 + 2] = ToByte(m_px[i * 4 + 2] * inv);
            b[i * 4 + 3] = A;
        }
        return b;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
