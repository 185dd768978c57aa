using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>A pet got in the store races with its owner, and the other player sees it.</summary>
public class StoreEndToEndTests(ITestOutputHelper output) : GameClientsTest(output)
{
    [Fact]
    public void APetWonByAnAdvertInTheStoreRacesWithItsOwnerOnTheOtherPlayersScreen()
    {
        string server = $"127.0.0.1:{StartServer()}";
        // Ann watches the house advert to its end for an advert pet, applies it from its presentation, then opens a room.
        var a = Client("A", server, "passed,play,name=Ann,store,get=Cloud,confirm,advert-close,unlock-apply,close-store,create,players=2,wait=0.5,start=2,quit-in-play=1");
        a.WaitFor("ADVERT ", START_MS);
        a.WaitFor("SCREEN unlock-pet", START_MS);
        string code = Fields(a.WaitFor("ROOM code=", START_MS).Line)["code"];
        var b = Client("B", server, $"passed,play,name=Ben,join={code},quit-in-play=1");

        a.WaitFor("RACER name=Ann type=Player mine=True pet=Cloud", START_MS);
        b.WaitFor("PLAY ", START_MS);
        b.WaitFor("RACER name=Ann type=Player mine=False pet=Cloud", START_MS);
        b.WaitFor("RACER name=Ben type=Player mine=True pet=None", START_MS);
        AssertExits(a);
        AssertExits(b);
    }
}
