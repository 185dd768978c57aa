/*
 * Plays the ending of a won match on the Meadow map and checks when its stages begin. Raising
 * OnPlayerWon starts the director, and two event handlers note the times of the reveal and the
 * loop in m_stages. The test compares these with the timelines' own durations, counted from the
 * raise.
 */
using Engine;

public class MapEndingTests : GameTestBase
{
    private readonly List<(string what, float at)> m_stages = new();
    private void HandleShowResult(RequestShowResult e) => m_stages.Add(("reveal", Time.CurrentTime));
    private void HandleGameFinished(OnGameFinished e) => m_stages.Add(("loop", Time.CurrentTime));

    [Fact]
    public void Ending_stages_follow_the_timeline_durations()
    {
        EndingTimelines.Register();
        var doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Meadow.tmj"));
        var map = MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!;
        DomainEvents.Register<RequestShowResult>(HandleShowResult);
        DomainEvents.Register<OnGameFinished>(HandleGameFinished);
        Frame();
        float start = Time.CurrentTime;
        DomainEvents.Raise(new OnPlayerWon(7, "Winner", CharacterType.Cat, PetType.None));
        Assert.True(map.Director!.GameObject.ActiveSelf);
        // Six seconds must cover both the ending and the reveal, or the loop would not be
        // recorded. Because time moves in steps of 0.02, the checks below compare to one decimal.
        HeadlessHost.RunFor(6f, 0.02f);
        double ending = Timelines.Load(nameof(MapTimelineType.Timeline_Ending))!.Duration;
        double reveal = Timelines.Load(nameof(MapTimelineType.Timeline_Ending_Reveal))!.Duration;
        Assert.Equal(new[] { "reveal", "loop" }, m_stages.Select(s => s.what));
        Assert.Equal(ending, m_stages[0].at - start, 1);
        Assert.Equal(ending + reveal, m_stages[1].at - start, 1);
        Assert.Equal(DirectorWrapMode.Loop, map.Director.WrapMode);
        Assert.Equal(nameof(MapTimelineType.Timeline_Ending_Loop), map.Director.PlayableAsset!.Name);
    }
}
