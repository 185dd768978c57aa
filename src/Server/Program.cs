using System.Diagnostics;

namespace Server;

/// <summary>
/// The dedicated room server: <c>dotnet run --project src/Server -- --port N [--address A] [--region R]</c>, with its HTTP
/// side (content downloads) on the same port number over TCP unless <c>--http-port</c> says otherwise.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int port = 7777;
        string address = "0.0.0.0";
        string region = "local";
        double statusSeconds = 0;
        int? httpPort = null;
        string? httpAddress = null;
        string content = Path.Combine(Engine.Application.ContentRoot, "Bundles");
        string? contentVersion = null;
        long contentRate = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, out int p) && p is >= 0 and <= 65535: port = p; i++; break;
                case "--address" when value != null: address = value; i++; break;
                case "--region" when value != null: region = value; i++; break;
                case "--status" when double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out double s): statusSeconds = s; i++; break;
                case "--http-port" when value == "off": httpPort = -1; i++; break;
                case "--http-port" when int.TryParse(value, out int h) && h is >= 0 and <= 65535: httpPort = h; i++; break;
                case "--http-address" when value != null: httpAddress = value; i++; break;
                case "--content" when value != null: content = Path.GetFullPath(value); i++; break;
                case "--content-version" when Http.ContentEndpoints.IsPlainSegment(value): contentVersion = value; i++; break;
                case "--content-rate" when long.TryParse(value, out long r) && r >= 0: contentRate = r; i++; break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
                    Console.Error.WriteLine("usage: Server --port N [--address A] [--region R] [--status SECONDS]\n"
                        + "              [--http-port N|off] [--http-address A] [--content DIR] [--content-version V] [--content-rate BYTES_PER_S]");
                    return 2;
            }
        }

        using var server = new RoomServer(region);
        using var http = new Http.HttpHost();
        try
        {
            if (httpPort != -1)
            {
                http.Add(new Http.ContentEndpoints(content, contentVersion, contentRate));
                // The same port number over TCP by default; with --port 0 both pick free ports.
                http.Start(httpPort ?? port, httpAddress ?? address);
                server.ContentPort = http.Port;
            }
            server.Start(port, address);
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
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context => { context.Cancel = true; quit.Set(); });
        var process = Process.GetCurrentProcess();
        while (!quit.Wait(statusSeconds > 0 ? TimeSpan.FromSeconds(statusSeconds) : Timeout.InfiniteTimeSpan))
        {
            process.Refresh();
            string status = server.Inspect(core =>
                $"STATUS clients={core.ClientCount} rooms={core.RoomCount} recv={core.Metrics.MessagesReceived} sent={core.Metrics.MessagesSent} " +
                $"bytesRecv={core.Metrics.BytesReceived} bytesSent={core.Metrics.BytesSent} dropped={core.Metrics.MessagesDropped}");
            string httpStatus = http.Status.Length > 0 ? " " + http.Status : "";
            Console.WriteLine($"{status}{httpStatus} cpuMs={process.TotalProcessorTime.TotalMilliseconds:F0}");
            Console.Out.Flush();
        }
        return 0;
    }
}
