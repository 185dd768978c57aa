/*
 * Starts the built server as a child process, learns its port from the first output line, and then
 * gathers its status lines on a background thread. The constructor returns only after that first
 * line has arrived, so Port is valid at once. NextStatus waits on the list that the reader thread
 * fills, both under its lock. Dispose kills the child if it still runs.
 */
using System.Diagnostics;
using System.Globalization;

namespace RoomFlood;

/// <summary>The room server as a child process, with its STATUS lines collected as they come.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process m_process;
    private readonly List<Dictionary<string, double>> m_status = new();

    public ServerProcess(string arguments)
    {
        // Run from bin/Release/net10.0 this gives "Release", so the server comes from the same
        // build configuration.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "YolkRush.sln")))
            root = root.Parent;
        string dll = Path.Combine(root!.FullName, "src/Server/bin", configuration, "net10.0/Server.dll");
        m_process = Process.Start(new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        // The handler reads errors even when not printing them; an undrained pipe could fill up
        // and block the server.
        m_process.ErrorDataReceived += (_, e) => { if (e.Data != null && Verbose) Console.Error.WriteLine("  server: " + e.Data); };
        m_process.BeginErrorReadLine();
        string? first = m_process.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("LISTENING"))
            throw new InvalidOperationException($"server did not start: {first}");
        Port = int.Parse(first.Split(' ')[1]);
        // Started after the first line was read, so the two readers never compete for output. It
        // ends when the server closes its output.
        new Thread(() =>
        {
            while (m_process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("STATUS"))
                    lock (m_status) m_status.Add(Pairs(line));
        }) { IsBackground = true }.Start();
    }

    public int Port { get; }
    public static bool Verbose { get; set; }

    /// <summary>
    /// Keeps pairs with a numeric value: "STATUS a=1 b=x c=2.5" gives a=1 and c=2.5.
    /// </summary>
    private static Dictionary<string, double> Pairs(string line) => line.Split(' ').Skip(1).Select(p => p.Split('='))
        .Where(p => p.Length == 2 && double.TryParse(p[1], CultureInfo.InvariantCulture, out _))
        .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    /// <summary>The next STATUS line printed after now.</summary>
    public Dictionary<string, double> NextStatus()
    {
        // Lines already collected are counted first, so an older one is never returned. Throws
        // after 10 seconds without a new line.
        int seen;
        lock (m_status) seen = m_status.Count;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            lock (m_status)
                if (m_status.Count > seen)
                    return m_status[^1];
            Thread.Sleep(20);
        }
        throw new TimeoutException("no STATUS line from the server");
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
            m_process.Kill();
        m_process.WaitForExit();
        m_process.Dispose();
    }
}
