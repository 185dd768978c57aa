using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A picture known to the engine by size; the backend turns it into a device texture on first use.
/// Holds either encoded PNG bytes or raw RGBA pixels, or a painter that makes the pixels when they are
/// first needed (<see cref="Deferred"/>), so a run that draws nothing never paints. Damaged input
/// becomes a visible placeholder.
/// </summary>
public sealed class Texture
{
    public const int PLACEHOLDER_SIZE = 16;
    private static Texture? s_white;
    private byte[]? m_pixels;
    private Func<byte[]>? m_paint;
    private Task<byte[]>? m_painting;
    private readonly object m_paintLock = new();

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Encoded PNG, decoded by the backend (null for pixel textures).</summary>
    public byte[]? Png { get; private set; }
    /// <summary>
    /// Straight-alpha RGBA bytes, row by row from the top (null for PNG textures). A deferred texture
    /// paints them now, or waits for the painting <see cref="Prepare"/> started.
    /// </summary>
    public byte[]? Pixels
    {
        get
        {
            if (Volatile.Read(ref m_pixels) is { } ready || m_paint is null) return m_pixels;
            Task<byte[]> painting;
            lock (m_paintLock) painting = m_painting ??= Task.FromResult(SafePaint());
            var px = painting.GetAwaiter().GetResult();
            Volatile.Write(ref m_pixels, px);
            return px;
        }
        private set => m_pixels = value;
    }

    /// <summary>True when the pixels exist (always, except for a deferred texture not painted yet).</summary>
    public bool IsPainted => Volatile.Read(ref m_pixels) is not null || m_paint is null;

    /// <summary>Starts painting a deferred texture on a worker thread, so its first draw does not wait for it.</summary>
    public void Prepare()
    {
        if (IsPainted) return;
        lock (m_paintLock) m_painting ??= Task.Run(SafePaint);
    }

    private byte[] SafePaint()
    {
        try
        {
            var px = m_paint!();
            if (px.Length == Width * Height * 4) return px;
            Debug.LogError($"Texture '{Name}': the painter gave {px.Length} bytes for {Width}x{Height}; it stays transparent");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError($"Texture '{Name}' cannot be painted ({e.Message}); it stays transparent");
        }
        return new byte[Width * Height * 4];
    }

    /// <summary>A texture of a known size whose RGBA pixels <paramref name="paint"/> makes when first needed.</summary>
    public static Texture Deferred(string name, int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"Texture '{name}': {width}x{height} is not a size; using a placeholder");
            return Placeholder(name);
        }
        return new Texture(name, width, height) { m_paint = paint };
    }
    public bool IsPlaceholder { get; private set; }
    /// <summary>The backend's device texture; owned and created by the backend.</summary>
    public object? NativeHandle { get; set; }

    private Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    /// <summary>A 1x1 white texture for solid rectangles.</summary>
    public static Texture White => s_white ??= FromPixels("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            Debug.LogError($"Texture '{name}': {rgba.Length} bytes do not make {width}x{height} RGBA pixels; using a placeholder");
            return Placeholder(name);
        }
        return new Texture(name, width, height) { Pixels = rgba };
    }

    public static Texture FromPngFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Texture file {path} cannot be read ({e.Message}); using a placeholder");
            return Placeholder(path);
        }
        return FromPngBytes(path, bytes);
    }

    /// <summary>Reads the size from the PNG header; the pixels are decoded by the backend.</summary>
    public static Texture FromPngBytes(string name, byte[] bytes)
    {
        if (!TryReadPngSize(bytes, out int w, out int h))
        {
            Debug.LogError($"Texture {name} is not a valid PNG; using a placeholder");
            return Placeholder(name);
        }
        return new Texture(name, w, h) { Png = bytes };
    }

    /// <summary>A magenta and black checkerboard that nobody mistakes for real art.</summary>
    public static Texture Placeholder(string name)
    {
        int n = PLACEHOLDER_SIZE;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool on = ((x / 4) + (y / 4)) % 2 == 0;
                int i = (y * n + x) * 4;
                px[i] = on ? (byte)255 : (byte)0;
                px[i + 1] = 0;
                px[i + 2] = on ? (byte)255 : (byte)0;
                px[i + 3] = 255;
            }
        return new Texture(name, n, n) { Pixels = px, IsPlaceholder = true };
    }

    /// <summary>Called by the backend when decoding fails after all: the texture becomes the placeholder.</summary>
    public void BecomePlaceholder()
    {
        var p = Placeholder(Name);
        Png = null;
        m_paint = null;
        Pixels = p.Pixels;
        Width = p.Width;
        Height = p.Height;
        IsPlaceholder = true;
        NativeHandle = null;
    }

    private static bool TryReadPngSize(byte[] b, out int w, out int h)
    {
        w = h = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 33 || !b.AsSpan(0, 8).SequenceEqual(signature)) return false;
        if (b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
        w = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16));
        h = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
        return w > 0 && h > 0 && w <= 16384 && h <= 16384;
    }
}
