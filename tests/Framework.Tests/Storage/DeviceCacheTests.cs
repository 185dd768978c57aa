/*
 * Checks DeviceCache, which keeps typed values as JSON text in PreferenceStore. Tests write
 * through one and read through the other, so both the stored text and the typed result are pinned.
 * Restart stands between writing and reading where a value must have reached the file. Text that
 * can't be parsed reads as the default, and a copy is kept under a damaged name beside the key.
 */
using Engine;

namespace Orvane.Tests;

public class DeviceCacheTests : StorageTestBase
{
    public class Record
    {
        public int PlayCount;
        public int WinCount;
        public int PlayTime;
    }

    private enum Animal { Alpace = 0, Chicken = 1 }

    [Fact]
    public void Missing_keys_read_as_the_type_default()
    {
        Assert.Equal(0, DeviceCache.Get<int>("none"));
        Assert.False(DeviceCache.Get<bool>("none"));
        Assert.Null(DeviceCache.Get<string>("none"));
        Assert.Null(DeviceCache.Get<Record>("none"));
        Assert.Equal(0, DeviceCache.GetInt("none"));
        Assert.True(DeviceCache.GetBool("none", true));
    }

    [Fact]
    public void Default_argument_applies_only_when_the_key_is_absent()
    {
        PreferenceStore.SetString("empty", "");

        Assert.Equal(7, DeviceCache.Get("absent", 7));
        // An empty string is a present key, so the argument 7 is ignored and int's own default
        // comes back.
        Assert.Equal(0, DeviceCache.Get("empty", 7));
    }

    [Fact]
    public void Values_are_stored_as_compact_json_and_reach_the_file_at_once()
    {
        DeviceCache.Set("count", 3);
        DeviceCache.Set("flag", true);
        DeviceCache.Set("name", "Egg \"7\"");
        DeviceCache.Set("record", new Record { PlayCount = 12, WinCount = 3 });
        DeviceCache.Set("map", new Dictionary<Animal, int> { [Animal.Alpace] = 2, [Animal.Chicken] = 0 });
        DeviceCache.SetBool("passed", true);

        // No save is called first, so what is found afterwards was written by the setters
        // themselves.
        Restart();

        Assert.Equal("3", PreferenceStore.GetString("count"));
        Assert.Equal("true", PreferenceStore.GetString("flag"));
        Assert.Equal("\"Egg \\u00227\\u0022\"", PreferenceStore.GetString("name"));
        Assert.Equal("{\"PlayCount\":12,\"WinCount\":3,\"PlayTime\":0}", PreferenceStore.GetString("record"));
        Assert.Equal("{\"Alpace\":2,\"Chicken\":0}", PreferenceStore.GetString("map"));
        Assert.Equal("Egg \"7\"", DeviceCache.Get<string>("name"));
        Assert.Equal(2, DeviceCache.Get<Dictionary<Animal, int>>("map")![Animal.Alpace]);
        // SetBool stores the integer 1, unlike Set with a bool, which stores the text "true" under
        // "flag".
        Assert.Equal(1, PreferenceStore.GetInt("passed"));
        Assert.True(DeviceCache.GetBool("passed", false));
    }

    [Fact]
    public void Keys_of_any_kind_use_their_text_form()
    {
        DeviceCache.Set(Animal.Chicken.ToString(), 5);

        // The enum key is turned into "Chicken", the same entry the string key above wrote.
        Assert.Equal(5, DeviceCache.Get<int, Animal>(Animal.Chicken));
        Assert.True(DeviceCache.Has("Chicken"));
        DeviceCache.DeleteKey("Chicken");
        Restart();
        Assert.False(DeviceCache.Has("Chicken"));
    }

    /// <summary>
    /// The cases are cut-off JSON, no JSON, JSON of the wrong shape, and a field of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayCount\":")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"PlayCount\":\"many\"}")]
    public void Unparsable_value_reads_as_default_and_its_text_is_kept(string text)
    {
        PreferenceStore.SetString("record", text);

        Assert.Null(DeviceCache.Get<Record>("record"));
        // The second read meets the same damaged text and must not copy it again: exactly one copy
        // is expected below.
        Assert.Null(DeviceCache.Get<Record>("record"));
        DeviceCache.Set("record", new Record { PlayCount = 1 });
        Restart();

        Assert.Equal(new[] { text }, DamagedCopies("record"));
        Assert.Equal(1, DeviceCache.Get<Record>("record")!.PlayCount);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("'record'"));
    }

    [Fact]
    public void A_different_damaged_value_gets_its_own_copy()
    {
        PreferenceStore.SetString("count", "x");
        DeviceCache.Get<int>("count");
        PreferenceStore.SetString("count", "y");
        DeviceCache.Get<int>("count");

        Assert.Equal(new[] { "x", "y" }, DamagedCopies("count").Order());
        // The trailing number is optional, since it appears when two copies fall in the same
        // millisecond and would share a name.
        Assert.All(PreferenceStore.Keys.Where(k => k != "count"), k => Assert.Matches(@"^count\.damaged-\d{8}-\d{6}-\d{3}(-\d+)?$", k));
    }

    /// <summary>The texts kept under the key's damaged names (the naming rule damaged files follow).</summary>
    private static string[] DamagedCopies(string key) =>
        PreferenceStore.Keys.Where(k => k.StartsWith(key + AtomicFile.DAMAGED_INFIX)).Select(k => PreferenceStore.GetString(k)).ToArray();
}
