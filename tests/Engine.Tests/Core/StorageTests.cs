/*
 * Checks the two kinds of stored data: settings read from JSON files under the content root, and
 * preferences kept in a file in the test's private data directory. WriteAsset puts a JSON file
 * where Resources looks for it and points the content root there, and the base class restores that
 * root afterwards. The preference tests work through PreferenceStore and look at the files it
 * leaves behind. Broken files matter as much as good ones here: settings fall back to defaults
 * with a log entry, and a damaged preference file is kept under another name.
 */
using Engine;

namespace Engine.Tests.Core;

public class StorageTests : EngineTestBase
{
    /// <summary>
    /// Private fields behind read-only properties, so a loaded value can get in only through the
    /// field itself. The initial values are the defaults expected when the JSON lacks a name or
    /// cannot be read.
    /// </summary>
    public class SampleSettings
    {
        private int m_winCoinAmount = 300;
        private string m_title = "default";
        public float Speed = 1f;
        public int WinCoinAmount => m_winCoinAmount;
        public string Title => m_title;
    }

    /// <summary>
    /// Writes content/Resources/Settings/&lt;name&gt;.json, which is loaded as
    /// "Settings/&lt;name&gt;" without the extension. Calling it again with the same name replaces
    /// the file, which some tests use to change an asset between loads.
    /// </summary>
    private string WriteAsset(string name, string json)
    {
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Settings"));
        File.WriteAllText(Path.Combine(root, "Resources", "Settings", name + ".json"), json);
        Application.ContentRoot = root;
        return root;
    }

    [Fact]
    public void Settings_asset_fills_private_fields_by_declared_name()
    {
        WriteAsset("SampleSettings", """{ "m_winCoinAmount": 500, "Speed": 2.5 }""");
        var s = Resources.LoadOrCreate<SampleSettings>("Settings/SampleSettings");
        Assert.Equal(500, s.WinCoinAmount);
        Assert.Equal(2.5f, s.Speed);
        // m_title is absent from the JSON, so the initial value of the field stays.
        Assert.Equal("default", s.Title);
    }

    /// <summary>
    /// There is no member with value 0, so a default Fruit differs from both named ones.
    /// </summary>
    public enum Fruit { Apple = 1, Pear = 2 }

    public class FruitSettings
    {
        public Fruit First;
        public List<Fruit> Basket = new();
    }

    [Fact]
    public void Enumerations_read_by_name_or_number_and_write_as_numbers()
    {
        // Names and numbers may be mixed in one list: 1 and "Apple" both give Fruit.Apple.
        WriteAsset("FruitSettings", """{ "First": "Pear", "Basket": [1, "Apple", "Pear"] }""");
        var s = Resources.LoadOrCreate<FruitSettings>("Settings/FruitSettings");
        Assert.Equal(Fruit.Pear, s.First);
        Assert.Equal(new[] { Fruit.Apple, Fruit.Apple, Fruit.Pear }, s.Basket);
        Assert.Contains("\"First\":2", JsonAssets.Serialize(s));
        // An unknown name leaves First at its default, 0. The same asset path is loaded a second
        // time, so this also needs the rewritten file to be read again.
        WriteAsset("FruitSettings", """{ "First": "Banana" }""");
        Assert.Equal(default, Resources.LoadOrCreate<FruitSettings>("Settings/FruitSettings").First);
    }

    [Fact]
    public void Malformed_or_missing_asset_logs_path_and_gives_defaults()
    {
        // Wrong in two ways: text where a number belongs, and no closing brace. Loading must not
        // throw but give the default 300 and log a message that contains the file name.
        WriteAsset("SampleSettings", """{ "m_winCoinAmount": "lots" """);
        var logs = new List<string>();
        void OnLog(LogLevel l, string m) => logs.Add(m);
        Debug.LogReceived += OnLog;
        try
        {
            var s = Resources.LoadOrCreate<SampleSettings>("Settings/SampleSettings");
            Assert.Equal(300, s.WinCoinAmount);
            Assert.Contains(logs, m => m.Contains("SampleSettings.json"));
            // Load returns null for a missing asset, whereas LoadOrCreate falls back to a default
            // object.
            Assert.Null(Resources.Load<SampleSettings>("Settings/Missing"));
        }
        finally { Debug.LogReceived -= OnLog; }
    }

    /// <summary>
    /// Warming up must not fix an asset's content: the file is changed to 700 after the warm-up,
    /// and the load has to return 700 and not 500. The time limits turn a warm-up that hangs into a
    /// failure.
    /// </summary>
    [Fact]
    public async Task A_warmed_up_asset_is_still_read_from_its_file_and_a_broken_one_warms_up_quietly_and_reports_on_load()
    {
        WriteAsset("SampleSettings", """{ "m_winCoinAmount": 500 }""");
        var logs = new List<string>();
        void OnLog(LogLevel l, string m) => logs.Add(m);
        Debug.LogReceived += OnLog;
        try
        {
            await Resources.WarmUpJson<SampleSettings>("Settings/SampleSettings").WaitAsync(TimeSpan.FromSeconds(10));
            WriteAsset("SampleSettings", """{ "m_winCoinAmount": 700 }""");
            Assert.Equal(700, Resources.LoadOrCreate<SampleSettings>("Settings/SampleSettings").WinCoinAmount);

            WriteAsset("SampleSettings", """{ "m_winCoinAmount": "lots" """);
            await Resources.WarmUpJson<SampleSettings>("Settings/SampleSettings").WaitAsync(TimeSpan.FromSeconds(10));
            await Resources.WarmUpJson<SampleSettings>("Settings/Missing").WaitAsync(TimeSpan.FromSeconds(10));
            // Checked before the load below, since it is the load that must report the broken
            // file. Neither the broken nor the missing asset may log during warm-up.
            Assert.Empty(logs);
            Assert.Equal(300, Resources.LoadOrCreate<SampleSettings>("Settings/SampleSettings").WinCoinAmount);
            Assert.Contains(logs, m => m.Contains("SampleSettings.json"));
        }
        finally { Debug.LogReceived -= OnLog; }
    }

    [Fact]
    public void Preferences_round_trip_by_kind_and_survive_reload()
    {
        PreferenceStore.SetString("name", "Yolk");
        PreferenceStore.SetInt("plays", 7);
        PreferenceStore.SetFloat("volume", 0.25f);
        // Save followed by Reload makes the values below come from the file and not from memory.
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.Equal("Yolk", PreferenceStore.GetString("name"));
        Assert.Equal(7, PreferenceStore.GetInt("plays"));
        Assert.Equal(0.25f, PreferenceStore.GetFloat("volume"));
        // A key read as another kind gives the default, as it does for a missing key.
        Assert.Equal(-1, PreferenceStore.GetInt("name", -1));
        Assert.Equal("none", PreferenceStore.GetString("missing", "none"));
    }

    /// <summary>
    /// Unreadable content counts as having no values, so the read gives 0. Saving then writes a new
    /// file under the usual name, while the old text survives unchanged in a file with a
    /// ".damaged-" suffix.
    /// </summary>
    [Fact]
    public void Damaged_preference_file_is_moved_aside_never_overwritten()
    {
        Directory.CreateDirectory(DataDir);
        var path = Path.Combine(DataDir, PreferenceStore.FILE_NAME);
        File.WriteAllText(path, "{ not json");
        Assert.Equal(0, PreferenceStore.GetInt("plays"));
        PreferenceStore.SetInt("plays", 1);
        PreferenceStore.Save();
        var aside = Directory.GetFiles(DataDir, PreferenceStore.FILE_NAME + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
        Assert.Contains("\"plays\"", File.ReadAllText(path));
    }

    /// <summary>
    /// Save is not called here: the frame itself must write the change. No .tmp file may remain in
    /// the directory afterwards.
    /// </summary>
    [Fact]
    public void Changes_are_flushed_at_the_end_of_the_frame()
    {
        PreferenceStore.SetInt("k", 3);
        Frame();
        var path = Path.Combine(DataDir, PreferenceStore.FILE_NAME);
        Assert.True(File.Exists(path));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }
}
