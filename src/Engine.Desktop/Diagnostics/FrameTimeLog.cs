using System.Globalization;

namespace Engine.Desktop;

/// <summary>
/// Per-frame times as CSV, one line a frame: frame number, seconds since start, the interval since the
/// previous frame, the loop step without drawing, building and submitting the draw calls, showing the
/// frame, and the active scene. The file is written through a buffer and flushed on dispose, so logging
/// costs the frame almost nothing.
/// </summary>
public sealed class FrameTimeLog : IDisposable
{
    public const string HEADER = "frame,time_s,frame_ms,update_ms,render_ms,present_ms,scene";
    private const int FLUSH_EVERY_FRAMES = 120;
    private readonly TextWriter m_writer;
    private int m_unflushed;

    public FrameTimeLog(TextWriter writer)
    {
        m_writer = writer;
        m_writer.WriteLine(HEADER);
    }

    /// <summary>Opens (and replaces) the file; a folder that cannot be written is reported by the caller.</summary>
    public static FrameTimeLog Open(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var log = new FrameTimeLog(new StreamWriter(full, false, new System.Text.UTF8Encoding(false), 1 << 16));
        // A run ended from outside (SIGTERM) still writes what it has.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => log.Flush();
        return log;
    }

    public void Write(in FrameTiming t, string scene)
    {
        var c = CultureInfo.InvariantCulture;
        m_writer.Write(t.Frame.ToString(c));
        m_writer.Write(',');
        m_writer.Write(t.TimeSeconds.ToString("0.0000", c));
        m_writer.Write(',');
        m_writer.Write(t.FrameMs.ToString("0.000", c));
        m_writer.Write(',');
        m_writer.Write(t.UpdateMs.ToString("0.000", c));
        m_writer.Write(',');
        m_writer.Write(t.RenderMs.ToString("0.000", c));
        m_writer.Write(',');
        m_writer.Write(t.PresentMs.ToString("0.000", c));
        m_writer.Write(',');
        // Scene names are ours, but keep the column parseable whatever they hold.
        m_writer.WriteLine(scene.Replace(',', ' '));
        // A run that is stopped from outside keeps all but the last couple of seconds.
        if (++m_unflushed >= FLUSH_EVERY_FRAMES) Flush();
    }

    public void Flush()
    {
        if (m_disposed) return;
        m_unflushed = 0;
        m_writer.Flush();
    }

    private bool m_disposed;

    public void Dispose()
    {
        m_disposed = true;
        m_writer.Dispose();
    }
}
