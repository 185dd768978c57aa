using System.IO.Compression;
using ArtForge.Raster;

public class PngTests
{
    [Fact]
    public void Encoded_pixels_decode_back_exactly()
    {
        // A gradient with holes exercises every row filter choice.
        const int w = 37, h = 23;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            rgba[i] = (byte)(x * 7); rgba[i + 1] = (byte)(y * 11); rgba[i + 2] = (byte)((x * y) % 256); rgba[i + 3] = (byte)((x + y) % 3 == 0 ? 0 : 255);
        }
        var png = Png.Encode(w, h, rgba);
        Assert.Equal((w, h), ArtFiles.PngSize(png));
        Assert.Equal(rgba, Decode(png, w, h));
    }

    [Fact]
    public void Every_chunk_carries_a_valid_crc()
    {
        var png = Png.Encode(3, 2, new byte[3 * 2 * 4]);
        int o = 8, chunks = 0;
        while (o < png.Length)
        {
            int len = (png[o] << 24) | (png[o + 1] << 16) | (png[o + 2] << 8) | png[o + 3];
            var typeAndData = png[(o + 4)..(o + 8 + len)];
            uint crc = (uint)((png[o + 8 + len] << 24) | (png[o + 9 + len] << 16) | (png[o + 10 + len] << 8) | png[o + 11 + len]);
            Assert.Equal(Png.Crc32(typeAndData), crc);
            o += 12 + len; chunks++;
        }
        Assert.Equal(3, chunks);
        // The CRC of "IEND" with no data is fixed by the format.
        Assert.Equal(0xAE426082u, Png.Crc32("IEND"u8.ToArray()));
    }

    private static byte[] Decode(byte[] png, int w, int h)
    {
        int o = 8; var idat = new MemoryStream();
        while (o < png.Length)
        {
            int len = (png[o] << 24) | (png[o + 1] << 16) | (png[o + 2] << 8) | png[o + 3];
            if (System.Text.Encoding.ASCII.GetString(png, o + 4, 4) == "IDAT") idat.Write(png, o + 8, len);
            o += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var r = raw.ToArray(); int stride = w * 4;
        var outp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int f = r[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = r[y * (stride + 1) + 1 + i];
                int a = i >= 4 ? outp[y * stride + i - 4] : 0, b = y > 0 ? outp[(y - 1) * stride + i] : 0, c = i >= 4 && y > 0 ? outp[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                outp[y * stride + i] = (byte)(x + pred);
            }
        }
        return outp;
    }
}
