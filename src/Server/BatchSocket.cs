using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Server;

/// <summary>
/// An IPv4 UDP socket read and written many datagrams at a time: on Linux through <c>recvmmsg</c>/<c>sendmmsg</c>
/// (one system call for up to <see cref="Batch"/> datagrams), elsewhere, or where those calls are missing, one
/// datagram per call through the plain socket. Receiving and sending may run on two threads at once; each side's
/// buffers are its own. Addresses are an IPv4 address in network order and a port, kept as plain numbers so nothing is
/// allocated per datagram.
/// </summary>
public sealed unsafe partial class BatchSocket : IDisposable
{
    private const int AF_INET = 2;
    private const int MSG_DONTWAIT = 0x40, MSG_WAITFORONE = 0x10000;
    private const int EINTR = 4, EAGAIN = 11;

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVec
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MsgHdr
    {
        public void* Name;
        public uint NameLength;
        public IoVec* Iov;
        public nuint IovLength;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MMsgHdr
    {
        public MsgHdr Header;
        public uint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SockAddrIn
    {
        public ushort Family;
        public ushort Port;
        public uint Address;
        public ulong Zero;
    }

    [LibraryImport("libc", EntryPoint = "recvmmsg", SetLastError = true)]
    private static partial int RecvMMsg(int fd, MMsgHdr* messages, uint count, int flags, void* timeout);

    [LibraryImport("libc", EntryPoint = "sendmmsg", SetLastError = true)]
    private static partial int SendMMsg(int fd, MMsgHdr* messages, uint count, int flags);

    /// <summary>One side's buffers: a slot of <see cref="m_slotBytes"/> per datagram, its header, its address.</summary>
    private sealed class Side : IDisposable
    {
        public readonly byte* Data;
        public readonly MMsgHdr* Messages;
        public readonly IoVec* Vectors;
        public readonly SockAddrIn* Addresses;
        public int Count;

        public Side(int batch, int slotBytes)
        {
            Data = (byte*)NativeMemory.AllocZeroed((nuint)(batch * slotBytes));
            Messages = (MMsgHdr*)NativeMemory.AllocZeroed((nuint)(batch * sizeof(MMsgHdr)));
            Vectors = (IoVec*)NativeMemory.AllocZeroed((nuint)(batch * sizeof(IoVec)));
            Addresses = (SockAddrIn*)NativeMemory.AllocZeroed((nuint)(batch * sizeof(SockAddrIn)));
            for (int i = 0; i < batch; i++)
            {
                Vectors[i].Base = Data + (long)i * slotBytes;
                Messages[i].Header.Iov = Vectors + i;
                Messages[i].Header.IovLength = 1;
                Messages[i].Header.Name = Addresses + i;
            }
        }

        public void Dispose()
        {
            NativeMemory.Free(Data);
            NativeMemory.Free(Messages);
            NativeMemory.Free(Vectors);
            NativeMemory.Free(Addresses);
        }
    }

    private readonly Socket m_socket;
    private readonly int m_fd;
    private readonly int m_slotBytes;
    private readonly Side m_in, m_out;
    // The plain socket's way (no batched calls): an address object per side, reused.
    private readonly SocketAddress m_fallbackFrom = new(AddressFamily.InterNetwork);
    private readonly SocketAddress m_fallbackTo = new(AddressFamily.InterNetwork);
    private bool m_batched;
    private volatile bool m_disposed;

    /// <param name="batched">Use the batched system calls where the system has them; false: always the plain socket.</param>
    public BatchSocket(IPAddress address, int port, int batch = 64, int slotBytes = 2048, bool batched = true, int receiveTimeoutMs = 20)
    {
        Batch = batch;
        m_slotBytes = slotBytes;
        m_socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveTimeout = receiveTimeoutMs,
            // Room for a burst of a whole tick's datagrams either way.
            ReceiveBufferSize = 8 << 20,
            SendBufferSize = 8 << 20,
        };
        m_socket.Bind(new IPEndPoint(address, port));
        m_fd = (int)m_socket.SafeHandle.DangerousGetHandle();
        m_in = new Side(batch, slotBytes);
        m_out = new Side(batch, slotBytes);
        m_batched = batched && OperatingSystem.IsLinux() && ProbeBatchedCalls();
    }

    /// <summary>Datagrams one call reads or writes at most.</summary>
    public int Batch { get; }
    public int LocalPort => ((IPEndPoint)m_socket.LocalEndPoint!).Port;
    /// <summary>Whether the batched system calls are in use.</summary>
    public bool IsBatched => m_batched;
    /// <summary>The system calls made to read and to write (a measure of the batching).</summary>
    public long ReceiveCalls, SendCalls;

    private bool ProbeBatchedCalls()
    {
        try
        {
            // Nothing to send: a call that exists answers 0 at once.
            SendMMsg(m_fd, m_out.Messages, 0, 0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads as many datagrams as are there, up to <see cref="Batch"/>, first waiting up to the receive timeout for one
    /// when <paramref name="wait"/>; 0 when none came. Read them with <see cref="Received"/> until the next call.
    /// </summary>
    public int Receive(bool wait = true)
    {
        var side = m_in;
        side.Count = 0;
        if (m_disposed)
            return 0;
        if (m_batched)
        {
            for (int i = 0; i < Batch; i++)
            {
                side.Vectors[i].Length = (nuint)m_slotBytes;
                side.Messages[i].Header.NameLength = (uint)sizeof(SockAddrIn);
                side.Messages[i].Header.Flags = 0;
            }
            ReceiveCalls++;
            int n = RecvMMsg(m_fd, side.Messages, (uint)Batch, wait ? MSG_WAITFORONE : MSG_DONTWAIT, null);
            if (n < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                if (error is EAGAIN or EINTR || m_disposed)
                    return 0;
                throw new SocketException(error);
            }
            return side.Count = n;
        }
        return side.Count = ReceivePlain(side, wait);
    }

    private int ReceivePlain(Side side, bool wait)
    {
        int n = 0;
        if (!wait && m_socket.Available == 0)
            return 0;
        try
        {
            // The first waits (the receive timeout), the rest only while more are there.
            while (n < Batch && (n == 0 || m_socket.Available > 0))
            {
                ReceiveCalls++;
                int length = m_socket.ReceiveFrom(new Span<byte>(side.Vectors[n].Base, m_slotBytes), SocketFlags.None, m_fallbackFrom);
                var bytes = m_fallbackFrom.Buffer.Span;
                side.Addresses[n].Port = (ushort)(bytes[2] | bytes[3] << 8);
                side.Addresses[n].Address = MemoryMarshal.Read<uint>(bytes[4..]);
                side.Messages[n].Length = (uint)length;
                n++;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock or SocketError.Interrupted
            or SocketError.ConnectionReset or SocketError.MessageSize)
        {
            // A timeout ends the wait; a reset (an earlier send met a closed port) or an oversized datagram is skipped.
        }
        catch (ObjectDisposedException) when (m_disposed) { }
        return n;
    }

    /// <summary>The <paramref name="index"/>th datagram of the last <see cref="Receive"/>, its source address (network order) and port.</summary>
    public ReadOnlySpan<byte> Received(int index, out uint address, out int port)
    {
        var side = m_in;
        if ((uint)index >= (uint)side.Count)
            throw new ArgumentOutOfRangeException(nameof(index));
        address = side.Addresses[index].Address;
        port = (ushort)((side.Addresses[index].Port >> 8) | (side.Addresses[index].Port << 8));
        // A datagram bigger than the slot was cut short by the system: its length says the slot's size at most.
        return new ReadOnlySpan<byte>(side.Vectors[index].Base, (int)Math.Min(side.Messages[index].Length, (uint)m_slotBytes));
    }

    /// <summary>Queues a datagram of <paramref name="length"/> bytes to an address; returns its bytes to fill. Sends the queue first when it is full.</summary>
    public Span<byte> BeginSend(uint address, int port, int length)
    {
        if (length > m_slotBytes)
            throw new ArgumentOutOfRangeException(nameof(length));
        var side = m_out;
        if (side.Count == Batch)
            FlushSends();
        int i = side.Count++;
        side.Addresses[i] = new SockAddrIn { Family = AF_INET, Port = (ushort)((port >> 8 & 0xff) | (port & 0xff) << 8), Address = address };
        side.Vectors[i].Length = (nuint)length;
        return new Span<byte>(side.Vectors[i].Base, length);
    }

    /// <summary>Sends every queued datagram. One the system refuses (an unreachable address) is skipped.</summary>
    public void FlushSends()
    {
        var side = m_out;
        int sent = 0;
        while (sent < side.Count && !m_disposed)
        {
            if (m_batched)
            {
                for (int i = sent; i < side.Count; i++)
                    side.Messages[i].Header.NameLength = (uint)sizeof(SockAddrIn);
                SendCalls++;
                int n = SendMMsg(m_fd, side.Messages + sent, (uint)(side.Count - sent), 0);
                if (n > 0)
                    sent += n;
                else if (Marshal.GetLastPInvokeError() != EINTR)
                    sent++;
            }
            else
            {
                SendPlain(side, sent);
                sent++;
            }
        }
        side.Count = 0;
    }

    private void SendPlain(Side side, int i)
    {
        var bytes = m_fallbackTo.Buffer.Span;
        ushort port = side.Addresses[i].Port;
        bytes[2] = (byte)port;
        bytes[3] = (byte)(port >> 8);
        MemoryMarshal.Write(bytes[4..], in side.Addresses[i].Address);
        try
        {
            SendCalls++;
            m_socket.SendTo(new ReadOnlySpan<byte>(side.Vectors[i].Base, (int)side.Vectors[i].Length), SocketFlags.None, m_fallbackTo);
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) when (m_disposed) { }
    }

    /// <summary>An IPv4 address as <see cref="Received"/> reports it; 0 for any other kind.</summary>
    public static uint AddressOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetwork)
            return 0;
        Span<byte> bytes = stackalloc byte[4];
        address.TryWriteBytes(bytes, out _);
        return MemoryMarshal.Read<uint>(bytes);
    }

    /// <summary>Closes the socket; call once neither side is inside a call, then the buffers go too.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        m_socket.Dispose();
        m_in.Dispose();
        m_out.Dispose();
    }
}
