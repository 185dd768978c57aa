/*
 * Runs a .NET program as a child process and records its output lines with arrival times, so that
 * tests can wait for what it prints. The constructor starts the process and two asynchronous
 * readers, which append to one list under a lock. WaitFor polls that list, while Output and
 * LinesStartingWith take snapshots of it. Dispose kills the process before removing its data
 * folder.
 */
using System.Diagnostics;

namespace EndToEnd;

/// <summary>A child .NET process whose stdout lines are collected for the test to wait on. Killed on dispose.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process m_process;
    /// <summary>
    /// Reader callbacks add lines on other threads, so each access locks this list.
    /// </summary>
    private readonly List<(string Line, long AtMs)> m_lines = new();
    /// <summary>
    /// Supplied by the caller; processes given the same clock have comparable times.
    /// </summary>
    private readonly Stopwatch m_clock;
    private readonly string m_serverData = Path.Combine(Path.GetTempPath(), "yolkrush-e2e-server", Guid.NewGuid().ToString("N"));

    public ChildProcess(string name, string dll, string arguments, Stopwatch clock)
    {
        Name = name;
        m_clock = clock;
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A server started without --data-dir keeps its analytics and configuration here, not in the user's home.
        info.Environment["YOLKRUSH_SERVER_DATA"] = m_serverData;
        m_process = new Process { StartInfo = info };
        m_process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream and is not a line.
            if (e.Data != null)
                lock (m_lines) m_lines.Add((e.Data, m_clock.ElapsedMilliseconds));
        };
        m_process.ErrorDataReceived += (_, e) =>
        {
            // The prefix keeps error output apart, so a stderr line beginning with FAILED does not
            // end a wait.
            if (e.Data != null)
                lock (m_lines) m_lines.Add(("stderr: " + e.Data, m_clock.ElapsedMilliseconds));
        };
        m_process.Start();
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    public string Name { get; }
    public bool HasExited => m_process.HasExited;
    public int ExitCode => m_process.ExitCode;

    public string Output
    {
        get { lock (m_lines) return string.Join("\n", m_lines.Select(l => l.Line)); }
    }

    /// <summary>Waits for a line starting with <paramref name="prefix"/>; returns it and the clock time it arrived.</summary>
    public (string Line, long AtMs) WaitFor(string prefix, int timeoutMs)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            lock (m_lines)
            {
                // The search starts at the oldest line, so text printed before the call matches at
                // once, and repeated calls return the same first match.
                foreach (var line in m_lines)
                    if (line.Line.StartsWith(prefix, StringComparison.Ordinal))
                        return line;
                // A FAILED line ends the wait early, but only after the wanted prefix was looked
                // for, so waiting for FAILED itself works.
                if (m_lines.Any(l => l.Line.StartsWith("FAILED", StringComparison.Ordinal)))
                    break;
            }
            if (m_process.HasExited)
            {
                // The overload without a timeout also waits for the redirected output to be
                // drained. The list is then searched once more, as the last lines may arrive after
                // the exit was seen.
                m_process.WaitForExit();
                lock (m_lines)
                    if (m_lines.FirstOrDefault(l => l.Line.StartsWith(prefix, StringComparison.Ordinal)) is { Line: not null } found)
                        return found;
                break;
            }
            Thread.Sleep(10);
        }
        // Early exit and FAILED end here too, so the exception can come well before the timeout.
        throw new TimeoutException($"{Name} did not print '{prefix}' within {timeoutMs} ms. Output:\n{Output}");
    }

    /// <summary>The lines so far that start with <paramref name="prefix"/>, oldest first.</summary>
    public List<(string Line, long AtMs)> LinesStartingWith(string prefix)
    {
        lock (m_lines) return m_lines.Where(l => l.Line.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    public void Kill()
    {
        // Takes down processes the child started as well; calling this after the exit is harmless,
        // which lets Dispose follow an earlier Kill.
        if (!m_process.HasExited)
            m_process.Kill(entireProcessTree: true);
        m_process.WaitForExit();
    }

    public bool WaitForExit(int timeoutMs) => m_process.WaitForExit(timeoutMs);

    public void Dispose()
    {
        Kill();
        m_process.Dispose();
        // A folder still in use is left behind rather than failing the test.
        try { if (Directory.Exists(m_serverData)) Directory.Delete(m_serverData, true); } catch (IOException) { }
    }
}
