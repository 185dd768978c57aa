/*
 * Tests the general wire encoding of values, tables and strings, from both ends. Good input is
 * written with a WireWriter and must read back equal, while damaged or oversized input must end in
 * a ProtocolException and no other exception type. A value the format cannot carry is refused
 * earlier, by the writer, with an ArgumentException.
 */
using System.Numerics;
using Network;

namespace Network.Tests;

public class WireCodecTests
{
    private enum Sample { Zero = 0, Seven = 7 }

    /// <summary>
    /// Each row holds the value written and the value expected back. They differ for the
    /// enumeration, which returns as the plain integer 7 because its type does not travel.
    /// </summary>
    public static TheoryData<object?, object?> Values => new()
    {
        { null, null },
        { 0, 0 },
        { -1, -1 },
        { int.MaxValue, int.MaxValue },
        { int.MinValue, int.MinValue },
        { 1.5f, 1.5f },
        { true, true },
        { false, false },
        { "", "" },
        { "héllo 卵", "héllo 卵" },
        { new Vector3(1, -2, 3.5f), new Vector3(1, -2, 3.5f) },
        { Sample.Seven, 7 },
        { new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValueRoundTripsEnumerationsAsIntegers(object? value, object? expected)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        var r = new WireReader(w.Span);
        Assert.Equal(expected, r.ReadValue());
        r.ExpectEnd();
    }

    [Fact]
    public void TableRoundTripsAndSmallIntegersStayCompact()
    {
        // The null entry must survive the trip as a key with a null value, since a merge takes
        // such an entry as the order to remove the key.
        var table = new PropertyTable { ["IS_READY"] = true, ["CharacterType"] = 3, ["SpawnIndex"] = 0, ["gone"] = null };
        var w = new WireWriter();
        w.WriteTable(table);
        var r = new WireReader(w.Span);
        var back = r.ReadTable();
        Assert.Equal(table, back);

        // Reset drops the table's bytes, so the length counts the integer alone. A small negative
        // number must fit in one byte, just like a small positive one.
        w.Reset().WriteInt(-3);
        Assert.Equal(1, w.Length);
    }

    [Fact]
    public void MergeRemovesNullKeys()
    {
        var table = new PropertyTable { ["a"] = 1, ["b"] = 2 };
        table.Merge(new PropertyTable { ["a"] = null, ["c"] = 3 });
        Assert.Equal(new PropertyTable { ["b"] = 2, ["c"] = 3 }, table);
    }

    /// <summary>
    /// The varint rows carry seven bits a byte. Five bytes reach bit 34, so a last byte of 0x1F
    /// sets bit 32 and overflows, while the longer row still has its continuation bit set after
    /// five bytes. In the UTF-8 row 0xC3 opens a two-byte character that 0x28 cannot complete.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "truncated float", new byte[] { (byte)WireValueType.Float, 1, 2 } },
        { "unknown type", new byte[] { 99 } },
        { "varint too long", new byte[] { (byte)WireValueType.Int, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 } },
        { "varint overflow", new byte[] { (byte)WireValueType.Int, 0xFF, 0xFF, 0xFF, 0xFF, 0x1F } },
        { "string longer than the data", new byte[] { (byte)WireValueType.String, 10, (byte)'a' } },
        { "invalid UTF-8", new byte[] { (byte)WireValueType.String, 2, 0xC3, 0x28 } },
        { "huge string length", new byte[] { (byte)WireValueType.String, 0xFF, 0xFF, 0xFF, 0x7F } },
        { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedValueThrowsProtocolException(string what, byte[] data)
    {
        // The exception is recorded and not asserted directly, so that a failure names its case.
        // When nothing is thrown, e is null and the check fails as well.
        var e = Record.Exception(() => new WireReader(data).ReadValue());
        Assert.True(e is ProtocolException, $"{what}: {e?.GetType().Name}");
    }

    [Fact]
    public void StringAndCountLimitsAreEnforced()
    {
        var w = new WireWriter();
        w.WriteString(new string('x', 33));
        Assert.Throws<ProtocolException>(() => new WireReader(w.Span).ReadString(32));
        w.Reset().WriteCount(ProtocolLimits.MAX_PROPERTIES + 1);
        Assert.Throws<ProtocolException>(() => new WireReader(w.Span).ReadTable());
        w.Reset().WriteFloat(float.PositiveInfinity);
        Assert.Throws<ProtocolException>(() => new WireReader(w.Span).ReadFiniteFloat());
    }

    [Fact]
    public void UnsupportedTypeIsRefusedAtTheSender()
    {
        Assert.Throws<ArgumentException>(() => new WireWriter().WriteValue(new object()));
    }
}
