/*
 * Checks how ServerOptions.Parse turns a command line into settings, without starting a server:
 * one test compares the values read from accepted arguments, the other the exception text for
 * refused ones.
 */
namespace Server.Tests;

public class ServerOptionsTests
{
    [Fact]
    public void OptionsAreReadInEitherFormAndDefaultsHoldOtherwise()
    {
        var defaults = ServerOptions.Parse(Array.Empty<string>());
        Assert.Equal((7777, "0.0.0.0", "local", 0.0), (defaults.Port, defaults.Address, defaults.Region, defaults.StatusSeconds));

        // The default is a marker value, distinct from the null that "off" gives in the next case.
        Assert.Equal(ServerOptions.USE_ROOM_PORT, defaults.HttpPort);
        Assert.EndsWith(Path.Combine("content", "Bundles"), defaults.ContentFolder);

        // Mixes "--name value" with "--name=value" in one call. Port 0 must be accepted, and "off"
        // must leave HttpPort null.
        var o = ServerOptions.Parse(new[] { "--port", "0", "--address=127.0.0.1", "--region", "eu", "--status", "2.5", "--http-port", "off" });
        Assert.Equal((0, "127.0.0.1", "eu", 2.5, (int?)null), (o.Port, o.Address, o.Region, o.StatusSeconds, o.HttpPort));

        // The game services keep their files in the data folder unless the configuration is named on its own.
        var data = ServerOptions.Parse(new[] { "--data-dir", "/srv/yolk" });
        Assert.Equal(("/srv/yolk/remote-config.json", "/srv/yolk/analytics.db"), (data.ConfigFile, data.AnalyticsDatabase));
        Assert.Equal("/etc/yolk.json", ServerOptions.Parse(new[] { "--data-dir", "/srv/yolk", "--config", "/etc/yolk.json" }).ConfigFile);
    }

    [Theory]
    [InlineData("--prot 80", "Unknown option '--prot'")]
    [InlineData("--port", "--port needs a value")]
    [InlineData("--port 65536", "--port expects a whole number from 0 to 65535")]
    [InlineData("--port -1", "--port expects a whole number")]
    [InlineData("--address ::1", "--address expects an IPv4 address")]
    [InlineData("--address localhost", "--address expects an IPv4 address")]
    [InlineData("--status NaN", "--status expects a number")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--http-port on", "--http-port expects a whole number")]
    [InlineData("--content-version ../1", "--content-version expects a plain folder name")]
    [InlineData("--content-rate -5", "--content-rate expects a whole number")]
    public void BadOptionsAreRefusedWithAReadableMessage(string line, string message)
    {
        // Splitting at spaces builds the argument array, so "--port -1" tests -1 as the option's
        // value and a lone "--port" has none. A case here cannot hold a value containing a space.
        var e = Assert.Throws<ArgumentException>(() => ServerOptions.Parse(line.Split(' ')));
        // Only part of the message has to match, so a case may give just its beginning.
        Assert.Contains(message, e.Message);
    }
}
