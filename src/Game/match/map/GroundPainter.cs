using System.Numerics;
using Engine;

/// <summary>
/// Paints a map shape into a texture: an anti-aliased fill with a speckled pattern, a surface band
/// along every edge that faces up (grass, sand or snow), and a bold outline, in the style of the
/// characters. Deterministic: the same shape and palette give the same pixels, so each shape is
/// painted once per process and its sprite reused by every later race on the map. The painting is
/// deferred until the texture is first drawn (the renderer starts it on a worker as the map appears);
/// a run that draws nothing never paints.
/// </summary>
public static class GroundPainter
{
    private static readonly Dictionary<string, Sprite> s_painted = new();
    public const float PIXELS_PER_UNIT = 32f;
    private const float OUTLINE_PX = 3f;
    private const float TOP_BAND_UNITS = 0.35f;
    private const float PLANK_TOP_UNITS = 0.12f;

    /// <summary>The shape's sprite (pivot at the shape's bounds centre), painted when first drawn and shared by equal shapes.</summary>
    public static Sprite Paint(string name, IReadOnlyList<Vector2> points, MapPalette palette, bool isPlatform)
    {
        var key = $"{name}|{isPlatform}|{palette}|{string.Join(";", points.Select(p => FormattableString.Invariant($"{p.X:R},{p.Y:R}")))}";
        if (s_painted.TryGetValue(key, out var cached)) return cached;
        var bounds = MapRect.Around(points);
        float pad = 2f / PIXELS_PER_UNIT;
        int w = Math.Max(1, (int)MathF.Ceiling((bounds.Width + 2 * pad) * PIXELS_PER_UNIT));
        int h = Math.Max(1, (int)MathF.Ceiling((bounds.Height + 2 * pad) * PIXELS_PER_UNIT));
        var copy = points.ToArray();
        var texture = Texture.Deferred(name, w, h, () => PaintPixels(copy, palette, isPlatform, bounds, w, h, pad));
        var sprite = new Sprite(name, texture, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT);
        s_painted[key] = sprite;
        return sprite;
    }

    private static byte[] PaintPixels(Vector2[] points, MapPalette palette, bool isPlatform, MapRect bounds, int w, int h, float pad)
    {
        var px = new byte[w * h * 4];
        var edges = Edges(points).ToArray();
        // Rows are independent, so they are painted in parallel; the result does not depend on the order.
        Parallel.For(0, h, y =>
        {
            // Row 0 is the top of the texture.
            float wy = bounds.MaxY + pad - (y + 0.5f) / PIXELS_PER_UNIT;
            for (int x = 0; x < w; x++)
            {
                float wx = bounds.MinX - pad + (x + 0.5f) / PIXELS_PER_UNIT;
                var p = new Vector2(wx, wy);
                float edgeDist = float.MaxValue, topDist = float.MaxValue;
                foreach (var e in edges)
                {
                    float d = MapGeometry.SegmentDistance(p, e.A, e.B);
                    edgeDist = MathF.Min(edgeDist, d);
                    if (e.FacesUp) topDist = MathF.Min(topDist, d);
                }
                bool inside = MapGeometry.Contains(points, p);
                float signedPx = (inside ? edgeDist : -edgeDist) * PIXELS_PER_UNIT;
                float coverage = Math.Clamp(signedPx + 0.5f, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = PixelColour(p, signedPx, topDist, palette, isPlatform, bounds);
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A * coverage);
            }
        });
        return px;
    }

    private static Color PixelColour(Vector2 p, float insidePx, float topDist, MapPalette pal, bool isPlatform, MapRect bounds)
    {
        if (insidePx < OUTLINE_PX) return pal.Outline;
        if (isPlatform)
        {
            if (topDist < PLANK_TOP_UNITS) return pal.TopLight;
            // Planks: vertical seams every 1.5 units and a darker lower half.
            float seam = MathF.Abs(((p.X - bounds.MinX) % 1.5f) - 0.75f);
            if (seam > 0.72f) return pal.PlankDark;
            return p.Y < bounds.Center.Y ? Color.Lerp(pal.Plank, pal.PlankDark, 0.35f) : pal.Plank;
        }
        if (topDist < TOP_BAND_UNITS)
        {
            // A scalloped lower edge makes the band read as grass or snow rather than a stripe.
            float wave = 0.08f * MathF.Sin(p.X * 5.3f);
            if (topDist < TOP_BAND_UNITS * 0.45f) return pal.TopLight;
            if (topDist < TOP_BAND_UNITS + wave) return pal.Top;
        }
        // Deterministic speckles from a hash of the integer cell.
        int cx = (int)MathF.Floor(p.X * 3f), cy = (int)MathF.Floor(p.Y * 3f);
        uint hsh = (uint)(cx * 73856093) ^ (uint)(cy * 19349663);
        hsh ^= hsh >> 13;
        hsh *= 0x5bd1e995;
        bool speckle = (hsh & 7) == 0;
        if (speckle)
        {
            var centre = new Vector2((cx + 0.5f) / 3f, (cy + 0.5f) / 3f);
            if (Vector2.Distance(centre, p) < 0.09f) return pal.FillDark;
        }
        // A gentle vertical shade: darker deeper down.
        float depth = Math.Clamp((bounds.MaxY - p.Y) / 12f, 0f, 1f);
        return Color.Lerp(pal.Fill, pal.FillDark, depth * 0.45f);
    }

    private readonly record struct Edge(Vector2 A, Vector2 B, bool FacesUp);

    private static List<Edge> Edges(IReadOnlyList<Vector2> pts)
    {
        var list = new List<Edge>(pts.Count);
        bool ccw = MapGeometry.SignedArea(pts) > 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var d = b - a;
            // The outward normal of a counter-clockwise polygon is the edge turned clockwise.
            var n = ccw ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X);
            float len = n.Length();
            bool up = len > 0f && n.Y / len > 0.5f;
            list.Add(new Edge(a, b, up));
        }
        return list;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
