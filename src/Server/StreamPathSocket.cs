using System.Net;

namespace Server;

/// <summary>
/// The server's stream path socket and its two threads: one reads datagrams in batches and hands them to the server
/// thread as records (source address and port in front of the datagram), one takes a tick's sends from the server
/// thread and writes them in batches. Nothing here trusts a datagram: the server thread checks each against its
/// connection (<see cref="StreamPaths"/>).
/// </summary>
internal sealed class StreamPathSocket
{
    /// <summary>Read records the server thread has not yet taken, in bytes, above which reading pauses (the system's buffer then drops).</summary>
    private const int MAX_UNTAKEN_BYTES = 16 << 20;
    /// <summary>A record's payload: the source's or destination's port, then the datagram.</summary>
    public const int PORT_BYTES = 2;

    private readonly BatchSocket m_socket;
    // Reads not yet taken; sends not yet written.
    private readonly RecordHandOver m_readShared = new(256 * 1024);
    private readonly RecordHandOver m_sendShared = new(256 * 1024);
    // Each thread's own.
    private readonly RecordBuffer m_read = new(256 * 1024);
    private readonly RecordBuffer m_sending = new(256 * 1024);
    private readonly AutoResetEvent m_wake = new(false);
    private Thread? m_reader, m_writer;
    private volatile bool m_running;
    private long m_bytesIn, m_bytesOut, m_packetsIn, m_packetsOut;

    public StreamPathSocket(IPAddress address, int port, bool batched)
    {
        m_socket = new BatchSocket(address, port, batch: 64, slotBytes: 2048, batched: batched, receiveTimeoutMs: 20);
    }

    public int Port => m_socket.LocalPort;
    /// <summary>Tests: everything read is dropped and nothing is written, as if a firewall closed the port.</summary>
    public volatile bool Blocked;
    public bool IsBatched => m_socket.IsBatched;
    public (long BytesIn, long BytesOut, long PacketsIn, long PacketsOut) Counts =>
        (Interlocked.Read(ref m_bytesIn), Interlocked.Read(ref m_bytesOut), Interlocked.Read(ref m_packetsIn), Interlocked.Read(ref m_packetsOut));
    /// <summary>System calls made to read and to write, and the datagrams they carried (how well the batching does).</summary>
    public (long ReceiveCalls, long SendCalls) Calls => (Interlocked.Read(ref m_socket.ReceiveCalls), Interlocked.Read(ref m_socket.SendCalls));

    public void Start()
    {
        m_running = true;
        m_reader = new Thread(Read) { IsBackground = true, Name = "StreamPathRead" };
        m_writer = new Thread(Write) { IsBackground = true, Name = "StreamPathWrite" };
        m_reader.Start();
        m_writer.Start();
    }

    public void Stop()
    {
        m_running = false;
        m_wake.Set();
        m_reader?.Join();
        m_writer?.Join();
        m_socket.Dispose();
    }

    /// <summary>Server thread: takes what was read since the last call (swapped into <paramref name="into"/>, which must be empty).</summary>
    public void TakeRead(RecordBuffer into)
    {
        m_readShared.Take(into);
    }

    /// <summary>Server thread: hands over a tick's sends (leaving <paramref name="sends"/> empty) and has them written now.</summary>
    public void Hand(RecordBuffer sends)
    {
        if (sends.IsEmpty)
            return;
        m_sendShared.Put(sends);
        m_wake.Set();
    }

    private void Read()
    {
        // Waiting for each datagram would wake this thread every few datagrams under load; instead, after a read that
        // found the socket drained, it sleeps a millisecond and reads what gathered without waiting (the server thread
        // takes reads each millisecond anyway), and waits only once a read finds nothing, so an idle socket costs nothing.
        bool wait = true;
        while (m_running)
        {
            if (m_readShared.Length > MAX_UNTAKEN_BYTES)
            {
                Thread.Sleep(1);
                continue;
            }
            int n;
            try
            {
                n = m_socket.Receive(wait);
            }
            catch (System.Net.Sockets.SocketException) when (!m_running)
            {
                break;
            }
            wait = n == 0;
            if (n == 0 || Blocked)
                continue;
            long bytes = 0;
            for (int i = 0; i < n; i++)
            {
                var datagram = m_socket.Received(i, out uint address, out int port);
                bytes += datagram.Length;
                var payload = m_read.Add(RecordBuffer.Kind.Data, 0, (int)address, PORT_BYTES + datagram.Length);
                payload[0] = (byte)port;
                payload[1] = (byte)(port >> 8);
                datagram.CopyTo(payload[PORT_BYTES..]);
            }
            Interlocked.Add(ref m_bytesIn, bytes);
            Interlocked.Add(ref m_packetsIn, n);
            m_readShared.Put(m_read);
            if (n < m_socket.Batch)
                Thread.Sleep(1);
        }
    }

    private void Write()
    {
        while (m_running)
        {
            m_wake.WaitOne(50);
            m_sendShared.Take(m_sending);
            if (m_sending.IsEmpty)
                continue;
            int offset = 0;
            long bytes = 0, packets = 0;
            while (!Blocked && m_sending.TryRead(ref offset, out var record))
            {
                int port = record.Payload[0] | record.Payload[1] << 8;
                var datagram = record.Payload[PORT_BYTES..];
                datagram.CopyTo(m_socket.BeginSend((uint)record.Generation, port, datagram.Length));
                bytes += datagram.Length;
                packets++;
            }
            m_socket.FlushSends();
            m_sending.Clear();
            Interlocked.Add(ref m_bytesOut, bytes);
            Interlocked.Add(ref m_packetsOut, packets);
        }
    }
}
