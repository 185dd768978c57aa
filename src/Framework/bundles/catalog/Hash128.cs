using System.Globalization;
using System.Security.Cryptography;

namespace Orvane;

/// <summary>
/// A 128-bit content hash, written as 32 lowercase hexadecimal digits. Bundle contents are hashed with the
/// first 128 bits of SHA-256, so a damaged or swapped file cannot pass for the one a manifest names.
/// </summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public const int TEXT_LENGTH = 32;

    /// <summary>Every bit set: the hash of "no entry", which no content has.</summary>
    public static readonly Hash128 AllSet = new(ulong.MaxValue, ulong.MaxValue);

    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(data, digest);
        return FromBytes(digest);
    }

    public static Hash128 Compute(Stream stream)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(stream, digest);
        return FromBytes(digest);
    }

    /// <summary>The hash of a SHA-256 digest: its first 128 bits.</summary>
    public static Hash128 FromDigest(ReadOnlySpan<byte> digest) => FromBytes(digest);

    private static Hash128 FromBytes(ReadOnlySpan<byte> digest) => new(
        System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest),
        System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));

    /// <summary>Reads exactly 32 hexadecimal digits (either case); anything else is false.</summary>
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != TEXT_LENGTH)
            return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong high)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong low))
            return false;
        hash = new Hash128(high, low);
        return true;
    }

    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
