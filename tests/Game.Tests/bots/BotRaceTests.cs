using Engine;

/// <summary>
/// Four bots race every shipped race map from the opening to a win. The bounds come from measuring
/// 40 races (4 maps x 10 seeds, bench/BotRace): from the start signal to the win took 48-178 s, median
/// 71 s; the longest stretch any bot went without progress was 14.5 s.
/// </summary>
public class BotRaceTests : GameTestBase
{
    /// <summary>Three times the median race.</summary>
    private const float RACE_BOUND_SECONDS = 210f;
    /// <summary>A bot whose progress stays put this long is stuck.</summary>
    private const float STUCK_SECONDS = 20f;
    private static readonly int[] SEEDS = { 1, 2, 3 };

    /// <summary>Every map a race can be drawn on (the tutorial has no bots).</summary>
    public static TheoryData<int> RaceMaps()
    {
        var data = new TheoryData<int>();
        Application.ContentRoot = RepoContent.Root;
        foreach (int map in MapRandomSettings.I.StandardMaps.Concat(MapRandomSettings.I.ExtraMaps).Distinct()) data.Add(map);
        return data;
    }

    /// <summary>The maps a player downloads come with their bot path too: race them from their sources.</summary>
    private static void RegisterDownloadableMaps()
    {
        foreach (var file in RepoContent.MapFiles().Where(f => f.Contains("BundleSources")))
            Templates.Register(MapBuilder.CreateTemplate(MapDocument.Load(file)));
    }

    [Theory]
    [MemberData(nameof(RaceMaps))]
    public void Four_bots_race_the_map_to_a_win_with_nobody_stuck(int map)
    {
        int handovers = 0;
        var consoleLevel = Debug.ConsoleLevel;
        try
        {
            foreach (int seed in SEEDS)
            {
                // Every race from a fresh engine, so that a seed always gives the same race.
                EngineLoop.Reset();
                Application.ContentRoot = RepoContent.Root;
                Debug.ConsoleLevel = LogLevel.Error;
                GameSetup.Install();
                RegisterDownloadableMaps();
                int sliders = -1;
                var race = HeadlessBotRace.Run(map, seed, RACE_BOUND_SECONDS, r =>
                {
                    if (sliders < 0) sliders = GameObject.FindObjectsOfType<MapProgressSliderDisplay>().Count(d => d.GameObject.ActiveInHierarchy);
                });

                Assert.Equal(MapSettings.I.MapModels.Single(m => m.MapIndex == map).MapTemplate, race.MapName);
                Assert.True(race.Won, race.ToString());
                Assert.Equal(4, race.Racers.Count);
                // Every racer has its place on the progress bar, none of them the player's.
                Assert.Equal(4, sliders);
                Assert.All(race.Racers, r => Assert.IsType<BotInputController>(r.InputController));
                Assert.Contains(race.Winner!, race.Racers);
                Assert.True(race.LongestStall < STUCK_SECONDS, race.ToString());
                // The course is long enough that nobody can be at the goal in a few seconds.
                Assert.True(race.RaceSeconds > 20f, race.ToString());
                handovers += race.EggHandovers;
            }
        }
        finally { Debug.ConsoleLevel = consoleLevel; }
        Assert.True(handovers > 0, $"the egg never changed hands on map {map}");
    }
}
