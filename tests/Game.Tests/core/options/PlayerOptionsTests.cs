/*
 * Tests the player's bindings, volumes and language: changes are checked before they are stored,
 * survive a restart, and reach input, audio and text. The options tests work through the
 * PlayerOptions.I singleton, and Restart plays the part of a new process by saving, resetting the
 * engine and reloading the preferences, so PreferenceStore carries the state across. The gamepad
 * tests need no options or store: they hand made-up device states to
 * PlayerInputController.ReadGamepad and merge two intents with Combine.
 */
using Engine;
using Orvane;

public class PlayerOptionsTests : GameTestBase
{
    /// <summary>
    /// Looked up again on each use, so after Restart the tests read whatever PlayerOptions.I
    /// returns then, not a reference kept from before the reset.
    /// </summary>
    private static PlayerOptions Options => PlayerOptions.I;

    /// <summary>A new process on the same data directory: what was written is all that is left.</summary>
    private static void Restart()
    {
        // The save has to come before the reload, or the values a test has just set would not be
        // there to read back.
        PreferenceStore.Save();
        EngineLoop.Reset();
        PreferenceStore.Reload();
    }

    /// <summary>
    /// Each row is one attempt starting from the default bindings. The last column names the action
    /// that already holds the key and is null unless the outcome is Conflict: Jump asking for Space
    /// is refused because Punch has it, while Jump asking for Up is Unchanged because Up is its own
    /// key already.
    /// </summary>
    public static TheoryData<RacerAction, Key, RebindOutcome, RacerAction?> KeyRebinds => new()
    {
        { RacerAction.Jump, Key.Space, RebindOutcome.Conflict, RacerAction.Punch },
        { RacerAction.Left, Key.Right, RebindOutcome.Conflict, RacerAction.Right },
        { RacerAction.Jump, Key.Escape, RebindOutcome.Reserved, null },
        { RacerAction.Dash, Key.F11, RebindOutcome.Reserved, null },
        { RacerAction.Squat, Key.LeftAlt, RebindOutcome.Reserved, null },
        { RacerAction.Jump, Key.Up, RebindOutcome.Unchanged, null },
        { RacerAction.Jump, Key.W, RebindOutcome.Free, null },
    };

    [Theory]
    [MemberData(nameof(KeyRebinds))]
    public void A_key_held_by_another_action_or_kept_by_the_game_is_refused_and_changes_nothing(RacerAction action, Key key, RebindOutcome outcome, RacerAction? heldBy)
    {
        // Copied, so the comparison after the attempt is against the old bindings even if the
        // array is edited in place.
        var before = Options.Keys.Buttons.ToArray();
        var check = Options.RebindKey(action, key);

        Assert.Equal(outcome, check.Outcome);
        Assert.Equal(heldBy, check.HeldBy);
        if (outcome == RebindOutcome.Free)
        {
            Assert.Equal(key, Options.Keys.Of(action));
            Assert.True(PreferenceStore.HasKey(PlayerOptions.KEY_KEYS));
        }
        else
        {
            Assert.Equal(before, Options.Keys.Buttons);
            // The test relies on starting without stored keys: the entry can then exist only if
            // this attempt wrote it, so both a refusal and an unchanged key must skip the save.
            Assert.False(PreferenceStore.HasKey(PlayerOptions.KEY_KEYS));
        }
        // Whatever was asked, no key ends up giving two actions.
        Assert.Equal(RacerBindings<Key>.ACTIONS.Length, Options.Keys.Buttons.Distinct().Count());
    }

    [Theory]
    [InlineData(RacerAction.Punch, GamepadButton.A, RebindOutcome.Conflict)]
    [InlineData(RacerAction.Jump, GamepadButton.Start, RebindOutcome.Reserved)]
    [InlineData(RacerAction.Dash, GamepadButton.RightShoulder, RebindOutcome.Free)]
    public void Gamepad_buttons_follow_the_same_rule(RacerAction action, GamepadButton button, RebindOutcome outcome)
    {
        var check = Options.RebindPad(action, button);
        Assert.Equal(outcome, check.Outcome);
        // After a refusal the action keeps its default button. Punch asking for A conflicts
        // because Jump holds A by default, and Punch stays where it was.
        Assert.Equal(outcome == RebindOutcome.Free ? button : RacerPadBindings.Default.Of(action), Options.Pad.Of(action));
    }

    [Fact]
    public void Bindings_volumes_and_language_survive_a_restart_and_the_racer_reads_the_new_keys()
    {
        Options.SetMusicVolume(0.25f);
        Options.SetEffectVolume(0.6f);
        Assert.Equal(RebindOutcome.Free, Options.RebindKey(RacerAction.Jump, Key.W).Outcome);
        Assert.Equal(RebindOutcome.Free, Options.RebindKey(RacerAction.Punch, Key.J).Outcome);
        Assert.Equal(RebindOutcome.Free, Options.RebindPad(RacerAction.Dash, GamepadButton.RightShoulder).Outcome);
        Assert.True(Options.SetLanguage("ja"));

        Restart();
        Assert.Equal(0.25f, Options.MusicVolume);
        Assert.Equal(0.6f, Options.EffectVolume);
        Assert.Equal(Key.W, Options.Keys.Of(RacerAction.Jump));
        Assert.Equal(Key.J, Options.Keys.Of(RacerAction.Punch));
        // Left was not rebound, so its default must come back together with the changed keys.
        Assert.Equal(Key.Left, Options.Keys.Of(RacerAction.Left));
        Assert.Equal(GamepadButton.RightShoulder, Options.Pad.Of(RacerAction.Dash));
        Assert.Equal("ja", Options.Language);

        // The checks above read the options themselves. Those below read the audio channels and
        // the language switch, which ApplyAll has to bring in line with the loaded values.
        Options.ApplyAll();
        Assert.Equal(0.25f, AudioListener.GetChannelVolume(AudioChannel.Music));
        Assert.Equal(0.6f, AudioListener.GetChannelVolume(AudioChannel.Effects));
        Assert.Equal("ja", LanguageSwitch.Current);
        // The expected text is loaded straight from the Japanese asset, so the test holds no
        // translation that could go stale.
        Assert.Equal(Resources.Load<LocaleStringSettings>(LocaleStringSettings.AssetPathFor("ja"))!.Get(LocaleStringKey.QuickPlay),
            LocaleStringSettings.I.Get(LocaleStringKey.QuickPlay));

        var input = new GameObject("racer").AddComponent<PlayerInputController>();
        var keys = new FakeKeyboard();
        keys.Press(Key.W);
        keys.Press(Key.J);
        var intent = input.ReadKeyboard(keys);
        Assert.True(intent.Jump);
        Assert.True(intent.Punch);
        // The former keys of Jump and Punch must now do nothing, since a rebind replaces the key
        // and does not add a second one.
        keys.Pressed.Clear();
        keys.Press(Key.Up);
        keys.Press(Key.Space);
        Assert.Equal(RacerIntent.None, input.ReadKeyboard(keys));

        // The second restart shows that the reset itself is stored. The music volume must outlive
        // it, because only the controls go back to their defaults.
        Options.ResetBindings();
        Restart();
        Assert.Equal(RacerKeyBindings.Player.Buttons, Options.Keys.Buttons);
        Assert.Equal(0.25f, Options.MusicVolume);
    }

    /// <summary>
    /// The rows hold a repeated key, a reserved key, five entries where there are six actions, an
    /// unknown name, numbers in place of names, and one button for everything. A single bad entry
    /// discards the whole list: the row ending in Banana yields all the defaults, not five stored
    /// keys and one default.
    /// </summary>
    [Theory]
    [InlineData(PlayerOptions.KEY_KEYS, "Left,Left,Up,Down,Space,Z")]
    [InlineData(PlayerOptions.KEY_KEYS, "Escape,Right,Up,Down,Space,Z")]
    [InlineData(PlayerOptions.KEY_KEYS, "Left,Right,Up,Down,Space")]
    [InlineData(PlayerOptions.KEY_KEYS, "Left,Right,Up,Down,Space,Banana")]
    [InlineData(PlayerOptions.KEY_KEYS, "37,39,38,40,32,90")]
    [InlineData(PlayerOptions.KEY_PAD, "A,A,A,A,A,A")]
    public void Damaged_stored_controls_give_the_defaults_with_one_warning(string key, string stored)
    {
        PreferenceStore.SetString(key, stored);
        Restart();
        Assert.Equal(RacerKeyBindings.Player.Buttons, Options.Keys.Buttons);
        Assert.Equal(RacerPadBindings.Default.Buttons, Options.Pad.Buttons);
        // Keys and pad are both read after the restart, but only the damaged entry may be
        // reported, and only once.
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains(key));
    }

    /// <summary>
    /// A stored volume out of range is replaced by the default, whereas the setter clamps. NaN has
    /// its own row because every ordered comparison with it is false, so a check for below 0 or
    /// above 1 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_stored_volume_out_of_range_is_not_used(float stored)
    {
        PreferenceStore.SetFloat(PlayerOptions.KEY_MUSIC_VOLUME, stored);
        Restart();
        Assert.Equal(PlayerOptions.DEFAULT_VOLUME, Options.MusicVolume);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains(PlayerOptions.KEY_MUSIC_VOLUME));
    }

    [Fact]
    public void Volumes_apply_at_once_to_what_is_playing_and_are_clamped()
    {
        var backend = new RecordingAudioBackend();
        AudioDevice.Backend = backend;
        try
        {
            // The clip has 176,400 samples at 44,100 a second, so it cannot run out during the few
            // frames of this test.
            var clip = AudioClip.FromSamples("tone", new float[44100 * 4], 44100);
            AudioManager.I!.PlayMusic(clip, loop: true, delay: 0f);
            AudioManager.I.PlaySound(clip);
            Frames(2);
            // Voices are recorded in the order they are created, so starting the music before the
            // sound is what makes index 0 the music.
            var (music, sound) = (backend.Voices[0], backend.Voices[1]);
            Assert.Equal(1f, music.Volume);

            Options.SetMusicVolume(0.25f);
            Options.SetEffectVolume(7f);
            // A frame has to run before the voices are read again. The effect volume of 7 must
            // arrive as 1.
            Frame();
            Assert.Equal(0.25f, music.Volume, 4);
            Assert.Equal(1f, sound.Volume, 4);
            Assert.Equal(1f, Options.EffectVolume);

            Options.SetEffectVolume(0f);
            Frame();
            Assert.Equal(0f, sound.Volume);
            Assert.Equal(0.25f, music.Volume, 4);
        }
        finally
        {
            // The backend is static, so it is replaced even when an assertion fails; otherwise
            // later tests would play into this recorder.
            AudioDevice.Backend = new SilentAudioBackend();
        }
    }

    /// <summary>
    /// Keeps every voice it hands out, so a test can read the volume that reached the device.
    /// </summary>
    private sealed class RecordingAudioBackend : IAudioBackend
    {
        public readonly List<Voice> Voices = new();
        public bool IsSilent => false;

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var voice = new Voice();
            Voices.Add(voice);
            return voice;
        }

        public sealed class Voice : IAudioVoice
        {
            public float Volume { get; set; } = 1f;
            public bool Loop { get; set; }
            public bool IsPlaying { get; private set; }
            public void Play() => IsPlaying = true;
            public void Stop() => IsPlaying = false;
            public void Pause() { }
            public void Resume() { }
            public void Dispose() { }
        }
    }
}

public class GamepadReadingTests
{
    public sealed class Pad : IGamepadDevice
    {
        public bool IsConnected { get; init; } = true;
        public System.Numerics.Vector2 LeftStick { get; init; }
        public HashSet<GamepadButton> Held { get; init; } = new();
        public HashSet<GamepadButton> Pressed { get; init; } = new();
        /// <summary>
        /// A button pressed in this frame also counts as held, so a row needs to list it in one set
        /// only.
        /// </summary>
        public bool IsHeld(GamepadButton button) => Held.Contains(button) || Pressed.Contains(button);
        public bool WasPressed(GamepadButton button) => Pressed.Contains(button);
    }

    /// <summary>
    /// A stick at 0.8 passes through as 0.8, while 0.2 falls in the dead zone and gives nothing.
    /// Squatting wins over running and jumping: d-pad right and down with A pressed gives movement
    /// 0 and no Jump.
    /// </summary>
    public static TheoryData<string, Pad, RacerIntent> Readings => new()
    {
        { "stick right", new Pad { LeftStick = new(0.8f, 0.1f) }, new RacerIntent(0.8f) },
        { "stick in its dead zone", new Pad { LeftStick = new(0.2f, 0.1f) }, RacerIntent.None },
        { "stick straight up does nothing", new Pad { LeftStick = new(0.1f, 0.9f) }, RacerIntent.None },
        { "stick down squats and drops through", new Pad { LeftStick = new(0.2f, -0.9f) }, new RacerIntent(0f, Squat: true, DropThrough: true) },
        { "d-pad left with a jump", new Pad { Held = { GamepadButton.DPadLeft }, Pressed = { GamepadButton.A } }, new RacerIntent(-1f, Jump: true) },
        { "d-pad wins over the stick", new Pad { LeftStick = new(-0.9f, 0f), Held = { GamepadButton.DPadRight } }, new RacerIntent(1f) },
        { "a squat stops the run and the jump", new Pad { Held = { GamepadButton.DPadRight, GamepadButton.DPadDown }, Pressed = { GamepadButton.A } },
            new RacerIntent(0f, Squat: true, DropThrough: true) },
        { "punch and dash presses", new Pad { Pressed = { GamepadButton.X, GamepadButton.B } }, new RacerIntent(0f, Punch: true, Dash: true) },
        { "held punch is not a press", new Pad { Held = { GamepadButton.X } }, RacerIntent.None },
        { "no pad", new Pad { IsConnected = false, Pressed = { GamepadButton.A } }, RacerIntent.None },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void The_gamepad_reads_like_the_on_screen_controls(string what, Pad pad, RacerIntent expected)
    {
        var intent = PlayerInputController.ReadGamepad(pad, RacerPadBindings.Default);
        Assert.True(expected == intent, $"{what}: {intent}");
    }

    [Fact]
    public void Keyboard_and_gamepad_together_keep_either_press_and_a_squat_from_either()
    {
        var keys = new RacerIntent(1f, Punch: true);
        // With both devices moving, the keyboard's 1 wins over the pad's -1, while Jump from one
        // and Punch from the other are both kept.
        Assert.Equal(new RacerIntent(1f, Jump: true, Punch: true), PlayerInputController.Combine(keys, new RacerIntent(-1f, Jump: true)));
        Assert.Equal(new RacerIntent(-0.5f, Dash: true), PlayerInputController.Combine(RacerIntent.None, new RacerIntent(-0.5f, Dash: true)));
        // The pad's squat cancels the keyboard's run and its Jump, but Punch still gets through.
        Assert.Equal(new RacerIntent(0f, Squat: true, DropThrough: true, Punch: true),
            PlayerInputController.Combine(keys with { Jump = true }, new RacerIntent(0f, Squat: true, DropThrough: true)));
    }
}
