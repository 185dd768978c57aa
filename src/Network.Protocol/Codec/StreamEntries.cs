namespace Network;

/// <summary>
/// One view's entry in a stream batch: a key naming the view, a mask of the values present, then those values (see
/// <see cref="StreamValues"/>), value i for bit i; with <see cref="FULL"/> set, every value of the view is there (their
/// count is the bits below). The key is short for the sender's own views and plain for scene and room views, which
/// are below 1,000: own view actor×1000+k is k×2+1, any other view v is v×2.
/// </summary>
public static class StreamEntries
{
    /// <summary>The mask is a 32-bit varint; its top bit is <see cref="FULL"/>, so a view streams at most 31 values.</summary>
    public const int MAX_FIELDS = 32;
    public const uint FULL = 1u << (MAX_FIELDS - 1);

    /// <summary>A whole entry body: every value, marked full.</summary>
    public static void WriteBody(WireWriter w, ReadOnlySpan<object?> values)
    {
        if (values.Length >= MAX_FIELDS)
            throw new ArgumentException($"a view streams at most {MAX_FIELDS - 1} values");
        w.WriteVarUInt(FULL | (values.Length == 0 ? 0u : uint.MaxValue >> (32 - values.Length)));
        foreach (var value in values)
            StreamValues.Write(w, value);
    }

    /// <summary>The values present in a body, in order (positions as <see cref="WrappedPosition"/>).</summary>
    public static List<object?> ReadBody(ReadOnlySpan<byte> body)
    {
        var r = new WireReader(body);
        uint mask = r.ReadVarUInt() & ~FULL;
        var values = new List<object?>();
        for (int i = System.Numerics.BitOperations.PopCount(mask); i > 0; i--)
            values.Add(StreamValues.Read(ref r));
        r.ExpectEnd();
        return values;
    }

    public static int Key(int viewId, int senderActor)
    {
        int own = viewId - senderActor * ProtocolLimits.VIEW_IDS_PER_ACTOR;
        return own is > 0 and < ProtocolLimits.VIEW_IDS_PER_ACTOR ? own << 1 | 1 : viewId << 1;
    }

    public static int ViewIdOf(int key, int senderActor) =>
        (key & 1) != 0 ? senderActor * ProtocolLimits.VIEW_IDS_PER_ACTOR + (key >> 1) : key >> 1;

    /// <summary>Reads a key and checks its view id is in range; returns the view id.</summary>
    public static int ReadViewId(ref WireReader r, int senderActor)
    {
        uint key = r.ReadVarUInt();
        if ((key >> 1) is 0 or >= ProtocolLimits.VIEW_IDS_PER_ACTOR)
            throw new ProtocolException($"stream key {key} names no view");
        return ViewIdOf((int)key, senderActor);
    }

    /// <summary>Checks one entry's mask and values and steps over them; returns the entry's bytes (mask and values).</summary>
    public static ReadOnlySpan<byte> SkipBody(ref WireReader r)
    {
        var rest = r.RemainingSpan;
        int start = r.Position;
        uint mask = r.ReadVarUInt() & ~FULL;
        for (int values = System.Numerics.BitOperations.PopCount(mask); values > 0; values--)
            StreamValues.Skip(ref r);
        return rest[..(r.Position - start)];
    }

    /// <summary>The sender's clock in milliseconds, as its low 16 bits: enough to order and space samples a minute apart.</summary>
    public static ushort TimeStamp(float sentTime) => (ushort)(long)Math.Round(sentTime * 1000.0);
}
