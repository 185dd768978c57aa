/*
 * Checks how the remote configuration is read from a file and served over HTTP. Each test starts a
 * ServiceHost, with or without a file, and asks for the configuration as a client would. The tests
 * then compare the entries, the status codes and the operator's log lines, and one of them
 * rewrites and deletes the file while the host runs.
 */
using System.Net;
using System.Text.Json;

namespace Server.Tests;

/// <summary>The remote configuration served over the real HTTP side from the operator's file.</summary>
public class RemoteConfigEndpointTests
{
    /// <summary>
    /// The comment inside the JSON must be tolerated. This is a raw string, so the file holds two
    /// backslashes, which JSON reads as one backslash followed by n, not as a line break.
    /// </summary>
    private const string CONFIG = """
        {
          // production's values
          "MinimumVersion": "1.0.5",
          "LatestVersion": "1.2.0",
          "ServerStatus": 0,
          "MaintenanceMsg": "Back soon\\nThanks",
          "Environments": { "0f8fad5b-d9cb-469f-a165-70867728950e": { "ServerStatus": 1 } }
        }
        """;

    /// <summary>
    /// ToString turns the number 0 and the text "0" into the same string, so a test that cares
    /// about the type has to look at ValueKind.
    /// </summary>
    private static Dictionary<string, string> Entries(JsonElement config) =>
        config.GetProperty("entries").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());

    [Fact]
    public void ProductionAndAnEnvironmentsOverridesAreServedAndAnUnknownEnvironmentGetsProduction()
    {
        using var host = new ServiceHost(CONFIG);

        var production = host.GetConfig();
        Assert.Equal("production", production.GetProperty("environment").GetString());
        Assert.Equal(new Dictionary<string, string> { ["MinimumVersion"] = "1.0.5", ["LatestVersion"] = "1.2.0", ["ServerStatus"] = "0", ["MaintenanceMsg"] = "Back soon\\nThanks" },
            Entries(production));
        Assert.Equal(JsonValueKind.Number, production.GetProperty("entries").GetProperty("ServerStatus").ValueKind);

        var development = host.GetConfig("?env=0f8fad5b-d9cb-469f-a165-70867728950e");
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", development.GetProperty("environment").GetString());
        // The environment overrides only ServerStatus; MinimumVersion still comes from production.
        Assert.Equal("1", Entries(development)["ServerStatus"]);
        Assert.Equal("1.0.5", Entries(development)["MinimumVersion"]);

        // A well-formed but unknown id falls back to production, while a malformed or repeated one
        // is an error.
        Assert.Equal("production", host.GetConfig("?env=another").GetProperty("environment").GetString());
        Assert.Equal(HttpStatusCode.BadRequest, host.Status("config?env=../x"));
        Assert.Equal(HttpStatusCode.BadRequest, host.Status("config?env=a&env=b"));
    }

    [Fact]
    public void AnEditWhileTheServerRunsIsServedAtOnceAndABrokenEditKeepsTheLastGoodConfiguration()
    {
        using var host = new ServiceHost(CONFIG);
        Assert.Equal("0", Entries(host.GetConfig())["ServerStatus"]);

        File.WriteAllText(host.ConfigPath, """{ "MinimumVersion": "2.0", "ServerStatus": 1, "MaintenanceMsg": "Upgrading" }""");
        // There is no wait after the write: the very next request must already see the new file.
        var edited = Entries(host.GetConfig());
        Assert.Equal(("2.0", "1", "Upgrading"), (edited["MinimumVersion"], edited["ServerStatus"], edited["MaintenanceMsg"]));
        // An edit replaces the whole configuration and is not merged into the old one.
        Assert.False(edited.ContainsKey("LatestVersion"));

        // Broken edits: the parser's message is logged, the last good values stay.
        foreach (var broken in new[] { """{ "ServerStatus": 2, """, """{ "ServerStatus": [2] }""", "[1, 2]", """{ "Environments": { "bad id!": {} } }""" })
        {
            // In turn: JSON that breaks off, a list as a value, a root that is not an object, and
            // an invalid environment id.
            File.WriteAllText(host.ConfigPath, broken);
            Assert.Equal(edited, Entries(host.GetConfig()));
        }
        string[] refused = host.Lines.Where(l => l.Contains("refused, the last good configuration stays")).ToArray();
        // The lower bound allows more than one line per broken edit; on failure the whole log is
        // shown.
        Assert.True(refused.Length >= 4, string.Join("\n", host.Lines));
        Assert.Contains(refused, l => l.Contains("LineNumber") || l.Contains("end of data"));
        Assert.Contains(refused, l => l.Contains("\"ServerStatus\" must be a text, a number or true/false"));
        Assert.Contains("configBadFiles=", host.Http.Status);

        // A file taken away ends its configuration: nothing is gated any more.
        File.Delete(host.ConfigPath);
        // A missing file is treated differently from a broken one: the last good values are
        // dropped.
        Assert.Empty(Entries(host.GetConfig()));
    }

    [Fact]
    public void WithoutAFileAnEmptyConfigurationIsServedAndTheOperatorIsTold()
    {
        using var host = new ServiceHost();
        Assert.Empty(Entries(host.GetConfig()));
        Assert.Contains(host.Lines, l => l.Contains("no remote configuration at"));
    }
}
