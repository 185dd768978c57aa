/*
 * Drives an input field with simulated touches and typed characters and checks its text, caret and
 * events. The constructor builds the event system, canvas and field and steps one frame. A test
 * then calls Focus before Keys, because text typed without focus is dropped. m_ended collects what
 * OnEndEdit reports, which shows whether an edit has closed and with what value.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class InputFieldTests : EngineTest
{
    private readonly InputField m_field;
    private readonly List<string> m_ended = new();

    public InputFieldTests()
    {
        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas();
        m_field = UIBuilder.CreateInputField(canvas.Transform, "field", "hint", Vector2.Zero, new Vector2(400, 80), new Vector2(100, 100), Color.White, Color.Black);
        m_field.OnEndEdit.AddListener(m_ended.Add);
        Frame();
    }

    private void Focus()
    {
        // The field spans x 100 to 500 and y 100 to 180, so (300, 140) is its centre.
        Touch((0, new Vector2(300, 140), true));
        Touch((0, new Vector2(300, 140), false));
    }

    /// <summary>
    /// Keys missing from held count as released, so a call with none ends an earlier key press.
    /// </summary>
    private void Keys(string typed, params Key[] held)
    {
        Type(typed, held);
        m_field.ProcessKeys();
    }

    [Fact]
    public void Typing_needs_focus_and_a_press_elsewhere_ends_the_edit()
    {
        Keys("abc");
        Assert.Equal("", m_field.Value);
        Focus();
        Assert.True(m_field.IsFocused);
        Keys("héllo");
        Keys("\b\b");
        Keys("p!");
        Assert.Equal("hélp!", m_field.Value);
        Touch((0, new Vector2(1500, 900), true));
        Assert.False(m_field.IsFocused);
        Assert.Equal(new[] { "hélp!" }, m_ended);
    }

    [Fact]
    public void The_caret_moves_with_arrows_and_edits_happen_at_the_caret()
    {
        Focus();
        Keys("acd");
        Keys("", Key.Left);
        // Letting go of Left makes the next one a new press. The caret goes from 3 to 2 to 1, so b
        // lands between a and c.
        Keys("");
        Keys("", Key.Left);
        Keys("b");
        Assert.Equal("abcd", m_field.Value);
        Assert.Equal(2, m_field.CaretPosition);
        Keys("", Key.Home);
        // At caret 0 a backspace has nothing before it to remove, while the delete character that
        // follows takes the a after the caret.
        Keys("\b");
        Assert.Equal("abcd", m_field.Value);
        Keys("\u007f");
        Assert.Equal("bcd", m_field.Value);
        Keys("", Key.End);
        Keys("\b");
        Assert.Equal("bc", m_field.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit. Line breaks do not use up the limit: in the last row a and bcde
    /// make the five characters that stay.
    /// </summary>
    [Theory]
    [InlineData(3, "12345", "123")]
    [InlineData(0, "line one\nline two", "line oneline two")]
    [InlineData(5, "a\r\nbcdefg", "abcde")]
    public void Paste_drops_line_breaks_and_respects_the_length_limit(int limit, string clipboard, string expected)
    {
        m_field.CharacterLimit = limit;
        Application.Platform.Clipboard = clipboard;
        Focus();
        Keys("", Key.LeftControl, Key.V);
        Assert.Equal(expected, m_field.Value);
        Keys("zz");
        if (limit > 0) Assert.Equal(expected, m_field.Value);
    }

    [Fact]
    public void Enter_submits_and_leaves_the_field()
    {
        var submitted = new List<string>();
        m_field.OnSubmit.AddListener(submitted.Add);
        Focus();
        Keys("427\r");
        Assert.Equal(new[] { "427" }, submitted);
        Assert.False(m_field.IsFocused);
        Assert.Equal(new[] { "427" }, m_ended);
    }
}
