/*
 * Checks the English and Japanese text assets against the LocaleStringKey enum, and the lookup
 * rules of LocaleStringSettings against small lists made in the test. LoadAsset deserialises a
 * language file straight from the repository, without touching the singleton. The singleton and
 * its language switch have a class of their own, because they work on static state that must be
 * unloaded afterwards.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

public class LocaleStringSettingsTests
{
    // The engine's asset options, so the test reads the files the way the game does.
    private static readonly JsonSerializerOptions s_options = Engine.JsonAssets.Options;

    // Placeholders each text must carry; every other key carries none.
    private static readonly Dictionary<LocaleStringKey, string[]> s_required = new()
    {
        [LocaleStringKey.LoadingMessage] = ["{0}"],
        [LocaleStringKey.PlayCountCondition] = ["{0}", "{1}"],
        [LocaleStringKey.WinCountCondition] = ["{0}", "{1}"],
        [LocaleStringKey.DownloadAmount] = ["{0}", "{1}"],
        [LocaleStringKey.AdvertRewardIn] = ["{0}"],
        [LocaleStringKey.PressAKey] = ["{0}"],
        [LocaleStringKey.PressAButton] = ["{0}"],
        [LocaleStringKey.BindingConflict] = ["{0}", "{1}"],
        [LocaleStringKey.BindingReserved] = ["{0}"],
        [LocaleStringKey.RaceTime] = ["{0}"],
        [LocaleStringKey.ProgressNotSaved] = ["{0}"],
        [LocaleStringKey.SaveReset] = ["{0}"],
        [LocaleStringKey.SaveReasonFolder] = ["{0}"],
        [LocaleStringKey.SaveReasonNoAccess] = ["{0}"],
    };

    /// <summary>
    /// Uses AssetPathFor to find the file, so a change to the naming of the assets is followed
    /// here. A missing file throws and fails the test.
    /// </summary>
    private static LocaleStringSettings LoadAsset(string language)
    {
        var path = RepoContent.PathOf("Resources", LocaleStringSettings.AssetPathFor(language) + ".json");
        var settings = JsonSerializer.Deserialize<LocaleStringSettings>(File.ReadAllText(path), s_options);
        Assert.NotNull(settings);
        return settings!;
    }

    /// <summary>
    /// Repeats are dropped and the rest sorted, so word order is free in each language: "{1} of
    /// {0}, {0}" gives {0}, {1}. The lists in s_required must therefore be in ascending order.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Distinct().Order().ToArray();

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void EveryKeyHasOneNonEmptyTextWithItsPlaceholders(string language)
    {
        var settings = LoadAsset(language);
        foreach (var key in Enum.GetValues<LocaleStringKey>())
        {
            // Counts the entries themselves, since Get returns the first of two duplicates and
            // would hide the second.
            var models = settings.Models.Where(m => m.Key == key).ToList();
            Assert.True(models.Count == 1, $"{language}: {key} has {models.Count} texts");
            var text = settings.Get(key);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: {key} is empty");
            var expected = s_required.TryGetValue(key, out var p) ? p : [];
            Assert.Equal(expected, Placeholders(text));
            // Must survive formatting with as many arguments as it needs.
            Assert.DoesNotContain("{", settings.Format(key, 3, 10));
        }
    }

    [Fact]
    public void LanguagesCarryTheSameKeys()
    {
        // Sorted before comparing, so the files may list their keys in different orders.
        // Duplicates are kept and would show up as a difference.
        var en = LoadAsset("en").Models.Select(m => m.Key).Order();
        var ja = LoadAsset("ja").Models.Select(m => m.Key).Order();
        Assert.Equal(en, ja);
    }

    [Fact]
    public void NoticeKeysShareNamesWithNoticeTypes()
    {
        // The two enums are tied by name, not by number: a new notice type needs a text key
        // spelled the same.
        foreach (var notice in Enum.GetNames<NoticeType>())
            Assert.True(Enum.TryParse<LocaleStringKey>(notice, out _), notice);
    }

    [Fact]
    public void LookupRules()
    {
        // Each entry stands for one rule: a duplicate key, an escaped line break, a normal format
        // and a malformed one. ForceUpdate is left out on purpose to test a missing key.
        var settings = new LocaleStringSettings(
        [
            new LocaleStringModel { Key = LocaleStringKey.Apply, Value = "first" },
            new LocaleStringModel { Key = LocaleStringKey.Apply, Value = "second" },
            new LocaleStringModel { Key = LocaleStringKey.Leave, Value = "two\\nlines" },
            new LocaleStringModel { Key = LocaleStringKey.PlayCountCondition, Value = "{0}/{1}" },
            new LocaleStringModel { Key = LocaleStringKey.WinCountCondition, Value = "broken {0" },
        ]);

        Assert.Equal("first", settings.Get(LocaleStringKey.Apply));
        // The stored value holds a backslash and the letter n as two characters, and Get turns
        // them into a real line break.
        Assert.Equal("two\nlines", settings.Get(LocaleStringKey.Leave));
        Assert.Equal("3/10", settings.Format(LocaleStringKey.PlayCountCondition, 3, 10));
        // A key without an entry reads as empty text, not as null or an exception.
        Assert.Equal("", settings.Get(LocaleStringKey.ForceUpdate));
        // The unclosed brace makes formatting impossible, and Format then hands back the raw text.
        // That is why a brace left in a formatted text shows a failure in the test of the assets.
        Assert.Equal("broken {0", settings.Format(LocaleStringKey.WinCountCondition, 1));
        Assert.Equal("Settings/LocaleStringSettings", settings.AssetPath());
    }

    [Fact]
    public void KeysParseFromNamesAndIntegers()
    {
        // A key may be written as a name or as its number, here 201 for ForceRestart. The entry
        // without a Value must read as empty text.
        var settings = JsonSerializer.Deserialize<LocaleStringSettings>(
            """{"m_models":[{"Key":"QuickPlay","Value":"a"},{"Key":201,"Value":"b"},{"Key":"Apply"}]}""", s_options)!;
        Assert.Equal("a", settings.Get(LocaleStringKey.QuickPlay));
        Assert.Equal("b", settings.Get(LocaleStringKey.ForceRestart));
        Assert.Equal("", settings.Get(LocaleStringKey.Apply));
    }
}

public class LocaleStringSingletonTests : IDisposable
{
    // Other tests point the content root elsewhere; this one reads the shipped assets.
    public LocaleStringSingletonTests() => Engine.Application.ContentRoot = RepoContent.Root;

    public void Dispose() => LocaleStringSettings.Unload();

    [Fact]
    public void TheSingletonReadsTheEnglishAssetAndCanSwitchLanguage()
    {
        // An earlier test may have left another language loaded, so the first read has to start
        // from nothing.
        LocaleStringSettings.Unload();
        Assert.Equal("Quick Play", LocaleStringSettings.I.Get(LocaleStringKey.QuickPlay));

        Assert.True(LocaleStringSettings.UseLanguage("ja"));
        Assert.Equal("クイックプレイ", LocaleStringSettings.I.Get(LocaleStringKey.QuickPlay));

        // An unknown language is refused with false and the loaded one stays, as the Japanese text
        // read next shows.
        Assert.False(LocaleStringSettings.UseLanguage("xx"));
        Assert.Equal("クイックプレイ", LocaleStringSettings.I.Get(LocaleStringKey.QuickPlay));
    }
}
