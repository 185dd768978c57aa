/*
 * Checks the race progress display against live match state and against screen geometry. The first
 * class builds and initialises a map, adds two racers to the match and then calls
 * InitializeController, after which PlayerProgresses must map each racer to a slider. From there
 * egg changes and the win act on the sliders directly, while movement reaches them through the
 * frame loop. The second class sets a slider's value by hand and compares screen rectangles, so it
 * needs neither map nor racers.
 */
using System.Numerics;
using Engine;

public class MapProgressDisplayTests : GameTestBase
{
    /// <summary>
    /// The badge depends on OwnedGift being non-null, so both methods can stay empty.
    /// </summary>
    private sealed class FakeEgg : IRacerEgg
    {
        public void TryLostByPlayer(Vector3 force) { }
        public void RecheckColliders() { }
    }

    [Fact]
    public void The_local_racer_takes_the_first_slider_spare_sliders_hide_and_the_egg_badge_follows_the_holder()
    {
        EngineLoop.Install();
        var doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Meadow.tmj"));
        MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!.Initialize();
        var display = MapProgressDisplay.Build(UIBuilder.CreateCanvas().Transform);
        var bot = new GameObject("Bot").AddComponent<DemoScene>();
        bot.PlayerType = PlayerType.Bot;
        var own = new GameObject("Own").AddComponent<DemoScene>();
        GameManager.I.Match.TryAddPlayer(bot);
        GameManager.I.Match.TryAddPlayer(own);

        display.InitializeController();

        // The bot joined first, so plain join order would give it slider 0; the own racer must
        // still come first.
        Assert.Same(display.Sliders[0], display.PlayerProgresses[own]);
        Assert.Same(display.Sliders[1], display.PlayerProgresses[bot]);
        Assert.All(display.Sliders.Skip(2), s => Assert.False(s.GameObject.ActiveSelf));
        Assert.False(display.Sliders[1].EggIcon!.GameObject.ActiveSelf);

        // No frame runs between the assignment and the check, so the badge has to react to the
        // value change itself.
        bot.OwnedGift.Value = new FakeEgg();
        Assert.True(display.Sliders[1].EggIcon!.GameObject.ActiveSelf);
        bot.OwnedGift.Value = null;
        Assert.False(display.Sliders[1].EggIcon!.GameObject.ActiveSelf);

        // The update loop moves the sliders to the racers' progress.
        var run2 = MapProgressController.I!.ProgressModels[2];
        bot.Transform.Position = new Vector3(run2.EndX, 0f, 0f);
        bot.CurrentSegment = 2;
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(MapProgressController.I!.GetProgress(run2.EndX, 2), display.Sliders[1].Slider!.Value, 4);
        Assert.True(display.Sliders[1].Slider!.Value > display.Sliders[0].Slider!.Value);

        // Again no frame follows: the handlers must hide the slider and empty the progress table
        // within Raise.
        DomainEvents.Raise(new OnPlayerWon(0, "Bot", CharacterType.Alpace, PetType.None));
        Assert.False(display.Sliders[0].GameObject.ActiveSelf);
        Assert.Empty(MapProgressController.I!.PlayerProgresses);
    }
}

public class MapProgressBadgeTests : GameTestBase
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.93f)]
    [InlineData(1f)]
    public void A_badge_is_centred_on_its_progress_and_meets_the_goal_flag_only_at_the_goal(float progress)
    {
        var display = MapProgressDisplay.Build(UIBuilder.CreateCanvas().Transform);
        var slider = display.Sliders[0];
        slider.GameObject.SetActive(true);
        slider.Slider!.Value = progress;
        Frame();
        var track = slider.GetComponent<RectTransform>()!.ScreenRect;
        var badge = slider.CharacterIcon!.RectTransform.ScreenRect;
        Assert.Equal(track.X + track.Width * progress, badge.Center.X, 1);

        var flag = display.Transform.Find(MapProgressDisplay.GOAL)!.GetComponent<RectTransform>()!;
        // The pole stands at the flag's pivot, not its left edge: a 40 px wide flag with pivot
        // 0.25 has it 10 px in.
        var pole = flag.ScreenRect.X + flag.ScreenRect.Width * flag.Pivot.X;
        var bar = display.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(bar.XMax, pole, 1);
        // Short of the goal the badge's centre stays short of the pole.
        if (progress < 1f) Assert.True(badge.Center.X < pole - 10f, $"at {progress} the badge {badge} is already at the flag ({pole})");
    }
}
