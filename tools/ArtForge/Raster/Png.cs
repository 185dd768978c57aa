/*
 * Encodes RGBA bytes as a PNG in memory. Encode picks a filter for each row, compresses all rows
 * as one stream and writes the signature and three chunks in the order the format requires. Chunk
 * frames each block with its length and a checksum from Crc32, which uses a table built once.
 */
using System.IO.Compression;

namespace ArtForge.Raster;

/// <summary>Minimal PNG encoder: 8-bit RGBA, one IDAT, per-row adaptive filtering. Same pixels give the same bytes.</summary>
public static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Each row has one extra leading byte for its filter number.
        var raw = new byte[(width * 4 + 1) * height];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[width * 4];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            int row = y * stride, prev = (y - 1) * stride;
            int best = 0; long bestScore = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int x = rgba[row + i];
                    // Left, above and above-left neighbours, four bytes apart because filters work
                    // per channel. Those outside the picture count as 0. They come from the
                    // unfiltered input, as a decoder has restored them by then.
                    int a = i >= 4 ? rgba[row + i - 4] : 0;
                    int b = y > 0 ? rgba[prev + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[prev + i - 4] : 0;
                    int v = f switch { 0 => x, 1 => x - a, 2 => x - b, 3 => x - ((a + b) >> 1), _ => x - Paeth(a, b, c) };
                    // Differences wrap modulo 256, and a decoder's addition wraps back: 5 - 10 is
                    // stored as 251.
                    byte bv = (byte)v;
                    cand[f][i] = bv;
                    // Reads the byte as signed, so 251 costs 5. Small sums tend to compress
                    // better.
                    score += bv < 128 ? bv : 256 - bv;
                }
                // On a tie the lower filter number stays, which keeps the output repeatable.
                if (score < bestScore) { bestScore = score; best = f; }
            }
            raw[y * (stride + 1)] = (byte)best;
            Buffer.BlockCopy(cand[best], 0, raw, y * (stride + 1) + 1, stride);
        }

        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since that writes its last data;
            // leaveOpen keeps the buffer usable afterwards.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, as decoders expect.
    /// For 10, 20 and 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, (uint)data.Length); s.Write(len);
        // The checksum covers type and data but the length counts data alone, so these two are
        // joined first.
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        Buffer.BlockCopy(data, 0, td, 4, data.Length);
        s.Write(td);
        var crc = new byte[4]; WriteBE(crc, 0, Crc32(td)); s.Write(crc);
    }

    private static readonly uint[] s_table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = s_table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// PNG stores numbers high byte first: 1280 becomes 0, 0, 5, 0.
    /// </summary>
    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
