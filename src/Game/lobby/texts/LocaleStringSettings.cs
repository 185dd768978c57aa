using System.Globalization;
using System.Text.Json.Serialization;
using Orvane;

/// <summary>
/// Every text the game shows from code, looked up by <see cref="LocaleStringKey"/>.
/// The default asset ("Settings/LocaleStringSettings") is English; other languages are
/// sibling assets named by <see cref="AssetPathFor"/>.
/// </summary>
public sealed class LocaleStringSettings : SettingsSingleton<LocaleStringSettings>
{
    public const string ASSET_PATH = "Settings/LocaleStringSettings";
    public const string DEFAULT_LANGUAGE = "en";

    [JsonInclude]
    private List<LocaleStringModel> m_models = new();

    [JsonIgnore]
    public IReadOnlyList<LocaleStringModel> Models => m_models;

    public LocaleStringSettings() { }

    public LocaleStringSettings(IEnumerable<LocaleStringModel> models)
    {
        m_models = models.ToList();
    }

    public override string AssetPath() => ASSET_PATH;

    /// <summary>Switches <see cref="SettingsSingleton{T}.I"/> to another language's asset; a missing asset keeps the current texts.</summary>
    public static bool UseLanguage(string language)
    {
        var settings = Engine.Resources.Load<LocaleStringSettings>(AssetPathFor(language));
        if (settings == null)
        {
            Engine.Debug.LogWarning($"No localised texts for language '{language}'");
            return false;
        }
        Override(settings);
        return true;
    }

    /// <summary>"Settings/LocaleStringSettings" for English, "Settings/LocaleStringSettings_ja" for Japanese, and so on.</summary>
    public static string AssetPathFor(string language)
    {
        if (string.IsNullOrEmpty(language) || language == DEFAULT_LANGUAGE)
            return ASSET_PATH;
        if (!language.All(c => c is >= 'a' and <= 'z'))
            throw new ArgumentException($"Language code must be lower-case letters: '{language}'", nameof(language));
        return ASSET_PATH + "_" + language;
    }

    public string Get(LocaleStringKey key)
    {
        // A damaged asset can carry null entries or null texts; they count as missing.
        foreach (var model in m_models)
        {
            if (model != null && model.Key == key)
                return (model.Value ?? "").Replace("\\n", "\n");
        }
        return "";
    }

    /// <summary>
    /// Fills the text's {0}, {1}, ... with <paramref name="args"/>. A text with broken
    /// placeholders is returned unfilled rather than throwing in the middle of a screen.
    /// </summary>
    public string Format(LocaleStringKey key, params object[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
