/*
 * Runs the tutorial in the play scene and checks the one start record and the one finish record it
 * raises. The handlers collect the records in two lists; the test steps frames until the start
 * record arrives, then ends the race with the WinTheRace debug option.
 */
using Engine;

/// <summary>The race's start and finish records as the play scene raises them, in the tutorial (no room).</summary>
public class MatchLogEventsTests : GameTestBase
{
    private readonly List<GameStartLogEvent> m_starts = new();
    private readonly List<GameFinishLogEvent> m_finishes = new();
    private void HandleGameStartLogEvent(GameStartLogEvent e) => m_starts.Add(e);
    private void HandleGameFinishLogEvent(GameFinishLogEvent e) => m_finishes.Add(e);

    [Fact]
    public void TheTutorialsRecordsCarryItsFixedRoomValuesAndTheLocalWinner()
    {
        GameSetup.Install();
        EngineLoop.RenderEnabled = false;
        DomainEvents.Register<GameStartLogEvent>(HandleGameStartLogEvent);
        DomainEvents.Register<GameFinishLogEvent>(HandleGameFinishLogEvent);
        // Join type, map and character are chosen before the scene loads, because the start record
        // reports them.
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        GameManager.I.SelectedMap = MapRandomSettings.I.GetTutorialMap();
        GameManager.I.CharacterType = CharacterType.Chicken;
        SceneManager.LoadScene(SceneType.Play.ToString());
        for (int i = 0; i < 900 && m_starts.Count == 0; i++) Frame();

        var start = Assert.Single(m_starts);
        // Without a room there is no ping or region to report, so the record carries -1 and "-1".
        Assert.Equal((MatchLogEvents.TUTORIAL_ROOM, true, 0, JoinGameType.Tutorial, 1, -1, "-1", CharacterType.Chicken, PetType.None),
            (start.RoomId, start.IsHost, start.BotAmount, start.JoinType, start.PlayerAmount, start.StartPing, start.Region, start.CharacterType, start.PetType));
        Assert.Equal(GameManager.I.SelectedMap!.MapIndex, start.MapIndex);

        DebugOptions.Current.WinTheRace();
        var finish = Assert.Single(m_finishes);
        Assert.Equal((MatchLogEvents.TUTORIAL_ROOM, true, NetworkSettings.I.DefaultMaxPlayers - 1), (finish.RoomId, finish.IsWinner, finish.PlayerLeftAmount));
        // The race is won with no frame stepped after the start record was seen, so no time has
        // been counted.
        Assert.Equal(0, finish.TimeSpent);
    }
}
