using System.Buffers.Binary;
using System.Text;

namespace Orvane;

/// <summary>
/// The bundle file format of this engine, little-endian:
/// <code>
///   "YRBF"  u16 format (1)  u16 0  u64 file length  u32 asset count
///   per asset, in path order: u16 path length, UTF-8 path, u8 kind, u64 offset, u64 length
///   the assets' bytes, in the same order
/// </code>
/// The header states the file's own length, so a truncated file is told apart from a damaged one before anything
/// is decoded. Reading checks every bound; nothing in a file can make the reader look outside it.
/// </summary>
public sealed class BundleFile
{
    public const uint MAGIC = 0x46425259; // "YRBF"
    public const ushort FORMAT = 1;
    public const int HEADER_SIZE = 20;
    public const int MAX_ASSETS = 65536;
    public const int MAX_PATH_BYTES = 1024;

    private readonly byte[] m_data;

    public IReadOnlyList<BundleFileEntry> Entries { get; }

    private BundleFile(byte[] data, List<BundleFileEntry> entries)
    {
        m_data = data;
        Entries = entries;
    }

    public int Length => m_data.Length;

    public ReadOnlyMemory<byte> GetBytes(BundleFileEntry entry) => m_data.AsMemory((int)entry.Offset, (int)entry.Length);

    /// <summary>Reads the table of <paramref name="data"/>; null with the reason when the file is not a whole, sound bundle.</summary>
    public static BundleFile? TryRead(byte[] data, out string error)
    {
        error = "";
        var span = data.AsSpan();
        bool magic = span.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(span) == MAGIC;
        if (span.Length < HEADER_SIZE || !magic)
        {
            error = magic || span.Length < 4 ? $"it is truncated ({span.Length} bytes, not even a header)" : "it is not a bundle file";
            return null;
        }
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (format != FORMAT)
        {
            error = $"its format {format} is not {FORMAT}";
            return null;
        }
        ulong declared = BinaryPrimitives.ReadUInt64LittleEndian(span[8..]);
        if (declared != (ulong)span.Length)
        {
            error = declared > (ulong)span.Length
                ? $"it is truncated ({span.Length} of {declared} bytes)"
                : $"it has {(ulong)span.Length - declared} bytes after its end";
            return null;
        }
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        if (count > MAX_ASSETS)
        {
            error = $"it claims {count} assets";
            return null;
        }
        var entries = new List<BundleFileEntry>((int)count);
        var paths = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        int at = HEADER_SIZE;
        for (int i = 0; i < count; i++)
        {
            if (at + 2 > span.Length) { error = "its asset table runs past its end"; return null; }
            int pathLength = BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
            at += 2;
            if (pathLength == 0 || pathLength > MAX_PATH_BYTES || at + pathLength + 17 > span.Length)
            {
                error = $"asset {i + 1} has a bad path length";
                return null;
            }
            string path;
            try { path = strict.GetString(span.Slice(at, pathLength)); }
            catch (DecoderFallbackException) { error = $"asset {i + 1} has a path that is not UTF-8"; return null; }
            at += pathLength;
            byte kind = span[at];
            long offset = (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 1)..]), long.MaxValue);
            long length = (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 9)..]), long.MaxValue);
            at += 17;
            if (!Enum.IsDefined((BundleAssetKind)kind)) { error = $"asset '{path}' has an unknown kind {kind}"; return null; }
            if (!paths.Add(path)) { error = $"asset '{path}' is listed twice"; return null; }
            entries.Add(new BundleFileEntry(path, (BundleAssetKind)kind, offset, length));
        }
        foreach (var e in entries)
        {
            if (e.Offset < at || e.Length > span.Length || e.Offset > span.Length - e.Length)
            {
                error = $"asset '{e.Path}' lies outside the file";
                return null;
            }
        }
        return new BundleFile(data, entries);
    }

    /// <summary>
    /// Writes a bundle of <paramref name="assets"/>, ordered by path (ordinal), so the same assets always give the same bytes.
    /// </summary>
    public static byte[] Write(IEnumerable<(string Path, BundleAssetKind Kind, byte[] Bytes)> assets)
    {
        var ordered = assets.OrderBy(a => a.Path, StringComparer.Ordinal).ToList();
        var utf8 = new UTF8Encoding(false);
        var paths = ordered.Select(a => utf8.GetBytes(a.Path)).ToList();
        if (ordered.Count > MAX_ASSETS)
            throw new ArgumentException($"a bundle holds at most {MAX_ASSETS} assets");
        long tableEnd = HEADER_SIZE + paths.Sum(p => 2 + p.Length + 17);
        long total = tableEnd + ordered.Sum(a => (long)a.Bytes.Length);
        var output = new byte[total];
        var span = output.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, MAGIC);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FORMAT);
        BinaryPrimitives.WriteUInt64LittleEndian(span[8..], (ulong)total);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], (uint)ordered.Count);
        int at = HEADER_SIZE;
        long dataAt = tableEnd;
        for (int i = 0; i < ordered.Count; i++)
        {
            var path = paths[i];
            if (path.Length == 0 || path.Length > MAX_PATH_BYTES)
                throw new ArgumentException($"asset path '{ordered[i].Path}' is empty or longer than {MAX_PATH_BYTES} bytes");
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)path.Length);
            path.CopyTo(span[(at + 2)..]);
            at += 2 + path.Length;
            span[at] = (byte)ordered[i].Kind;
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 1)..], (ulong)dataAt);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 9)..], (ulong)ordered[i].Bytes.Length);
            at += 17;
            ordered[i].Bytes.CopyTo(span[(int)dataAt..]);
            dataAt += ordered[i].Bytes.Length;
        }
        return output;
    }

    /// <summary>The blob of a sprite sheet asset: u32 atlas JSON length, the JSON, then the PNG.</summary>
    public static byte[] PackSpriteSheet(byte[] atlasJson, byte[] png)
    {
        var blob = new byte[4 + atlasJson.Length + png.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(blob, (uint)atlasJson.Length);
        atlasJson.CopyTo(blob, 4);
        png.CopyTo(blob, 4 + atlasJson.Length);
        return blob;
    }

    /// <summary>Splits a sprite sheet blob; false when its length field does not fit.</summary>
    public static bool TryUnpackSpriteSheet(ReadOnlySpan<byte> blob, out string atlasJson, out byte[] png)
    {
        atlasJson = "";
        png = Array.Empty<byte>();
        if (blob.Length < 4)
            return false;
        uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(blob);
        if (jsonLength > blob.Length - 4)
            return false;
        atlasJson = Encoding.UTF8.GetString(blob.Slice(4, (int)jsonLength));
        png = blob[(4 + (int)jsonLength)..].ToArray();
        return true;
    }
}
