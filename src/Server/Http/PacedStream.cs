namespace Server.Http;

/// <summary>
/// A read-only file stream for one response: counts what is sent and, with a rate, paces reads so that one response
/// never sends faster than the operator allows (content downloads must not starve the room traffic of the same host).
/// </summary>
internal sealed class PacedStream : Stream
{
    private const int MAX_CHUNK = 16 * 1024;

    private readonly Stream m_inner;
    private readonly long m_bytesPerSecond;
    private readonly Action<int> m_sent;
    private readonly CancellationToken m_aborted;
    private readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    private long m_total;

    /// <param name="aborted">The response's abort: once the client has gone, the stream ends instead of reading
    /// (and pacing) the rest of the file into a connection that drops every write.</param>
    public PacedStream(Stream inner, long bytesPerSecond, Action<int> sent, CancellationToken aborted = default)
    {
        m_inner = inner;
        m_bytesPerSecond = bytesPerSecond;
        m_sent = sent;
        m_aborted = aborted;
    }

    public override bool CanRead => true;
    public override bool CanSeek => m_inner.CanSeek;
    public override bool CanWrite => false;
    public override long Length => m_inner.Length;
    public override long Position { get => m_inner.Position; set => m_inner.Position = value; }

    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
    {
        if (m_aborted.IsCancellationRequested)
            return 0;
        if (m_bytesPerSecond > 0 && buffer.Length > MAX_CHUNK)
            buffer = buffer[..MAX_CHUNK];
        int read = await m_inner.ReadAsync(buffer, cancel);
        m_total += read;
        m_sent(read);
        if (m_bytesPerSecond > 0 && read > 0)
        {
            double due = m_total / (double)m_bytesPerSecond;
            double ahead = due - m_clock.Elapsed.TotalSeconds;
            if (ahead > 0.001)
            {
                using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, m_aborted);
                try { await Task.Delay(TimeSpan.FromSeconds(ahead), either.Token); }
                catch (OperationCanceledException) when (m_aborted.IsCancellationRequested && !cancel.IsCancellationRequested) { }
            }
        }
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
        ReadAsync(buffer.AsMemory(offset, count), cancel).AsTask();

    public override long Seek(long offset, SeekOrigin origin) => m_inner.Seek(offset, origin);
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            m_inner.Dispose();
        base.Dispose(disposing);
    }
}
