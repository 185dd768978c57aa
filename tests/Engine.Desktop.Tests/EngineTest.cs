using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>A fresh engine per test, the log captured, and helpers to feed pointers and keys.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly List<(LogLevel level, string message)> Log = new();
    private readonly Action<LogLevel, string> m_logHandler;

    protected EngineTest()
    {
        EngineLoop.Reset();
        Input.Clear();
        Screen.Width = 1920;
        Screen.Height = 1080;
        m_logHandler = (l, m) => { lock (Log) Log.Add((l, m)); };
        Debug.LogReceived += m_logHandler;
    }

    protected static void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(1f / 60f);
    }

    /// <summary>Feeds one frame of touches (id, screen position bottom-left, down) and runs the event system.</summary>
    protected static void Touch(params (int id, Vector2 pos, bool down)[] touches)
    {
        Input.BeginFrame(new InputFrame { Touches = touches.Select(t => new PointerState(t.id, t.pos, t.down)).ToList() });
        EventSystem.Current!.Process();
    }

    protected static void Type(string text, params Key[] held)
    {
        Input.BeginFrame(new InputFrame { TypedText = text, HeldKeys = new HashSet<Key>(held) });
    }

    protected bool Logged(string fragment) => Log.Any(l => l.message.Contains(fragment));

    public virtual void Dispose()
    {
        Debug.LogReceived -= m_logHandler;
        EngineLoop.Reset();
        Input.Clear();
    }
}
