using System.Globalization;
using Engine;
using Orvane;

/// <summary>
/// The player's own options, kept in the preference store and applied at once: the music and effect
/// volumes, the language (English or Japanese; until the player picks one it follows the system's), full
/// screen, and the keys and gamepad buttons of the racer's actions. A stored value that is out of range or
/// damaged falls back to its default with one log line; nothing here throws at the caller.
/// </summary>
public sealed class PlayerOptions : Singleton<PlayerOptions>
{
    public const string KEY_MUSIC_VOLUME = "Options.MusicVolume";
    public const string KEY_EFFECT_VOLUME = "Options.EffectVolume";
    public const string KEY_LANGUAGE = "Options.Language";
    public const string KEY_FULL_SCREEN = "Options.FullScreen";
    public const string KEY_KEYS = "Options.Keys";
    public const string KEY_PAD = "Options.Pad";
    public const float DEFAULT_VOLUME = 1f;
    /// <summary>The languages the texts come in, in the order the options screen offers them.</summary>
    public static readonly string[] LANGUAGES = { "en", "ja" };

    private float m_musicVolume;
    private float m_effectVolume;
    private string? m_language;
    private RacerKeyBindings m_keys;
    private RacerPadBindings m_pad;

    private PlayerOptions()
    {
        m_musicVolume = ReadVolume(KEY_MUSIC_VOLUME);
        m_effectVolume = ReadVolume(KEY_EFFECT_VOLUME);
        m_language = ReadLanguage();
        m_keys = ReadBindings(KEY_KEYS, RacerKeyBindings.Player, names => new RacerKeyBindings(names.Select(Enum.Parse<Key>).ToArray()));
        m_pad = ReadBindings(KEY_PAD, RacerPadBindings.Default, names => new RacerPadBindings(names.Select(Enum.Parse<GamepadButton>).ToArray()));
        Screen.FullScreenChanged += RememberFullScreen;
    }

    /// <summary>Raised after any option changed (and was applied).</summary>
    public event Action? Changed;

    public float MusicVolume => m_musicVolume;
    public float EffectVolume => m_effectVolume;
    public RacerKeyBindings Keys => m_keys;
    public RacerPadBindings Pad => m_pad;
    public bool FullScreen => PreferenceStore.GetInt(KEY_FULL_SCREEN) == 1;
    /// <summary>The language the player picked, or the system's when none was picked.</summary>
    public string Language => m_language ?? SystemLanguage();
    /// <summary>Whether the player picked the language (otherwise it follows the system's).</summary>
    public bool LanguageChosen => m_language is not null;

    /// <summary>Puts every option into effect: volumes, texts, the window (at start-up).</summary>
    public void ApplyAll()
    {
        AudioListener.SetChannelVolume(AudioChannel.Music, m_musicVolume);
        AudioListener.SetChannelVolume(AudioChannel.Effects, m_effectVolume);
        LanguageSwitch.Use(Language);
        if (FullScreen) Screen.RequestFullScreen(true);
    }

    public void SetMusicVolume(float volume)
    {
        m_musicVolume = ClampVolume(volume);
        PreferenceStore.SetFloat(KEY_MUSIC_VOLUME, m_musicVolume);
        AudioListener.SetChannelVolume(AudioChannel.Music, m_musicVolume);
        Changed?.Invoke();
    }

    public void SetEffectVolume(float volume)
    {
        m_effectVolume = ClampVolume(volume);
        PreferenceStore.SetFloat(KEY_EFFECT_VOLUME, m_effectVolume);
        AudioListener.SetChannelVolume(AudioChannel.Effects, m_effectVolume);
        Changed?.Invoke();
    }

    /// <summary>Switches every text to the language; false (and nothing changed) for a language the texts do not come in.</summary>
    public bool SetLanguage(string language)
    {
        if (!LANGUAGES.Contains(language)) return false;
        m_language = language;
        PreferenceStore.SetString(KEY_LANGUAGE, language);
        LanguageSwitch.Use(language);
        Changed?.Invoke();
        return true;
    }

    public void SetFullScreen(bool fullScreen)
    {
        PreferenceStore.SetInt(KEY_FULL_SCREEN, fullScreen ? 1 : 0);
        Screen.RequestFullScreen(fullScreen);
        Changed?.Invoke();
    }

    /// <summary>Binds the key to the action unless another action holds it or the game keeps it; the answer says which.</summary>
    public RebindCheck RebindKey(RacerAction action, Key key)
    {
        var check = m_keys.Check(action, key);
        if (check.Outcome != RebindOutcome.Free) return check;
        m_keys = m_keys.With(action, key);
        PreferenceStore.SetString(KEY_KEYS, Join(m_keys.Buttons));
        Changed?.Invoke();
        return check;
    }

    /// <summary>The same for a gamepad button.</summary>
    public RebindCheck RebindPad(RacerAction action, GamepadButton button)
    {
        var check = m_pad.Check(action, button);
        if (check.Outcome != RebindOutcome.Free) return check;
        m_pad = m_pad.With(action, button);
        PreferenceStore.SetString(KEY_PAD, Join(m_pad.Buttons));
        Changed?.Invoke();
        return check;
    }

    /// <summary>The keys and buttons back as the game ships them.</summary>
    public void ResetBindings()
    {
        m_keys = RacerKeyBindings.Player;
        m_pad = RacerPadBindings.Default;
        PreferenceStore.DeleteKey(KEY_KEYS);
        PreferenceStore.DeleteKey(KEY_PAD);
        Changed?.Invoke();
    }

    /// <summary>"ja" when the system speaks Japanese, otherwise English.</summary>
    public static string SystemLanguage()
    {
        string system = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return LANGUAGES.Contains(system) ? system : LocaleStringSettings.DEFAULT_LANGUAGE;
    }

    // F11 and Alt+Enter change the window too: remember what the player last chose, however they chose it.
    private void RememberFullScreen(bool fullScreen)
    {
        if (FullScreen == fullScreen) return;
        PreferenceStore.SetInt(KEY_FULL_SCREEN, fullScreen ? 1 : 0);
        Changed?.Invoke();
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static float ReadVolume(string key)
    {
        if (!PreferenceStore.HasKey(key)) return DEFAULT_VOLUME;
        float stored = PreferenceStore.GetFloat(key, float.NaN);
        if (float.IsFinite(stored) && stored is >= 0f and <= 1f) return stored;
        Debug.LogWarning($"The stored {key} is not a volume from 0 to 1; using {DEFAULT_VOLUME}");
        return DEFAULT_VOLUME;
    }

    private static string? ReadLanguage()
    {
        if (!PreferenceStore.HasKey(KEY_LANGUAGE)) return null;
        string stored = PreferenceStore.GetString(KEY_LANGUAGE);
        if (LANGUAGES.Contains(stored)) return stored;
        Debug.LogWarning($"The stored language '{stored}' is not one the texts come in; following the system's");
        return null;
    }

    /// <summary>Stored bindings name one button per action by its name; anything else gives the defaults (logged).</summary>
    private static T ReadBindings<T>(string key, T defaults, Func<string[], T> create)
    {
        if (!PreferenceStore.HasKey(key)) return defaults;
        string stored = PreferenceStore.GetString(key);
        try
        {
            var names = stored.Split(',');
            if (names.Any(n => n.Length == 0 || !char.IsLetter(n[0]))) throw new ArgumentException("a name is missing or a number");
            return create(names);
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning($"The stored {key} '{stored}' cannot be used ({e.Message}); the default controls apply");
            return defaults;
        }
    }

    private static string Join<TButton>(IReadOnlyList<TButton> buttons) where TButton : struct, Enum => string.Join(",", buttons);
}
