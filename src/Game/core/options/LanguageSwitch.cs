using Engine;

/// <summary>
/// Switches every text to another language while the game runs. The texts asked for from now on come from
/// that language's asset; the texts already on screen are turned over by key: a caption that reads exactly
/// the old language's text of a key gets the new language's text of that key. Texts that are filled in
/// (counters, names) are written again by their screens as they change.
/// </summary>
public static class LanguageSwitch
{
    private static string s_current = LocaleStringSettings.DEFAULT_LANGUAGE;

    static LanguageSwitch() => EngineLoop.Resetting += () =>
    {
        s_current = LocaleStringSettings.DEFAULT_LANGUAGE;
        Changed = null;
    };

    /// <summary>The language of the texts in use.</summary>
    public static string Current => s_current;

    /// <summary>Raised after a switch, for screens that fill texts in themselves.</summary>
    public static event Action? Changed;

    /// <summary>Switches to <paramref name="language"/>; a language whose texts are missing keeps the current one (logged).</summary>
    public static bool Use(string language)
    {
        if (language == s_current) return true;
        var before = LocaleStringSettings.I;
        if (!LocaleStringSettings.UseLanguage(language)) return false;
        s_current = language;
        Retranslate(before, LocaleStringSettings.I);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every text in the loaded scenes that shows a key's text of <paramref name="from"/> gets that key's text of <paramref name="to"/>.</summary>
    public static int Retranslate(LocaleStringSettings from, LocaleStringSettings to)
    {
        var byText = new Dictionary<string, LocaleStringKey>();
        foreach (var model in from.Models)
        {
            if (model is null) continue;
            string text = from.Get(model.Key);
            if (text.Length > 0) byText.TryAdd(text, model.Key);
        }
        int turned = 0;
        foreach (var label in GameObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (!byText.TryGetValue(label.Value, out var key)) continue;
            string next = to.Get(key);
            if (next.Length == 0 || next == label.Value) continue;
            label.Value = next;
            turned++;
        }
        return turned;
    }
}
