/*
 * Decodes the wire format front to back over a span of bytes, advancing one position that all
 * reads share. Typed reads take their bytes through Take, which checks the length before it moves,
 * and strings, tagged values and tables are built from those smaller reads. Plain fields carry no
 * type tag, so calls must come in the order WireWriter wrote them. SkipValue walks the same layout
 * as ReadValue without building objects, and ExpectEnd rejects leftovers once the last field is
 * read.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Network;

/// <summary>Bounds-checked reader of the wire format. Every fault throws <see cref="ProtocolException"/>.</summary>
public ref struct WireReader
{
    /// <summary>
    /// No byte order mark, and an exception on invalid bytes instead of a replacement character.
    /// ReadUtf8 validates first, so bad text surfaces as a ProtocolException, not as a decoder
    /// error.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> m_data;
    /// <summary>
    /// Index of the next unread byte. The reader is a struct, so helpers take it by ref; a copy
    /// would advance on its own and leave the caller's position behind.
    /// </summary>
    private int m_position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        m_data = data;
        m_position = 0;
    }

    public int Position => m_position;
    public int Remaining => m_data.Length - m_position;
    public bool AtEnd => m_position >= m_data.Length;
    /// <summary>
    /// Does not advance. StreamEntries.SkipBody keeps this span before reading, then slices it by
    /// how far Position moved.
    /// </summary>
    public ReadOnlySpan<byte> RemainingSpan => m_data[m_position..];

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with Remaining, instead of adding count to the position, cannot overflow for a
        // huge count. On failure the position stays where it was.
        if (count < 0 || count > Remaining)
            throw new ProtocolException($"truncated message: wanted {count} bytes, {Remaining} left");
        // A view into the input, not a copy: it holds only as long as the underlying buffer keeps
        // its content.
        var span = m_data.Slice(m_position, count);
        m_position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    /// <summary>
    /// Leaves the byte unread, so StreamValues can look at a tag and still hand the whole value to
    /// ReadValue, which reads the tag itself.
    /// </summary>
    public byte PeekByte()
    {
        if (Remaining < 1)
            throw new ProtocolException("truncated message: wanted 1 byte, 0 left");
        return m_data[m_position];
    }

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public void Skip(int count) => Take(count);

    public MessageType ReadType() => (MessageType)ReadByte();

    public bool ReadBool()
    {
        byte value = ReadByte();
        // Only 0 and 1 are accepted, so a misaligned read is likely to fail here instead of
        // passing as true.
        if (value > 1)
            throw new ProtocolException($"bad bool {value}");
        return value == 1;
    }

    /// <summary>
    /// Seven bits a byte, lowest group first, high bit set while more follow. Bytes AC 02 give 0x2C
    /// + (2 &lt;&lt; 7) = 44 + 256 = 300.
    /// </summary>
    public uint ReadVarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // The fifth byte starts at bit 28, where only four bits of a uint are left;
                // anything above 0x0F would be shifted out silently.
                if (shift == 28 && b > 0x0F)
                    throw new ProtocolException("varint overflow");
                return result;
            }
        }
        throw new ProtocolException("varint too long");
    }

    public int ReadInt()
    {
        uint raw = ReadVarUInt();
        // Undoes the zig-zag of WriteInt: the lowest bit is the sign, the rest the magnitude. Raw
        // 5 gives 2 ^ -1 = -3, and raw 4 gives 2 ^ 0 = 2.
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    public int ReadCount(int max)
    {
        uint count = ReadVarUInt();
        // Compared as unsigned before the cast, so a count above int.MaxValue is refused instead
        // of turning negative. The limit itself must not be negative.
        if (count > (uint)max)
            throw new ProtocolException($"count {count} above limit {max}");
        return (int)count;
    }

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A float that must be a real number: positions and times never carry NaN or infinities.</summary>
    public float ReadFiniteFloat()
    {
        float value = ReadFloat();
        if (!float.IsFinite(value))
            throw new ProtocolException("non-finite float");
        return value;
    }

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// Arguments are evaluated left to right, which matches the x, y, z order of WriteVector3. NaN
    /// and infinities pass here, unlike in ReadFiniteVector3.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Vector3 ReadFiniteVector3() => new(ReadFiniteFloat(), ReadFiniteFloat(), ReadFiniteFloat());

    /// <summary>Reads a UTF-8 string of at most <paramref name="maxChars"/> characters.</summary>
    public string ReadString(int maxChars)
    {
        var bytes = ReadUtf8(maxChars);
        return bytes.Length == 0 ? "" : s_strictUtf8.GetString(bytes);
    }

    /// <summary>A string's bytes, checked (valid UTF-8, at most <paramref name="maxChars"/> characters) but not decoded.</summary>
    public ReadOnlySpan<byte> ReadUtf8(int maxChars)
    {
        // The prefix counts bytes while the limit counts characters. Four bytes a character is a
        // loose upper bound that stops oversized input early; the exact count is checked below.
        int byteCount = ReadCount(maxChars * 4);
        var bytes = Take(byteCount);
        if (!Utf8.IsValid(bytes))
            throw new ProtocolException("invalid UTF-8");
        // Valid UTF-8 never takes fewer bytes than characters, so short strings skip the count.
        if (bytes.Length > maxChars && s_strictUtf8.GetCharCount(bytes) > maxChars)
            throw new ProtocolException($"string of {s_strictUtf8.GetCharCount(bytes)} characters above limit {maxChars}");
        return bytes;
    }

    /// <summary>
    /// The result is a view of the input; ReadValue copies it with ToArray so that the value can
    /// outlive the buffer.
    /// </summary>
    public ReadOnlySpan<byte> ReadBytes(int max) => Take(ReadCount(max));

    /// <summary>
    /// The tag decides the result type, so some values return in another type than they were
    /// written: enumerations, byte and short as int, double as float, Vector2 as a Vector3 with z
    /// 0.
    /// </summary>
    public object? ReadValue()
    {
        var type = (WireValueType)ReadByte();
        return type switch
        {
            WireValueType.Null => null,
            WireValueType.Int => ReadInt(),
            WireValueType.Float => ReadFloat(),
            WireValueType.BoolFalse => false,
            WireValueType.BoolTrue => true,
            WireValueType.String => ReadString(ProtocolLimits.MAX_STRING_VALUE_LENGTH),
            WireValueType.Vector3 => ReadVector3(),
            WireValueType.Bytes => ReadBytes(ProtocolLimits.MAX_BYTES_VALUE_LENGTH).ToArray(),
            _ => throw new ProtocolException($"unknown value type {(byte)type}"),
        };
    }

    /// <summary>Checks one value as <see cref="ReadValue"/> would, without building it.</summary>
    public void SkipValue()
    {
        // Each case must consume exactly what ReadValue consumes for that tag, or everything after
        // it is misread. A new WireValueType needs a case in both.
        var type = (WireValueType)ReadByte();
        switch (type)
        {
            case WireValueType.Null:
            case WireValueType.BoolFalse:
            case WireValueType.BoolTrue:
                break;
            // Undoing the zig-zag cannot fail, so checking the varint is enough.
            case WireValueType.Int: ReadVarUInt(); break;
            case WireValueType.Float: Take(4); break;
            case WireValueType.String: ReadUtf8(ProtocolLimits.MAX_STRING_VALUE_LENGTH); break;
            case WireValueType.Vector3: Take(12); break;
            case WireValueType.Bytes: ReadBytes(ProtocolLimits.MAX_BYTES_VALUE_LENGTH); break;
            default: throw new ProtocolException($"unknown value type {(byte)type}");
        }
    }

    public PropertyTable ReadTable()
    {
        // The limit is checked before any entry is read, which bounds the loop whatever count was
        // sent.
        int count = ReadCount(ProtocolLimits.MAX_PROPERTIES);
        var table = new PropertyTable();
        for (int i = 0; i < count; i++)
        {
            string key = ReadString(ProtocolLimits.MAX_KEY_LENGTH);
            if (key.Length == 0)
                throw new ProtocolException("empty property key");
            table[key] = ReadValue();
        }
        return table;
    }

    /// <summary>
    /// Call after the last field: bytes left over mean the two sides disagree about the layout.
    /// </summary>
    public void ExpectEnd()
    {
        if (!AtEnd)
            throw new ProtocolException($"{Remaining} trailing bytes");
    }
}
