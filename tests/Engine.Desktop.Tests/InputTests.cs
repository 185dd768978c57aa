/*
 * Checks how Input turns device snapshots into held, pressed and released states. Each test hands
 * made-up InputFrame objects to Input.BeginFrame and queries the static Input class in between.
 * Pressed and released depend on the frame before, so the order and number of BeginFrame calls
 * decide the answers. Key repeat goes by the Time value in the frame, not by a real clock.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void Keys_report_held_pressed_and_released_frames()
    {
        // Space is down in frames 1 and 2 and up in 3 and 4, so it is pressed only in 1 and
        // released only in 3. Z overlaps it and must not change that.
        var frames = new[] { new[] { Key.Space }, new[] { Key.Space, Key.Z }, new[] { Key.Z }, Array.Empty<Key>() };
        var seen = new List<string>();
        foreach (var held in frames)
        {
            Input.BeginFrame(new InputFrame { HeldKeys = new HashSet<Key>(held) });
            seen.Add($"{Input.GetKey(Key.Space)}{Input.GetKeyDown(Key.Space)}{Input.GetKeyUp(Key.Space)}");
        }
        Assert.Equal(new[] { "TrueTrueFalse", "TrueFalseFalse", "FalseFalseTrue", "FalseFalseFalse" }, seen);
    }

    [Fact]
    public void Mouse_buttons_are_pointers_while_held_and_in_the_frame_they_are_released()
    {
        var at = new Vector2(10, 20);
        // A frame with the button up comes first, so that the next one is a press and not a
        // continued hold.
        Input.BeginFrame(new InputFrame { MousePosition = at });
        Assert.Empty(Input.Pointers);
        Input.BeginFrame(new InputFrame { MousePosition = at, MouseLeft = true, Touches = { new PointerState(4, Vector2.One, true) } });
        Assert.Equal(new[] { new PointerState(PointerState.MOUSE_LEFT, at, true), new PointerState(4, Vector2.One, true) }, Input.Pointers);
        Assert.True(Input.GetMouseButtonDown(0));
        // The release frame still lists the mouse pointer, with its last flag false; the frame
        // after that drops it.
        Input.BeginFrame(new InputFrame { MousePosition = at });
        Assert.Equal(new[] { new PointerState(PointerState.MOUSE_LEFT, at, false) }, Input.Pointers);
        Assert.True(Input.GetMouseButtonUp(0));
        Input.BeginFrame(new InputFrame { MousePosition = at });
        Assert.Empty(Input.Pointers);
    }

    [Fact]
    public void Gamepad_buttons_press_once_and_missing_pads_read_as_disconnected()
    {
        GamepadState Pad(params GamepadButton[] held) => new(1, true, new Vector2(0.5f, -1), Vector2.Zero, 0, 1, new HashSet<GamepadButton>(held));
        Input.BeginFrame(new InputFrame { Gamepads = { Pad(GamepadButton.A) } });
        Assert.True(Input.GetButtonDown(1, GamepadButton.A));
        Assert.Equal(new Vector2(0.5f, -1), Input.GetGamepad(1).LeftStick);
        // The same button held for a second frame is still held but no longer newly pressed.
        Input.BeginFrame(new InputFrame { Gamepads = { Pad(GamepadButton.A) } });
        Assert.True(Input.GetButton(1, GamepadButton.A) && !Input.GetButtonDown(1, GamepadButton.A));
        Assert.False(Input.GetGamepad(0).IsConnected);
    }

    [Fact]
    public void A_held_key_repeats_after_a_delay_at_a_steady_rate()
    {
        int repeats = 0;
        // Counting to 60 inclusive gives 61 frames, so the repeat due at exactly 1.0 s is
        // included.
        for (int frame = 0; frame <= 60; frame++) // one second at 60 frames a second
        {
            Input.BeginFrame(new InputFrame { HeldKeys = { Key.Left }, Time = frame / 60f });
            if (Input.GetKeyRepeat(Key.Left)) repeats++;
        }
        // The press, then one every 0.05 s from 0.45 s to 1.0 s: 12 more.
        Assert.Equal(1 + 12, repeats);
        Input.BeginFrame(new InputFrame { Time = 1.1f });
        Assert.False(Input.GetKeyRepeat(Key.Left));
    }
}
