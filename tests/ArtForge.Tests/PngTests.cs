/*
 * Tests the PNG encoder by decoding its output with ArtFiles and by walking its chunks to
 * recompute each checksum.
 */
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
            // Pixels with alpha 0 mostly keep non-zero colours, so an encoder that cleared hidden
            // colour would fail the exact comparison.
            rgba[i] = (byte)(x * 7); rgba[i + 1] = (byte)(y * 11); rgba[i + 2] = (byte)((x * y) % 256); rgba[i + 3] = (byte)((x + y) % 3 == 0 ? 0 : 255);
        }
        var png = Png.Encode(w, h, rgba);
        Assert.Equal((w, h), ArtFiles.PngSize(png));
        Assert.Equal(rgba, ArtFiles.DecodePng(png));
    }

    [Fact]
    public void Every_chunk_carries_a_valid_crc()
    {
        var png = Png.Encode(3, 2, new byte[3 * 2 * 4]);
        int o = 8, chunks = 0;
        while (o < png.Length)
        {
            int len = (png[o] << 24) | (png[o + 1] << 16) | (png[o + 2] << 8) | png[o + 3];
            // The CRC covers the type and data but not the length, so the slice is 4 + len bytes
            // long.
            var typeAndData = png[(o + 4)..(o + 8 + len)];
            uint crc = (uint)((png[o + 8 + len] << 24) | (png[o + 9 + len] << 16) | (png[o + 10 + len] << 8) | png[o + 11 + len]);
            Assert.Equal(Png.Crc32(typeAndData), crc);
            o += 12 + len; chunks++;
        }
        // A small image needs just three chunks: header, one data chunk and end.
        Assert.Equal(3, chunks);
        // The CRC of "IEND" with no data is fixed by the format.
        Assert.Equal(0xAE426082u, Png.Crc32("IEND"u8.ToArray()));
    }
}
