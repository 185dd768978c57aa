using System.Numerics;

namespace Network;

/// <summary>
/// Values of observed streams in their compact form: the value kinds of calls (integers as zig-zag varints, so small
/// enumeration values take one byte), plus fixed-point floats and vectors at 1/256 of a unit with zero components
/// left out, and positions at 1/128 of a unit. A position is three values, x, y and z, each the low 16 bits of its
/// component, so that a component that did not change is not sent again (see <see cref="ObservedStateEncoder"/>);
/// a reader takes the three as one <see cref="WrappedPosition"/> and places it nearest to a position it already has,
/// so it costs two bytes a component anywhere on a map and needs no earlier datagram to have arrived. The steps are
/// far below a pixel.
/// </summary>
public static class StreamValues
{
    public const byte FIXED_FLOAT = 8;
    /// <summary>Low three bits: which of x, y, z follow.</summary>
    public const byte FIXED_VECTOR = 16;
    /// <summary>A position's x, y and z: three values in a row.</summary>
    public const byte POSITION_X = 24, POSITION_Y = 25, POSITION_Z = 26;
    /// <summary>
    /// A position component's low 8 bits, in place of the 16-bit form when the component moved less than half a unit
    /// since the sender last sent it: the receiver places it nearest to the value it holds for that component (see
    /// <see cref="MergeFine"/>). Only in entries of changed values, never in a whole record.
    /// </summary>
    public const byte POSITION_FINE = 27;
    /// <summary>The most a component may move between sends for its 8-bit form, in 1/128 units (the form reaches ±1 unit).</summary>
    public const int FINE_REACH = 64;
    public const float FIXED_SCALE = 256f;
    public const float POSITION_SCALE = 128f;
    private const float MAX_FIXED = int.MaxValue / FIXED_SCALE / 2;

    private static bool Fits(float value) => float.IsFinite(value) && MathF.Abs(value) < MAX_FIXED;

    private static int Fixed(float value) => (int)MathF.Round(value * FIXED_SCALE);

    /// <summary>One value: floats and vectors in fixed point where they fit, everything else as a call argument would be.</summary>
    public static void Write(WireWriter w, object? value)
    {
        switch (value)
        {
            case float f when Fits(f):
                w.WriteByte(FIXED_FLOAT);
                w.WriteInt(Fixed(f));
                break;
            case double d when Fits((float)d):
                w.WriteByte(FIXED_FLOAT);
                w.WriteInt(Fixed((float)d));
                break;
            case Vector3 v when Fits(v.X) && Fits(v.Y) && Fits(v.Z):
                WriteFixedVector(w, v);
                break;
            case Vector2 v2 when Fits(v2.X) && Fits(v2.Y):
                WriteFixedVector(w, new Vector3(v2, 0));
                break;
            default:
                w.WriteValue(value);
                break;
        }
    }

    private static void WriteFixedVector(WireWriter w, Vector3 v)
    {
        int x = Fixed(v.X), y = Fixed(v.Y), z = Fixed(v.Z);
        w.WriteByte((byte)(FIXED_VECTOR | (x != 0 ? 1 : 0) | (y != 0 ? 2 : 0) | (z != 0 ? 4 : 0)));
        if (x != 0) w.WriteInt(x);
        if (y != 0) w.WriteInt(y);
        if (z != 0) w.WriteInt(z);
    }

    private static int Quantise(float value) =>
        float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value * POSITION_SCALE), int.MinValue / 2, int.MaxValue / 2) : 0;

    /// <summary>A position: three values, the low 16 bits of each component at 1/128 of a unit.</summary>
    public static void WritePosition(WireWriter w, Vector3 position, Span<int> ends)
    {
        Span<int> components = stackalloc[] { Quantise(position.X), Quantise(position.Y), Quantise(position.Z) };
        for (int i = 0; i < 3; i++)
        {
            w.WriteByte((byte)(POSITION_X + i));
            w.WriteUInt16((ushort)components[i]);
            ends[i] = w.Length;
        }
    }

    /// <summary>
    /// For a sender: the 8-bit form of <paramref name="current"/> (a position component's 16-bit form) when the
    /// component moved less than <see cref="FINE_REACH"/> since <paramref name="previous"/>, the same component as sent last.
    /// </summary>
    public static bool TryFine(ReadOnlySpan<byte> previous, ReadOnlySpan<byte> current, Span<byte> fine)
    {
        if (current.Length != 3 || previous.Length != 3 || current[0] != previous[0] || current[0] is < POSITION_X or > POSITION_Z)
            return false;
        int step = (short)(ushort)(BitConverter.ToUInt16(current[1..]) - BitConverter.ToUInt16(previous[1..]));
        if (Math.Abs(step) >= FINE_REACH)
            return false;
        fine[0] = POSITION_FINE;
        fine[1] = current[1];
        return true;
    }

    /// <summary>
    /// For a receiver: the 16-bit form of a component sent in its 8-bit form, placed nearest to <paramref name="held"/>,
    /// the 16-bit form it holds for that component. False when it holds none.
    /// </summary>
    public static bool MergeFine(ReadOnlySpan<byte> held, ReadOnlySpan<byte> fine, Span<byte> merged)
    {
        if (held.Length != 3 || held[0] is < POSITION_X or > POSITION_Z || fine.Length != 2 || fine[0] != POSITION_FINE)
            return false;
        ushort near = BitConverter.ToUInt16(held[1..]);
        ushort value = (ushort)(near + (sbyte)(byte)(fine[1] - (byte)near));
        merged[0] = held[0];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(merged[1..], value);
        return true;
    }

    /// <summary>One value; a position comes back as a <see cref="WrappedPosition"/> for the reader to place.</summary>
    public static object? Read(ref WireReader r)
    {
        byte tag = r.PeekByte();
        if (tag < FIXED_FLOAT)
            return r.ReadValue();
        r.ReadByte();
        if (tag == FIXED_FLOAT)
            return r.ReadInt() / FIXED_SCALE;
        if ((tag & ~7) == FIXED_VECTOR)
        {
            float x = (tag & 1) != 0 ? r.ReadInt() / FIXED_SCALE : 0;
            float y = (tag & 2) != 0 ? r.ReadInt() / FIXED_SCALE : 0;
            float z = (tag & 4) != 0 ? r.ReadInt() / FIXED_SCALE : 0;
            return new Vector3(x, y, z);
        }
        if (tag == POSITION_X)
        {
            ushort x = r.ReadUInt16();
            ExpectTag(ref r, POSITION_Y);
            ushort y = r.ReadUInt16();
            ExpectTag(ref r, POSITION_Z);
            return new WrappedPosition(x, y, r.ReadUInt16());
        }
        throw new ProtocolException($"unknown stream value type {tag}");
    }

    private static void ExpectTag(ref WireReader r, byte tag)
    {
        if (r.ReadByte() != tag)
            throw new ProtocolException("a position without its three components");
    }

    /// <summary>Checks one value as <see cref="Read"/> would, without building it.</summary>
    public static void Skip(ref WireReader r)
    {
        byte tag = r.PeekByte();
        if (tag < FIXED_FLOAT)
        {
            r.SkipValue();
            return;
        }
        r.ReadByte();
        if (tag == FIXED_FLOAT)
            r.ReadVarUInt();
        else if ((tag & ~7) == FIXED_VECTOR)
            for (int bit = 1; bit <= 4; bit <<= 1)
            {
                if ((tag & bit) != 0)
                    r.ReadVarUInt();
            }
        else if (tag is >= POSITION_X and <= POSITION_Z)
            r.Skip(2);
        else if (tag == POSITION_FINE)
            r.Skip(1);
        else
            throw new ProtocolException($"unknown stream value type {tag}");
    }
}

/// <summary>
/// A streamed position as it came: the low 16 bits of each component at 1/128 of a unit. <see cref="Near"/> gives the
/// position those bits stand for that lies nearest to a position the reader already has (its copy's current place):
/// right as long as the object moved less than 256 units since, far more than any jump on a map.
/// </summary>
public readonly record struct WrappedPosition(ushort X, ushort Y, ushort Z)
{
    public Vector3 Near(Vector3 reference) => new(Component(X, reference.X), Component(Y, reference.Y), Component(Z, reference.Z));

    private static float Component(ushort raw, float reference)
    {
        int near = float.IsFinite(reference) ? (int)MathF.Round(reference * StreamValues.POSITION_SCALE) : 0;
        int value = near + (short)(raw - (ushort)near);
        return value / StreamValues.POSITION_SCALE;
    }
}
