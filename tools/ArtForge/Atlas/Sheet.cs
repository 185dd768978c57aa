using System.Globalization;
using System.Text;
using ArtForge.Raster;

namespace ArtForge.Atlas;

/// <summary>One frame of a sheet: its picture, its pivot (normalised, y down) and an optional 9-slice border.</summary>
public sealed record Frame(string Name, Canvas Picture, float PivotX, float PivotY, int[]? Border);

public sealed record PlacedFrame(Frame Frame, int X, int Y);

/// <summary>
/// Collects frames and packs them into one picture with a JSON atlas. Packing depends only on the
/// frames (sizes, then names), so the same frames always give the same sheet.
/// </summary>
public sealed class Sheet
{
    public const int PIXELS_PER_UNIT = 100;
    /// <summary>Edge pixels are repeated this far around each frame so filtering never bleeds in neighbours.</summary>
    public const int EXTRUDE = 2;

    private readonly List<Frame> m_frames = new();
    public string Name { get; }
    public int Width { get; }
    public IReadOnlyList<Frame> Frames => m_frames;

    public Sheet(string name, int width)
    {
        Name = name;
        Width = width;
    }

    public void Add(string name, Canvas picture, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null)
    {
        if (m_frames.Any(f => f.Name == name)) throw new InvalidOperationException($"{Name}: frame {name} added twice");
        if (picture.Width + 2 * EXTRUDE > Width) throw new InvalidOperationException($"{Name}: frame {name} is wider than the sheet");
        m_frames.Add(new Frame(name, picture, pivotX, pivotY, border));
    }

    /// <summary>Adds the visible part of a picture, keeping the pivot on the same picture point (given in pixels).</summary>
    public void AddTrimmed(string name, Canvas picture, float pivotPx, float pivotPy)
    {
        var b = picture.OpaqueBounds() ?? (0, 0, 1, 1);
        var c = picture.Crop(b.x, b.y, b.w, b.h);
        Add(name, c, (pivotPx - b.x) / b.w, (pivotPy - b.y) / b.h);
    }

    /// <summary>Shelf packing, tallest first.</summary>
    public List<PlacedFrame> Pack(out int height)
    {
        var order = m_frames
            .OrderByDescending(f => f.Picture.Height)
            .ThenByDescending(f => f.Picture.Width)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
        var placed = new List<PlacedFrame>();
        int x = 0, y = 0, shelf = 0;
        foreach (var f in order)
        {
            int w = f.Picture.Width + 2 * EXTRUDE, h = f.Picture.Height + 2 * EXTRUDE;
            if (x + w > Width) { x = 0; y += shelf; shelf = 0; }
            placed.Add(new PlacedFrame(f, x + EXTRUDE, y + EXTRUDE));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = Math.Max(1, y + shelf);
        return placed;
    }

    public (Canvas picture, string json) Build()
    {
        var placed = Pack(out int height);
        var sheet = new Canvas(Width, height);
        foreach (var p in placed)
        {
            var pic = p.Frame.Picture;
            sheet.Draw(pic, p.X, p.Y);
            // Repeat the edges outward (corner pixels included) for clean bilinear sampling.
            for (int e = 1; e <= EXTRUDE; e++)
            {
                sheet.Draw(pic.Crop(0, 0, pic.Width, 1), p.X, p.Y - e);
                sheet.Draw(pic.Crop(0, pic.Height - 1, pic.Width, 1), p.X, p.Y + pic.Height - 1 + e);
            }
            for (int e = 1; e <= EXTRUDE; e++)
            {
                sheet.Draw(sheet.Crop(p.X, p.Y - EXTRUDE, 1, pic.Height + 2 * EXTRUDE), p.X - e, p.Y - EXTRUDE);
                sheet.Draw(sheet.Crop(p.X + pic.Width - 1, p.Y - EXTRUDE, 1, pic.Height + 2 * EXTRUDE), p.X + pic.Width - 1 + e, p.Y - EXTRUDE);
            }
        }
        return (sheet, AtlasJson(placed));
    }

    private static string AtlasJson(List<PlacedFrame> placed)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n  \"pixelsPerUnit\": ").Append(PIXELS_PER_UNIT).Append(",\n  \"frames\": {\n");
        var sorted = placed.OrderBy(p => p.Frame.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < sorted.Count; i++)
        {
            var p = sorted[i]; var f = p.Frame;
            sb.Append("    \"").Append(f.Name).Append("\": { ")
              .Append("\"x\": ").Append(p.X).Append(", \"y\": ").Append(p.Y)
              .Append(", \"w\": ").Append(f.Picture.Width).Append(", \"h\": ").Append(f.Picture.Height)
              .Append(", \"pivotX\": ").Append(f.PivotX.ToString("0.####", inv))
              .Append(", \"pivotY\": ").Append(f.PivotY.ToString("0.####", inv));
            if (f.Border is { } b) sb.Append(", \"border\": [").Append(string.Join(", ", b)).Append(']');
            sb.Append(" }").Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }
}
