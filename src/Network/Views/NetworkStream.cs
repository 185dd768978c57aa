using System.Numerics;

namespace Network;

/// <summary>
/// One view's stream for one tick: an entry. The controller writes values with <see cref="SendNext"/> (a position with
/// <see cref="SendPosition"/>); receivers read them back in the same order with the typed readers, which are strict: a
/// missing, undecodable or mistyped value throws <see cref="InvalidDataException"/>, and the view drops the rest of
/// the entry (see <see cref="NetworkView"/>). Readers read all their values before applying any, so a damaged entry
/// changes nothing. Values travel in their compact stream form (<see cref="StreamValues"/>): floats and vectors in
/// fixed point at 1/256 of a unit, positions at 1/128 placed near <see cref="PositionNear"/>.
/// </summary>
public sealed class NetworkStream
{
    private readonly WireWriter? m_writer;
    private readonly byte[]? m_data;
    private readonly List<int> m_fieldEnds = new();
    private int m_readPosition;

    private NetworkStream(WireWriter? writer, byte[]? data, float sentTime, int senderActor)
    {
        m_writer = writer;
        m_data = data;
        SentTime = sentTime;
        SenderActor = senderActor;
    }

    public static NetworkStream ForWriting(WireWriter writer, float time) => new(writer.Reset(), null, time, 0);
    public static NetworkStream ForReading(byte[] data, float sentTime, int senderActor) => new(null, data, sentTime, senderActor);

    public bool IsWriting => m_writer != null;
    public bool IsReading => m_writer == null;
    /// <summary>The sender's clock when the batch was written (game time in seconds on that client).</summary>
    public float SentTime { get; }
    public int SenderActor { get; }
    /// <summary>Where the receiving copy is now: a streamed position is the one nearest to it that its bits stand for.</summary>
    public Vector3 PositionNear { get; set; }
    /// <summary>Where each value written so far ends in the writer, for the encoder that sends only what changed.</summary>
    public ReadOnlySpan<int> FieldEnds => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_fieldEnds);

    private WireWriter Writer => m_writer ?? throw new InvalidOperationException("stream is for reading");

    public void SendNext(object? value)
    {
        StreamValues.Write(Writer, value);
        m_fieldEnds.Add(Writer.Length);
    }

    /// <summary>A position: two bytes a component, read back as a <see cref="Vector3"/> near where the receiving copy is.</summary>
    public void SendPosition(Vector3 position)
    {
        Span<int> ends = stackalloc int[3];
        StreamValues.WritePosition(Writer, position, ends);
        foreach (int end in ends)
            m_fieldEnds.Add(end);
    }

    /// <summary>The next value as it was sent, or null when the entry has ended or does not decode (the rest is then unreadable).</summary>
    public object? ReceiveNext()
    {
        if (m_data == null)
            throw new InvalidOperationException("stream is for writing");
        if (m_readPosition >= m_data.Length)
            return null;
        var reader = new WireReader(m_data.AsSpan(m_readPosition));
        try
        {
            object? value = StreamValues.Read(ref reader);
            m_readPosition += reader.Position;
            return value is WrappedPosition wrapped ? wrapped.Near(PositionNear) : value;
        }
        catch (ProtocolException)
        {
            m_readPosition = m_data.Length;
            return null;
        }
    }

    /// <summary>True once every value of the entry has been read.</summary>
    public bool IsAtEnd => m_data == null || m_readPosition >= m_data.Length;

    public int ReadInt() => Next<int>();
    /// <summary>A float; an integer is accepted (the writer may have sent a whole number as one).</summary>
    public float ReadFloat() => ReceiveNext() switch { float f => f, int i => i, var other => throw Damaged<float>(other) };
    public bool ReadBool() => Next<bool>();
    public string ReadString() => Next<string>();
    public Vector3 ReadVector3() => Next<Vector3>();

    /// <summary>Throws unless every value has been read: extra values mean the writer and reader disagree.</summary>
    public void EnsureAtEnd()
    {
        if (!IsAtEnd) throw new InvalidDataException("stream entry has values left over");
    }

    private T Next<T>()
    {
        var value = ReceiveNext();
        return value is T typed ? typed : throw Damaged<T>(value);
    }

    private static InvalidDataException Damaged<T>(object? got) =>
        new($"stream entry: expected {typeof(T).Name}, {(got is null ? "found none" : "got " + got.GetType().Name)}");
}
