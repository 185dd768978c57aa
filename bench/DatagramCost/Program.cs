/*
 * Each receive and send variant runs on its own for the set time on the main thread, and the load
 * around it comes from helper threads. Receiving drains one socket that four paced senders fill,
 * while Sending fills ticks of datagrams for 64 sockets that four reader threads empty. Both read
 * the thread's CPU clock and the socket's call counter before and after their loop, on the thread
 * doing the work, and Report divides the differences by the datagram count. Helpers are stopped
 * and waited for only after the closing readings, so shutdown costs stay out of the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Server;

namespace DatagramCost;

/// <summary>
/// CPU time of the thread that reads (or writes) datagrams on 127.0.0.1, per datagram, for the plain socket calls and
/// for batches of 16 and 64 through <see cref="BatchSocket"/>. Senders pace a given rate, so batches are as full as a
/// server's would be at that load, not as full as a flood makes them.
/// <c>dotnet bench/DatagramCost/bin/Release/net10.0/DatagramCost.dll [--rate 240000] [--seconds 3] [--size 120]</c>
/// </summary>
public static unsafe partial class Program
{
    /// <summary>
    /// The native call writes straight into this struct, so field order and width must match the C
    /// timespec of 64-bit Linux: two 64-bit integers, seconds first.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, TimeSpec* time);

    /// <summary>
    /// The clock belongs to the calling thread and stands still while it sleeps or blocks. Two
    /// readings can be subtracted only if the same thread took both.
    /// </summary>
    private static double ThreadCpuSeconds()
    {
        TimeSpec t;
        ClockGetTime(3, &t); // CLOCK_THREAD_CPUTIME_ID
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    public static int Main(string[] args)
    {
        double Arg(string name, double fallback)
        {
            // A name that is missing, or that comes last with no value after it, gives the
            // fallback.
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        }
        int rate = (int)Arg("--rate", 240_000), size = (int)Arg("--size", 120);
        double seconds = Arg("--seconds", 3);
        Console.WriteLine($"{rate:N0} datagrams/s of {size} bytes, {seconds} s each, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        foreach (var (name, batch, batched) in new[] { ("ReceiveFrom", 1, false), ("recvmmsg 16", 16, true), ("recvmmsg 64", 64, true) })
            Report("receive", name, Receiving(batch, batched, rate, size, seconds));
        foreach (var (name, batch, batched) in new[] { ("SendTo", 1, false), ("sendmmsg 16", 16, true), ("sendmmsg 64", 64, true) })
            Report("send", name, Sending(batch, batched, rate, size, seconds));
        return 0;
    }

    /// <summary>
    /// Math.Max keeps a run without datagrams or calls from dividing by zero. As an example, 0.36 s
    /// of CPU over 720,000 datagrams prints 0.50 µs each.
    /// </summary>
    private static void Report(string side, string name, (long Datagrams, double Cpu, long Calls) r) =>
        Console.WriteLine($"{side,-8} {name,-12} {r.Datagrams,10:N0} datagrams  {r.Cpu * 1e6 / Math.Max(1, r.Datagrams),6:F2} µs CPU each  {(double)r.Datagrams / Math.Max(1, r.Calls),5:F1} per call");

    /// <summary>Four paced plain senders; the measured thread reads.</summary>
    private static (long, double, long) Receiving(int batch, bool batched, int rate, int size, double seconds)
    {
        // Port 0 lets the system pick a free port, which is why the target is built from LocalPort
        // afterwards. The short receive timeout brings the loop back to its clock check when
        // nothing arrives.
        using var socket = new BatchSocket(IPAddress.Loopback, 0, batch, 2048, batched, receiveTimeoutMs: 20);
        var target = new IPEndPoint(IPAddress.Loopback, socket.LocalPort);
        using var stop = new CancellationTokenSource();
        var senders = Enumerable.Range(0, 4).Select(i => Task.Run(() => Pace(target, rate / 4, size, stop.Token))).ToArray();
        // Gives the sender tasks time to start before the baselines below are read.
        Thread.Sleep(300);
        long count = 0;
        long calls0 = socket.ReceiveCalls;
        double cpu0 = ThreadCpuSeconds();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            count += socket.Receive();
        double cpu = ThreadCpuSeconds() - cpu0;
        long calls = socket.ReceiveCalls - calls0;
        stop.Cancel();
        Task.WaitAll(senders);
        return (count, cpu, calls);
    }

    private static void Pace(IPEndPoint target, int rate, int size, CancellationToken stop)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Serialized once here, so the send loop does not have to convert the end point for each
        // datagram.
        var address = target.Serialize();
        var payload = new byte[size];
        var clock = Stopwatch.StartNew();
        long sent = 0;
        while (!stop.IsCancellationRequested)
        {
            // The total due is worked out from elapsed time, so a sleep that runs long is made up
            // on the next pass. At 60,000 per second, 10 ms in, 600 are due; if 540 have gone, 60
            // follow at once.
            long due = (long)(clock.Elapsed.TotalSeconds * rate);
            for (; sent < due; sent++)
                socket.SendTo(payload, SocketFlags.None, address);
            Thread.Sleep(1);
        }
    }

    /// <summary>The measured thread sends a tick's worth at a time (the server's way) to 64 ports drained by readers.</summary>
    private static (long, double, long) Sending(int batch, bool batched, int rate, int size, double seconds)
    {
        using var socket = new BatchSocket(IPAddress.Loopback, 0, batch, 2048, batched);
        var sinks = Enumerable.Range(0, 64).Select(_ => new BatchSocket(IPAddress.Loopback, 0, 64, 2048, true, 20)).ToArray();
        using var stop = new CancellationTokenSource();
        // Reader d takes sinks d, d + 4, d + 8 and so on, 16 each, so no two threads read the same
        // socket.
        var drains = Enumerable.Range(0, 4).Select(d => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
                for (int i = d; i < sinks.Length; i += 4)
                    if (sinks[i].Receive() == 0)
                        continue;
        }) { IsBackground = true }).ToArray();
        foreach (var drain in drains)
            drain.Start();
        uint loopback = BatchSocket.AddressOf(IPAddress.Loopback);
        // At the default rate this is 240,000 / 30 = 8,000 datagrams a tick, or 125 for each of
        // the 64 sinks.
        int perTick = rate / 30;
        long count = 0;
        long calls0 = socket.SendCalls;
        double cpu0 = ThreadCpuSeconds();
        var clock = Stopwatch.StartNew();
        int tick = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            for (int i = 0; i < perTick; i++)
                socket.BeginSend(loopback, sinks[i % sinks.Length].LocalPort, size).Fill(1);
            // Sends whatever is still queued at the end of the tick, so a partly filled batch does
            // not wait for the next one.
            socket.FlushSends();
            count += perTick;
            tick++;
            // Measured against the start of the run, not the previous tick, so lateness does not
            // add up: tick 30 is due at 1.0 s. A late tick skips the sleep and the next begins at
            // once.
            double wait = tick / 30.0 - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        double cpu = ThreadCpuSeconds() - cpu0;
        long calls = socket.SendCalls - calls0;
        stop.Cancel();
        // The readers must have ended before their sockets are disposed below. Each checks the
        // stop flag only between passes over its 16 sinks, so this can take a moment.
        foreach (var drain in drains)
            drain.Join();
        foreach (var sink in sinks)
            sink.Dispose();
        return (count, cpu, calls);
    }
}
