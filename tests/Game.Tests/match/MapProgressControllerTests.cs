/*
 * Checks MapProgressController, which turns a racer's x and path index into progress from 0 to 1
 * and ranks racers by it. Load builds a shipped map, initialises its controller and then creates
 * the progress reference. Runs have even indexes and an entry in ProgressModels; the links between
 * them have odd indexes and no entry. The tests cover the range and order of the values, clamping,
 * ties and a map without a goal.
 */
using System.Numerics;
using Engine;

public class MapProgressControllerTests : GameTestBase
{
    public static IEnumerable<object[]> Maps() =>
        Directory.GetFiles(Path.Combine(Application.ContentRoot, "Maps"), "*.tmj").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    private static (MapDocument doc, MapProgressController progress) Load(string name)
    {
        var doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", name + ".tmj"));
        MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!.Initialize();
        var progress = MapProgressController.I!;
        progress.CreateProgressReference();
        return (doc, progress);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Progress_is_0_at_the_start_1_at_the_goal_and_never_falls_along_the_path(string name)
    {
        var (doc, progress) = Load(name);
        var models = progress.ProgressModels;
        int last = doc.BotPath.Count - 1;
        // A path may end on a link, and then the last run is the one before it: with last = 4 this
        // is 4, with last = 3 it is 2.
        int lastRun = last % 2 == 0 ? last : last - 1;
        Assert.Equal(0f, progress.GetProgress(models[0].StartX, 0));
        Assert.Equal(1f, progress.GetProgress(models[lastRun].EndX, lastRun), 4);
        if (last % 2 == 0)
        {
            // The last run is cut at the goal: touching the goal is the end.
            var goal = doc.Goal.Bounds;
            Assert.Equal(models[last].IsGoingRight ? goal.MinX : goal.MaxX, models[last].EndX, 3);
        }

        float previous = 0f;
        for (int index = 0; index <= last; index++)
        {
            // A run is sampled at eleven points from its start to its end, so a run from 20 to 0
            // is walked as 20, 18 and so on down to 0. A link has no model, so its centre stands
            // for it.
            var samples = models.TryGetValue(index, out var run)
                ? Enumerable.Range(0, 11).Select(k => run.StartX + (run.EndX - run.StartX) * k / 10f)
                : [doc.BotPath[index].Region.Center.X];
            foreach (var x in samples)
            {
                float p = progress.GetProgress(x, index);
                // Each sample is compared with the one before, also across the step from run to
                // link; 1e-5 leaves room for float rounding.
                Assert.InRange(p, previous - 1e-5f, 1f);
                previous = p;
            }
        }
        Assert.Equal(1f, previous, 4);
    }

    [Fact]
    public void A_racer_on_a_link_has_the_progress_of_the_run_end_before_it_and_clamps_outside_a_run()
    {
        var (_, progress) = Load("Meadow");
        var run0 = progress.ProgressModels[0];
        float end0 = progress.GetProgress(run0.EndX, 0);
        // The x passed here is the start of run 0, yet the result is that run's end value, so on a
        // link x has no influence.
        Assert.Equal(end0, progress.GetProgress(run0.StartX, 1));
        // Adding 100 goes past the end only for a run to the right, so this line needs Meadow's
        // first run to go that way.
        Assert.Equal(end0, progress.GetProgress(run0.EndX + 100f, 0));
        Assert.Equal(0f, progress.GetProgress(run0.StartX - (run0.IsGoingRight ? 100f : -100f), 0));
        Assert.True(progress.GetProgress(progress.ProgressModels[2].StartX, 2) >= end0 - 1e-5f);
    }

    /// <summary>
    /// Adds the racer to the match as well, because the ranking is made from the match's players.
    /// CurrentSegment is the path index that its x is measured on.
    /// </summary>
    private static DemoScene Racer(float x, int segment)
    {
        var racer = new GameObject("Racer").AddComponent<DemoScene>();
        racer.Transform.Position = new Vector3(x, 0f, 0f);
        racer.CurrentSegment = segment;
        GameManager.I.Match.TryAddPlayer(racer);
        return racer;
    }

    [Fact]
    public void Racers_are_ranked_with_gaps_and_equal_progress_keeps_the_first_enumerated_ahead()
    {
        var (_, progress) = Load("Meadow");
        var run0 = progress.ProgressModels[0];
        var run2 = progress.ProgressModels[2];
        var mid = (run0.StartX + run0.EndX) / 2f;
        // Created in this order on purpose: tiedA is added before tiedB, which decides their tie,
        // and the leader comes last, so its rank cannot come from the order of adding.
        var behind = Racer(run0.StartX, 0);
        var tiedA = Racer(mid, 0);
        var tiedB = Racer(mid, 0);
        var leader = Racer((run2.StartX + run2.EndX) / 2f, 2);

        progress.UpdatePlayerProgresses();

        Assert.Equal(0, progress.CachedPlayerRanking[leader]);
        Assert.Equal(1, progress.CachedPlayerRanking[tiedA]);
        Assert.Equal(2, progress.CachedPlayerRanking[tiedB]);
        Assert.Equal(3, progress.CachedPlayerRanking[behind]);
        Assert.Equal(0f, progress.CachedPlayerProgressBehindDiff[leader]);
        Assert.Equal(0f, progress.CachedPlayerProgressLeadingDiff[behind]);
        // The tie makes tiedA's lead over the next racer zero, while the check below expects its
        // distance behind to be the full gap to the leader.
        Assert.Equal(0f, progress.CachedPlayerProgressLeadingDiff[tiedA]);
        Assert.Equal(progress.PlayerProgresses[leader] - progress.PlayerProgresses[tiedA], progress.CachedPlayerProgressBehindDiff[tiedA], 5);
        Assert.Equal(progress.PlayerProgresses[tiedB], GameManager.I.Match.Progress.GetProgress(tiedB));

        GameObject.Destroy(leader.GameObject);
        // A frame runs between the destroy and the update; the leader must then be gone from the
        // ranking and tiedA move up from 1 to 0.
        Frame();
        progress.UpdatePlayerProgresses();
        Assert.False(progress.CachedPlayerRanking.ContainsKey(leader));
        Assert.Equal(0, progress.CachedPlayerRanking[tiedA]);
    }

    [Fact]
    public void Without_a_goal_the_last_run_is_measured_to_its_edge_with_a_warning()
    {
        var (doc, _) = Load("Meadow");
        foreach (var goal in GameObject.FindObjectsOfType<GoalLocationController>()) GameObject.Destroy(goal.GameObject);
        Frame();
        var logs = new List<string>();
        void Record(LogLevel level, string message) => logs.Add(message);
        Debug.LogReceived += Record;
        var progress = MapProgressController.I!;
        // Builds the reference a second time, now with no goal in the scene. The finally block
        // takes the handler off the static event even if this throws, so it cannot leak into other
        // tests.
        try { progress.CreateProgressReference(); }
        finally { Debug.LogReceived -= Record; }
        Assert.Contains(MapProgressController.GOAL_NOT_FOUND, logs);
        int last = doc.BotPath.Count - 1;
        var bounds = doc.BotPath[last].Region.Bounds;
        // With no goal to cut it short, the run ends at the far edge of its region: the right edge
        // when going right, the left edge otherwise.
        Assert.Equal(doc.BotPath[last].IsGoingRight ? bounds.MaxX : bounds.MinX, progress.ProgressModels[last].EndX, 3);
    }
}
