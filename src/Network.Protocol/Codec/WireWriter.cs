/*
 * Builds messages in one byte array that grows on demand and is reused after Reset. Writes claim
 * their bytes through Reserve, which enlarges the array if needed and advances the length, so
 * fields land in call order and several messages can follow one another in one buffer. Larger
 * forms such as strings, values and tables are composed of the small ones, and WireReader must
 * read them back in the same order. Its limits on counts and lengths are not checked here, so
 * callers must keep within them.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Network;

/// <summary>Growable little-endian writer of the wire format. Reuse one per sender and Reset between messages.</summary>
public sealed class WireWriter
{
    /// <summary>
    /// Bytes from m_length on are free space or remains of earlier messages.
    /// </summary>
    private byte[] m_buffer;
    private int m_length;

    public WireWriter(int capacity = 256) => m_buffer = new byte[capacity];

    public int Length => m_length;
    /// <summary>
    /// A view of the live buffer: Reset followed by new writes overwrites it, and growth leaves it
    /// on the old array. Use ToArray for bytes that must last.
    /// </summary>
    public ReadOnlySpan<byte> Span => m_buffer.AsSpan(0, m_length);
    /// <summary>
    /// The whole array, usually longer than the message, so pair it with Length. Fetch it after the
    /// last write, since growth replaces the array.
    /// </summary>
    public byte[] Buffer => m_buffer;

    public WireWriter Reset()
    {
        // Only the length goes back to zero; the array is kept, so later messages of similar size
        // need no allocation.
        m_length = 0;
        return this;
    }

    public byte[] ToArray() => Span.ToArray();

    /// <summary>
    /// Claims count bytes at the end for the caller to fill. Fill the span before the next write,
    /// which may move the data to a new array.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        // Doubling keeps repeated small writes cheap, and the second term covers one large write.
        // With 250 of 256 bytes used, 20 more give 512, while 600 more give 850.
        if (m_length + count > m_buffer.Length)
            Array.Resize(ref m_buffer, Math.Max(m_buffer.Length * 2, m_length + count));
        var span = m_buffer.AsSpan(m_length, count);
        m_length += count;
        return span;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;
    public void WriteType(MessageType type) => WriteByte((byte)type);

    /// <summary>Appends a message: its type, then its body.</summary>
    public WireWriter WriteMessage<T>(in T message) where T : struct, IWireMessage<T>
    {
        // The type goes first because ReadType takes it to choose how the body is read.
        WriteType(T.Type);
        message.Write(this);
        return this;
    }

    /// <summary>Appends a message that has no body (join lobby, leave room, ...).</summary>
    public WireWriter WriteSignal(MessageType type)
    {
        WriteType(type);
        return this;
    }
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>
    /// Up to five bytes, lowest seven bits first. 300 is written as AC (its low seven bits, 0x2C,
    /// with the high bit set), then 02; zero still takes one byte.
    /// </summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            // The cast drops all but the low eight bits, and the high bit tells the reader that
            // more follows.
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>Zig-zag varint: small magnitudes of either sign take one byte.</summary>
    public void WriteInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    /// <summary>
    /// The count must not be negative: the cast would make it a huge unsigned number, which
    /// ReadCount refuses.
    /// </summary>
    public void WriteCount(int count) => WriteVarUInt((uint)count);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    public void WriteString(string value)
    {
        // The prefix is in bytes, not characters, and must precede the text, so the size is
        // measured first. Unpaired surrogates are encoded as the replacement character, which
        // keeps the output valid for the strict reader.
        int byteCount = Encoding.UTF8.GetByteCount(value);
        WriteCount(byteCount);
        Encoding.UTF8.GetBytes(value, Reserve(byteCount));
    }

    /// <summary>A string already in UTF-8 (relayed as it came, checked by the reader).</summary>
    public void WriteUtf8(ReadOnlySpan<byte> utf8) => WriteBytes(utf8);

    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteCount(value.Length);
        value.CopyTo(Reserve(value.Length));
    }

    /// <summary>
    /// No length prefix, unlike WriteBytes: the reader has to find the end from the content or from
    /// the end of the datagram.
    /// </summary>
    public void WriteRaw(ReadOnlySpan<byte> value) => value.CopyTo(Reserve(value.Length));

    /// <summary>Writes one value of the closed set of wire types; enumerations go as their integer.</summary>
    public void WriteValue(object? value)
    {
        // Several .NET types share one tag, so the original type is lost; WireValues.Normalize
        // applies the same conversions to local copies.
        switch (value)
        {
            case null:
                WriteByte((byte)WireValueType.Null);
                break;
            case int i:
                WriteByte((byte)WireValueType.Int);
                WriteInt(i);
                break;
            case Enum e:
                WriteByte((byte)WireValueType.Int);
                // Throws OverflowException when the enumeration's value does not fit an int.
                WriteInt(Convert.ToInt32(e));
                break;
            case byte b:
                WriteByte((byte)WireValueType.Int);
                WriteInt(b);
                break;
            case short s:
                WriteByte((byte)WireValueType.Int);
                WriteInt(s);
                break;
            case float f:
                WriteByte((byte)WireValueType.Float);
                WriteFloat(f);
                break;
            case double d:
                WriteByte((byte)WireValueType.Float);
                WriteFloat((float)d);
                break;
            case bool flag:
                // The tag itself holds the value, so a bool takes one byte and no body follows.
                WriteByte((byte)(flag ? WireValueType.BoolTrue : WireValueType.BoolFalse));
                break;
            case string text:
                WriteByte((byte)WireValueType.String);
                WriteString(text);
                break;
            case Vector3 v:
                WriteByte((byte)WireValueType.Vector3);
                WriteVector3(v);
                break;
            case Vector2 v2:
                WriteByte((byte)WireValueType.Vector3);
                WriteVector3(new Vector3(v2, 0f));
                break;
            case byte[] bytes:
                WriteByte((byte)WireValueType.Bytes);
                WriteBytes(bytes);
                break;
            default:
                // Thrown before any byte of this value is written, but earlier fields, such as its
                // key in WriteTable, stay in the buffer until Reset.
                throw new ArgumentException($"type {value.GetType().Name} cannot travel on the wire");
        }
    }

    public void WriteTable(IReadOnlyDictionary<string, object?>? table)
    {
        // Null is sent as an empty table, so the reader gets a table with no entries, never null.
        if (table is null)
        {
            WriteCount(0);
            return;
        }
        WriteCount(table.Count);
        foreach (var (key, value) in table)
        {
            WriteString(key);
            WriteValue(value);
        }
    }
}
