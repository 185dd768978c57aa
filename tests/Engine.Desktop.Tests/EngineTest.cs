using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>A fresh engine per test on a 1920x1080 screen with no input, and helpers to feed pointers and keys.</summary>
public abstract class EngineTest : EngineTestBase
{
    protected EngineTest()
    {
        Input.Clear();
        Screen.Width = 1920;
        Screen.Height = 1080;
    }

    /// <summary>Steps <paramref name="count"/> frames of 1/60 s (this family counts frames; <c>Frame()</c> is one).</summary>
    protected static void Frame(int count) => Frames(count);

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

    public override void Dispose()
    {
        base.Dispose();
        Input.Clear();
    }
}
