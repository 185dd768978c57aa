/*
 * Tests parsing of the runtime configuration: typed reads by key fall back to the caller's
 * default, and JSON of the wrong shape is rejected as a whole.
 */
using System.Text.Json;

namespace Orvane.Tests;

public class RuntimeConfigTests
{
    [Fact]
    public void ValuesReadByKeyWithDefaultsAndAQuotedNumberStillCounts()
    {
        var config = RuntimeConfig.Parse("""
            {"environment":"production","entries":{"MinimumVersion":"1.0.5","ServerStatus":"1","Latest":1.2,"Flag":true,"Odd":"x"}}
            """);
        Assert.Equal("production", config.EnvironmentId);
        Assert.Equal("1.0.5", config.GetString("MinimumVersion", ""));
        Assert.Equal(1, config.GetInt("ServerStatus", 0));
        // A JSON number can be read as a string and keeps its written form.
        Assert.Equal("1.2", config.GetString("Latest", ""));
        Assert.True(config.GetBool("Flag"));
        // The key exists but "x" is no number, so the default 7 is returned instead of an
        // exception.
        Assert.Equal(7, config.GetInt("Odd", 7));
        Assert.Equal(0, config.GetInt("Missing", 0));
        Assert.Equal("", config.GetString("Missing", ""));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("""{"entries":{}}""")]
    [InlineData("""{"environment":"p","entries":[]}""")]
    [InlineData("not json")]
    public void AnAnswerOfAnotherShapeIsRefused(string answer) =>
        Assert.ThrowsAny<JsonException>(() => RuntimeConfig.Parse(answer));
}
