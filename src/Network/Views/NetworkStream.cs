using System.Numerics;

namespace Network;

/// <summary>
/// One view's stream for one tick. The controller writes values with <see cref="SendNext"/>; receivers read them back in
/// the same order with <see cref="ReceiveNext"/> or the typed readers. A value that does not decode reads as null/default.
/// </summary>
public sealed class NetworkStream
{
    private readonly WireWriter? m_writer;
    private readonly byte[]? m_data;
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

    public void SendNext(object? value)
    {
        if (m_writer == null)
            throw new InvalidOperationException("stream is for reading");
        m_writer.WriteValue(value);
    }

    public object? ReceiveNext()
    {
        if (m_data == null)
            throw new InvalidOperationException("stream is for writing");
        if (m_readPosition >= m_data.Length)
            return null;
        var reader = new WireReader(m_data.AsSpan(m_readPosition));
        try
        {
            object? value = reader.ReadValue();
            m_readPosition += reader.Position;
            return value;
        }
        catch (ProtocolException)
        {
            m_readPosition = m_data.Length;
            return null;
        }
    }

    public int ReceiveInt() => ReceiveNext() is int i ? i : 0;
    public float ReceiveFloat() => ReceiveNext() switch { float f => f, int i => i, _ => 0f };
    public bool ReceiveBool() => ReceiveNext() is true;
    public string ReceiveString() => ReceiveNext() as string ?? "";
    public Vector3 ReceiveVector3() => ReceiveNext() is Vector3 v ? v : Vector3.Zero;
    public T ReceiveEnum<T>() where T : struct, Enum => (T)Enum.ToObject(typeof(T), ReceiveInt());
}
