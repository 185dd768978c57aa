using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>Two players meet: in a private room by its code, and by quick start.</summary>
public class JoiningEndToEndTests(ITestOutputHelper output) : GameClientsTest(output)
{
    [Fact]
    public void APrivateRoomByCodeBringsBothPlayersTogetherAndTheLeaderStartsTheRaceForBoth()
    {
        string server = $"127.0.0.1:{StartServer()}";
        // The leader waits a moment with both on the room screen before starting, as a person would.
        var a = Client("A", server, "passed,play,name=Ann,create,players=2,wait=1.5,start=2,quit-in-play=1");
        string code = Fields(a.WaitFor("ROOM code=", START_MS).Line)["code"];
        Assert.Matches("^[0-9]{3}$", code);
        var b = Client("B", server, $"passed,play,name=Ben,join={code},quit-in-play=1");

        // Both see both on the room screen.
        var seenByA = a.WaitFor("ROOM code=" + code + " visible=False master=True players=Ann|Ben ready=2/2", START_MS);
        var seenByB = b.WaitFor("ROOM code=" + code + " visible=False master=False players=Ann|Ben ready=2/2", START_MS);
        b.WaitFor("SCREEN room", START_MS);
        Assert.True(a.WaitFor("SCREEN room", START_MS).AtMs < a.WaitFor("STEP start", START_MS).AtMs);

        // The leader starts; both load the race with the same map and their own spawn points.
        var playA = Fields(a.WaitFor("PLAY ", START_MS).Line);
        var playB = Fields(b.WaitFor("PLAY ", START_MS).Line);
        Output.WriteLine($"room seen by A at {seenByA.AtMs} ms, by B at {seenByB.AtMs} ms; A {string.Join(' ', playA)}; B {string.Join(' ', playB)}");
        Assert.Equal(playA["map"], playB["map"]);
        Assert.NotEqual("none", playA["map"]);
        Assert.Equal(code, playA["room"]);
        Assert.Equal(code, playB["room"]);
        Assert.InRange(int.Parse(playA["spawn"]), 0, 3);
        Assert.InRange(int.Parse(playB["spawn"]), 0, 3);
        Assert.NotEqual(playA["spawn"], playB["spawn"]);
        // The places left over go to the bots, never to a player.
        var botSpawns = playA["botspawns"].Split('|', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3 }, botSpawns.Append(int.Parse(playA["spawn"])).Append(int.Parse(playB["spawn"])).Order());
        Assert.Contains("SCREEN matching", a.Output);
        Assert.Contains("SCREEN loading", b.Output);
        AssertExits(a);
        AssertExits(b);
    }

    [Fact]
    public void QuickStartByTwoPlayersLandsThemInOneRoom()
    {
        string server = $"127.0.0.1:{StartServer()}";
        var a = Client("A", server, "passed,play,name=Ann,quick,quit-in-play=1");
        // The second player presses quick play once the lobby lists the first one's room, while that room waits.
        var b = Client("B", server, "passed,play,name=Ben,rooms=1,quick,quit-in-play=1");

        var playA = Fields(a.WaitFor("PLAY ", START_MS).Line);
        var playB = Fields(b.WaitFor("PLAY ", START_MS).Line);
        Assert.Equal(playA["room"], playB["room"]);
        Assert.Equal("2", playA["players"]);
        Assert.Equal(playA["map"], playB["map"]);
        Assert.NotEqual(playA["spawn"], playB["spawn"]);
        Assert.Matches("^[0-9]{3}$", playA["room"]);
        Assert.Contains("visible=True", a.WaitFor("ROOM code=", 1000).Line);
        AssertExits(a);
        AssertExits(b);
    }
}
