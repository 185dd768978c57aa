/*
 * Checks MatchContext against a FakeRoom and a FakeMatchScene: who counts as master and who
 * decides, how the player list and its change event behave, and how a replaced part is released.
 * Those tests build their own room and match, set the room's flags and read the answers from the
 * match. The last test goes through GameSetup.Install instead, which also fills the shared
 * GameManager.I.Match.
 */
using System.Numerics;
using Engine;

public class MatchContextTests : GameTestBase
{
    /// <summary>
    /// The first row shows that a client with no connection is its own master. In the fourth the
    /// room's master flag is set but the client is only in the lobby, so it neither is master nor
    /// decides. The last two rows show that local play and the tutorial let a client decide without
    /// making it the master.
    /// </summary>
    [Theory]
    // connected, in a room, master of it, local play, tutorial -> master client, decides
    [InlineData(false, false, false, false, false, true, true)]
    [InlineData(true, true, true, false, false, true, true)]
    [InlineData(true, true, false, false, false, false, false)]
    [InlineData(true, false, true, false, false, false, false)]
    [InlineData(true, true, false, true, false, false, true)]
    [InlineData(true, false, false, false, true, false, true)]
    public void One_answer_to_who_is_master_and_who_decides(bool connected, bool inRoom, bool master, bool localPlay, bool tutorial, bool isMaster, bool decides)
    {
        var room = new FakeRoom { IsConnected = connected, InRoom = inRoom, IsMaster = master };
        GameSettings.I.IsLocalPlay = localPlay;
        var match = new MatchContext(room, new FakeMatchScene()) { JoinGameType = tutorial ? JoinGameType.Tutorial : JoinGameType.QuickStart };
        Assert.Equal(isMaster, match.IsMasterClient);
        Assert.Equal(localPlay || tutorial, match.IsLocalPlayOrTutorial);
        Assert.Equal(decides, match.Decides);
    }

    [Fact]
    public void While_connected_a_racer_is_listed_once_and_the_change_raised_once()
    {
        var room = new FakeRoom { IsConnected = true };
        var match = new MatchContext(room, new FakeMatchScene());
        int changes = 0;
        void Count(OnPlayerChanged e) => changes++;
        DomainEvents.Register<OnPlayerChanged>(Count);
        var racer = new GameObject("r").AddComponent<DemoScene>();
        match.TryAddPlayer(racer);
        match.TryAddPlayer(racer);
        Assert.Single(match.Players);
        Assert.Equal(1, changes);

        // Without a connection the duplicate check does not apply, so the same racer is listed a
        // second time. The final total of 4 fits one change for the first add, one for this add
        // and one for each of two removals; the third removal finds an empty list.
        room.IsConnected = false;
        match.TryAddPlayer(racer);
        Assert.Equal(2, match.Players.Count);
        match.TryDestroyPlayer(racer);
        match.TryDestroyPlayer(racer);
        match.TryDestroyPlayer(racer);
        Assert.Empty(match.Players);
        Assert.Equal(4, changes);
        DomainEvents.Unregister<OnPlayerChanged>(Count);
    }

    [Fact]
    public void A_part_that_goes_is_forgotten_only_while_it_is_still_the_one_given()
    {
        var match = new MatchContext(new FakeRoom(), new FakeMatchScene());
        var old = new GameObject("old").AddComponent<MapBotPathController>();
        var current = new GameObject("current").AddComponent<MapBotPathController>();
        match.BotPath = old;
        match.BotPath = current;
        // Release goes by identity: the old controller was already replaced, so letting it go must
        // not clear the current one.
        match.Release(old);
        Assert.Same(current, match.BotPathController);
        match.Release(current);
        Assert.Null(match.BotPathController);
        // BotPath can still be asked after its controller is released; it answers false with index
        // 0 and the unit X direction instead of throwing.
        Assert.False(match.BotPath.TryGetFirstSegment(out int index, out var direction));
        Assert.Equal((0, Vector3.UnitX), (index, direction));
        Assert.Equal(0f, match.Progress.GetProgress(new GameObject("r").AddComponent<DemoScene>()));
    }

    [Fact]
    public void The_composition_root_installs_its_context_and_the_racer_template_carries_it()
    {
        var room = new FakeRoom { IsConnected = true, IsMaster = false };
        var match = GameSetup.Install(room);
        Assert.Same(match, GameManager.I.Match);
        Assert.Same(room, match.Room);
        var racer = GameObject.Instantiate(Templates.Get(ResourceManager.NETWORK_TEMPLATE_PATH + RacerTemplates.BRINDLE_CHARACTER)!).GetComponent<DemoScene>()!;
        // The global match is swapped before the racer is asked, so the next assertion holds only
        // if the racer carries the context its template was installed with and does not look it up
        // through GameManager.
        GameManager.I.Match = new MatchContext();
        Assert.Same(match, racer.Match);
        Assert.False(racer.Match.IsMasterClient);
    }
}
