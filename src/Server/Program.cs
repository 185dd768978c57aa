using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Server;

/// <summary>
/// The dedicated room server: <c>dotnet run --project src/Server -- --port N [--address A] [--region R]</c>, with its HTTP
/// side (content downloads, remote configuration, analytics) on the same port number over TCP unless <c>--http-port</c>
/// says otherwise. Parts of the server that run beside the room service start in <see cref="StartServices"/>.
/// <c>Server analytics --summary</c> is the operator's query of the analytics database.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Analytics.AnalyticsCommand.NAME)
            return Analytics.AnalyticsCommand.Run(args[1..], Console.Out, Console.Error);
        ServerOptions options;
        try
        {
            options = ServerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ServerOptions.Help);
            return 0;
        }

        using var server = new RoomServer(options.Region, settings: options.Settings);
        using var http = new Http.HttpHost();
        ServiceEndpoints? services = null;
        try
        {
            services = StartServices(options, server, http);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // The first stdout line tells a parent process which port was bound (useful with --port 0), the second the HTTP side's.
        Console.WriteLine($"LISTENING {server.Port}");
        Console.WriteLine(http.IsRunning ? $"HTTP LISTENING {http.Port}" : "HTTP OFF");
        Console.Out.Flush();

        using var quit = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
        // SIGTERM (a service manager, a test harness) stops as gracefully as Ctrl+C.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; quit.Set(); });
        var status = options.StatusSeconds > 0 ? TimeSpan.FromSeconds(options.StatusSeconds) : Timeout.InfiniteTimeSpan;
        while (!quit.Wait(status))
            PrintStatus(server, http, options.StatusFullGc);
        http.Stop();
        services?.Dispose();
        return 0;
    }

    /// <summary>
    /// The HTTP side first (its port goes into every welcome) with content, remote configuration and analytics, then
    /// the room service. Returns the game services (null without an HTTP side), to be disposed after the host stops.
    /// </summary>
    public static ServiceEndpoints? StartServices(ServerOptions options, RoomServer server, Http.HttpHost http)
    {
        ServiceEndpoints? services = null;
        if (options.HttpPort is int httpPort)
        {
            http.Add(new Http.ContentEndpoints(options.ContentFolder, options.ContentVersion, options.ContentRate));
            services = ServiceEndpoints.AddTo(http, options.ConfigFile, options.AnalyticsDatabase);
            try
            {
                http.Start(httpPort == ServerOptions.USE_ROOM_PORT ? options.Port : httpPort, options.HttpAddress ?? options.Address);
            }
            catch
            {
                services.Dispose();
                throw;
            }
            server.ContentPort = http.Port;
        }
        server.Start(options.Port, options.Address);
        return services;
    }

    private static void PrintStatus(RoomServer server, Http.HttpHost http, bool fullGc)
    {
        var process = Process.GetCurrentProcess();
        string status = server.Inspect(core =>
        {
            var m = core.Metrics;
            var (netIn, netOut, packetsIn, packetsOut) = server.Transport.TransportCounts;
            return $"STATUS clients={core.ClientCount} rooms={core.RoomCount} lobby={core.LobbyMemberCount} recv={m.MessagesReceived} sent={m.MessagesSent} " +
                $"datagramsRecv={m.DatagramsReceived} datagramsSent={m.DatagramsSent} bytesRecv={m.BytesReceived} bytesSent={m.BytesSent} " +
                $"netIn={netIn} netOut={netOut} packetsIn={packetsIn} packetsOut={packetsOut} dropped={m.MessagesDropped} " +
                $"refused={core.Log.Count("refused connections (handshakes too fast)") + core.Log.Count("refused connections (too many connections from the address)") + core.Log.Count("refused connections (server full)")} " +
                $"addresses={server.Transport.TrackedAddresses} pollMs={m.PollTicks * 1000 / Stopwatch.Frequency} tickMs={m.TickTicks * 1000 / Stopwatch.Frequency} " +
                $"pathClients={server.Transport.StreamPathClients} pathIn={m.StreamPathDatagrams} pathRefused={m.StreamPathRefused} " +
                $"pathReadCalls={server.Transport.StreamPathCalls.ReceiveCalls} pathWriteCalls={server.Transport.StreamPathCalls.SendCalls} socketThreads={server.Transport.ActiveSocketThreads}";
        });
        string httpStatus = http.Status.Length > 0 ? " " + http.Status : "";
        Console.WriteLine($"{status}{httpStatus} cpuMs={process.TotalProcessorTime.TotalMilliseconds:F0} rssBytes={process.WorkingSet64} heapBytes={GC.GetTotalMemory(fullGc)}");
        Console.Out.Flush();
    }
}
