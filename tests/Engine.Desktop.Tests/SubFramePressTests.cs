/*
 * Covers the way from SDL events to the engine's input, for presses too short to span a frame. The
 * key and click tests install the host's services, queue a press and its release together, and
 * step with PumpAndStep; the press must show in one frame and the release in the next. Other tests
 * go straight to the pieces below that: SdlEvents.ToKey, the pad button callback, and GamepadTaps,
 * which adds short taps to the pad states.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>Real SDL events through the real host: a press that goes down and up between two frames counts.</summary>
[Collection(GraphicsCollection.NAME)]
public sealed class SubFramePressTests(GraphicsFixture gfx) : EngineTest
{
    private const int SDLK_SPACE = 32, SDL_SCANCODE_SPACE = 44;

    /// <summary>Lets the host pump SDL's queue, then steps the loop (which reads the devices).</summary>
    private void PumpAndStep()
    {
        // The pump comes first, because a step before it would read the devices without the events
        // just queued.
        gfx.Host.RunOneFrame();
        Frame();
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_pressed_that_frame_and_released_the_next()
    {
        gfx.Host.InstallServices();
        // One step before the events gives a frame with the key up, against which the tap counts
        // as a new press.
        PumpAndStep();
        SdlEvents.PushKey(gfx.Host.Window.Handle, SDLK_SPACE, SDL_SCANCODE_SPACE, pressed: true);
        SdlEvents.PushKey(gfx.Host.Window.Handle, SDLK_SPACE, SDL_SCANCODE_SPACE, pressed: false);
        PumpAndStep();
        // The key reads as held although its release is already queued and pumped; the release is
        // put off to the next step.
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKey(Key.Space));
        PumpAndStep();
        Assert.True(Input.GetKeyUp(Key.Space));
        PumpAndStep();
        Assert.False(Input.GetKey(Key.Space) || Input.GetKeyUp(Key.Space));
    }

    /// <summary>
    /// Printable keys and Escape use their character code. The others are 0x4000_0000 plus the SDL
    /// scancode, so Right is scancode 0x4F.
    /// </summary>
    [Theory]
    [InlineData('a', Key.A)]
    [InlineData('z', Key.Z)]
    [InlineData('7', Key.D7)]
    [InlineData(0x4000_004F, Key.Right)]
    [InlineData(0x4000_0052, Key.Up)]
    [InlineData(0x4000_003A, Key.F1)]
    [InlineData(0x4000_0045, Key.F12)]
    [InlineData(0x4000_00E5, Key.RightShift)]
    [InlineData(27, Key.Escape)]
    public void SDL_key_codes_map_to_the_engine_keys(int sym, Key key) => Assert.Equal(key, SdlEvents.ToKey(sym));

    /// <summary>
    /// ToKey returns null for a code without an engine key, so a caller must handle that.
    /// </summary>
    [Theory]
    [InlineData(0x4000_0046)] // print screen
    [InlineData('~')]
    public void Keys_the_engine_does_not_name_are_ignored(int sym) => Assert.Null(SdlEvents.ToKey(sym));

    [Fact]
    public void A_click_within_one_frame_presses_and_clicks_a_button()
    {
        gfx.Host.InstallServices();
        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas();
        // The button covers the whole screen, wherever the offscreen driver puts the pointer.
        var button = UIBuilder.CreateButton(canvas.Transform, "all", "", Vector2.Zero, new Vector2(20000, 20000), new Vector2(-5000, -5000), Color.White, Color.Black);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        PumpAndStep();
        SdlEvents.PushMouseButton(0, pressed: true, 10, 10);
        SdlEvents.PushMouseButton(0, pressed: false, 10, 10);
        PumpAndStep();
        Assert.True(Input.GetMouseButtonDown(0));
        PumpAndStep();
        Assert.True(Input.GetMouseButtonUp(0));
        // The press and release make one click between them, not one each.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_controller_button_press_is_seen_as_it_is_queued_with_its_controller()
    {
        var seen = new List<(int Which, GamepadButton Button)>();
        // The callback is for presses only, so of the four events queued below the release is not
        // reported, and neither is button 5.
        using var events = new SdlEvents((_, _) => { }, onPadButtonDown: (which, button) => seen.Add((which, button)));
        SdlEvents.PushPadButton(9, 0, pressed: true);
        SdlEvents.PushPadButton(9, 0, pressed: false);
        SdlEvents.PushPadButton(4, 14, pressed: true);
        SdlEvents.PushPadButton(4, 5, pressed: true); // the guide button is the system's
        gfx.Host.RunOneFrame();
        Assert.Equal(new[] { (9, GamepadButton.A), (4, GamepadButton.DPadRight) }, seen);
    }

    /// <summary>
    /// A connected pad with only the given buttons held and its other values at zero.
    /// </summary>
    private static GamepadState Pad(int index, params GamepadButton[] held) =>
        new(index, true, Vector2.Zero, Vector2.Zero, 0, 0, new HashSet<GamepadButton>(held));

    [Fact]
    public void Tapped_pad_buttons_are_held_for_one_frame_on_the_pads_in_connection_order()
    {
        // Controller ids are matched to pads in ascending order, whatever order the taps or pads
        // come in: 3 goes to pad 0, 7 to pad 1, and 12 finds no pad. B joins the X already held on
        // pad 1.
        var taps = new GamepadTaps();
        taps.Add(7, GamepadButton.B);
        taps.Add(3, GamepadButton.A);
        taps.Add(12, GamepadButton.Start); // a third controller with no third pad: nowhere to go
        var pads = taps.HoldOn(new List<GamepadState> { Pad(1, GamepadButton.X), Pad(0) });

        Assert.Equal(new[] { GamepadButton.B, GamepadButton.X }, pads.Single(p => p.Index == 1).Held.Order());
        Assert.Equal(new[] { GamepadButton.A }, pads.Single(p => p.Index == 0).Held);

        // The first HoldOn used up the taps, the unplaced one included, so nothing is held now. An
        // empty pad list is accepted too.
        var next = taps.HoldOn(new List<GamepadState> { Pad(0) });
        Assert.Empty(next.Single().Held);
        Assert.Empty(taps.HoldOn(new List<GamepadState>()));
    }
}
