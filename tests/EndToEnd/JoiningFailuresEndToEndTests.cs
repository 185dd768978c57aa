using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>What goes wrong on the way in: a wrong code, bad names and codes, a server that does not answer or goes away.</summary>
public class JoiningFailuresEndToEndTests(ITestOutputHelper output) : GameClientsTest(output)
{
    [Fact]
    public void AWrongCodeIsExplainedAndTheClientStaysHome()
    {
        string server = $"127.0.0.1:{StartServer()}";
        var client = Client("A", server, "passed,play,join=999,wait=3,quit");
        Assert.Equal("INFO " + English("RoomNotFound"), client.WaitFor("INFO ", START_MS).Line);
        AssertExits(client);
        Assert.DoesNotContain("ROOM code=", client.Output);
        Assert.DoesNotContain("SCENE Play", client.Output);
        var screens = client.Output.Split('\n').Where(l => l.StartsWith("SCREEN ", StringComparison.Ordinal)).ToList();
        Assert.Equal("SCREEN select", screens[^1]);
    }

    [Fact]
    public void BadInputGetsItsAnswerNeverACrashOrAHang()
    {
        // A name of nothing and one of 200 characters, a code of two characters and one that is not digits.
        string server = $"127.0.0.1:{StartServer()}";
        string longName = new('x', 200);
        var typing = Client("typing", server, $"passed,play,name=,name={longName},join=12,join=1x34,wait=3,quit");
        // A server that does not answer.
        var nowhere = Client("nowhere", "127.0.0.1:1", "wait=60,quit");
        // A server that goes away while the room is matching.
        int dropPort = StartServer();
        var dropServer = m_processes[^1];
        var dropped = Client("dropped", $"127.0.0.1:{dropPort}", "passed,play,quick,wait=60,quit");

        Assert.Equal("NAME YOU", typing.WaitFor("NAME ", START_MS).Line);
        Assert.Equal("NAME " + longName[..10], typing.WaitFor("NAME x", START_MS).Line);
        Assert.Contains("CODE typed=12 ok=off", typing.WaitFor("CODE typed=12 ", START_MS).Line);
        Assert.Contains("CODE typed=1X3 ok=on", typing.WaitFor("CODE typed=1X", START_MS).Line);
        Assert.Equal("INFO " + English("RoomNotFound"), typing.WaitFor("INFO ", START_MS).Line);
        AssertExits(typing);
        Assert.DoesNotContain("ROOM code=", typing.Output);

        dropped.WaitFor("SCREEN matching", START_MS);
        long killed = m_clock.ElapsedMilliseconds;
        dropServer.Kill();
        var lost = dropped.WaitFor("DIALOG ", 20000);
        Assert.Equal("DIALOG " + English("NoInterent"), lost.Line);
        Output.WriteLine($"dialog {lost.AtMs - killed} ms after the server went away");

        var unanswered = nowhere.WaitFor("DIALOG ", START_MS);
        Assert.Equal("DIALOG " + English("NoInterent"), unanswered.Line);
        Output.WriteLine($"unanswered server: dialog at {unanswered.AtMs} ms");
        Assert.False(nowhere.HasExited);
        Assert.False(dropped.HasExited);
        Assert.Single(Regex.Matches(dropped.Output, "^DIALOG ", RegexOptions.Multiline));
    }
}
