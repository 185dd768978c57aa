/*
 * Tests how Logger formats and filters lines according to the LoggerSettings in force. A line
 * passes only if the master switch and its filter are both on, and the settings supply its colour
 * and font size. The tests read the captured output by level. One test saves filter states to the
 * preference store, reloads it and lets a second settings object pick them up through Setup.
 */
using Engine;

namespace Orvane.Tests;

public class LoggerTests : FrameworkTestBase
{
    private static class Groups
    {
        public const int Network = 10;
        public const int Bundle = 11;
        /// <summary>
        /// Repeats the value of Network on purpose: AddFields keeps one name per number, and the
        /// expected result is the first one declared.
        /// </summary>
        public const int Alias = 10;
    }

    [Fact]
    public void Default_settings_log_everything_white_at_size_13_with_a_warning_per_call()
    {
        // No settings are installed here, so each call also writes the not-implemented warning,
        // which makes two for the two calls. A context string is added in brackets on a second
        // line.
        Logger.Log(5, "hello");
        Logger.LogError(6, "ctx", "bad");
        Assert.Equal(new[] { "<size=13><color=#FFFFFFFF>hello</color></size>\n" }, Lines(LogLevel.Info));
        Assert.Equal(new[] { "<size=13><color=#FFFFFFFF>bad</color></size>\n(ctx)" }, Lines(LogLevel.Error));
        Assert.Equal(2, Lines(LogLevel.Warning).Count(w => w == EmptyLoggerSettings.NOT_IMPLEMENTED_WARNING));
    }

    [Fact]
    public void Filters_switch_lines_on_and_colour_them_and_the_master_switch_silences_all()
    {
        // With the default size, the line carries no size tag; the expected output below has only
        // the colour tag.
        var settings = new LoggerSettings { FontSize = Logger.DEFAULT_SIZE };
        Logger.Init(settings);
        // A filter the settings do not know drops the line silently, without a warning.
        Logger.Log(1, "unknown filter");
        settings.SetInfo(new LoggerSettings.Info(1) { Color = Color.FromHex("#FF8000"), Enabled = true }, false);
        Logger.Log(1, "orange");
        Logger.LogError("plain error");   // default filter is off
        settings.SetEnabled(Logger.DefaultFilter, true, false);
        Logger.LogError("plain error");
        settings.OverrideEnabled = false;
        Logger.Log(1, "silenced");
        Assert.Equal(new[] { "<color=#FF8000FF>orange</color>\n" }, Lines(LogLevel.Info));
        Assert.Equal(new[] { "plain error\n" }, Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void Setup_silences_logging_and_applies_saved_filters_which_survive_a_restart()
    {
        var group = new LogGroupModel { LogGroup = "Core" };
        group.AddFields(typeof(Groups));
        Assert.Equal(new Dictionary<int, string> { [10] = "Network", [11] = "Bundle" }, group.Fields);

        var settings = new LoggerSettings();
        settings.GroupModels.Add(group);
        settings.SetEnabled(true, saveToCache: true);
        settings.SetInfo(new LoggerSettings.Info(11) { Color = Color.Red, Enabled = false }, true);

        // Reading the store again imitates a new run, so only values that were really saved can
        // reach the fresh settings.
        PreferenceStore.Reload();
        // The fresh settings know filter 10 alone, and as disabled. Setup must turn it on from the
        // saved state and add filter 11 with its colour, which gives two infos.
        var fresh = JsonAssets.Deserialize<LoggerSettings>("{\"m_infos\":[{\"m_filter\":10,\"Enabled\":false}]}")!;
        Assert.False(fresh.IsEnabled(10));
        fresh.Setup();
        Assert.Same(fresh, Logger.Setting);
        // Setup leaves the master switch off, so this line is dropped although filter 10 was saved
        // as enabled.
        Logger.Log(10, "quiet");
        Assert.Empty(Lines(LogLevel.Info));
        fresh.OverrideEnabled = true;
        Assert.True(fresh.IsEnabled(10));
        Assert.False(fresh.IsEnabled(11));
        Assert.Equal("#FF0000FF", fresh.GetColorHex(11));
        Assert.Equal(2, fresh.Infos.Count);
    }

    [Fact]
    public void The_settings_singleton_defaults_when_no_asset_exists()
    {
        Assert.Equal(14, LoggerSettings.I.GetFontSize());
        Assert.True(LoggerSettings.I.OverrideEnabled);
        Assert.False(LoggerSettings.I.IsEnabled(Logger.DefaultFilter));
    }
}
