/*
 * Runs whole bot racers in the test engine and looks at what comes out of them: position, hitbox,
 * mover and the tracked egg position. The constructor installs the bot controller on the match and
 * swaps in settings with two calm personalities. Tests that need the egg place it before the bot
 * starts; StartedBot then creates the racer, starts the game and waits until the bot is surely
 * awake. From there RunFor and Frame move time on.
 */
using System.Numerics;
using Engine;
using R3;
using static BotModels;

/// <summary>The brain on a racer: its personality, its steering and presses reaching the racer, its egg view, a new master taking over.</summary>
public class BotInputControllerTests : RacerTestBase
{
    /// <summary>
    /// Kept so that tests can check by identity which personality a bot got.
    /// </summary>
    private readonly BotRandomSettings m_settings;
    private GiftController? m_egg;

    public BotInputControllerTests()
    {
        BotInputController.Install(Match);
        var second = Calm();
        // Marks the personality at index 1; the freeze tests read this value back and time
        // themselves by it.
        second.TrackingFreezeSeconds = 2.5f;
        m_settings = new BotRandomSettings { Models = { Calm(), second } };
        BotRandomSettings.Override(m_settings);
    }

    private void PlaceEgg(Vector3 position)
    {
        // The first call creates the egg and later calls move the same one.
        m_egg ??= new GameObject("Egg").AddComponent<GiftController>();
        m_egg.Transform.Position = position;
    }

    private static Racer StartedBot(float x, int modelIndex, BotBehaviourModel? model = null, bool oneWayFloor = false)
    {
        var bot = CreateRacer("bot", x);
        bot.Mover.FloorIsOneWay = oneWayFloor;
        // Must come before InitializeAsBot, which picks the personality by its index.
        if (model is not null) BotRandomSettings.I.Models[modelIndex] = model;
        bot.Scene.InitializeAsBot(CharacterType.Pig, "Rui", false, modelIndex);
        DomainEvents.Raise(new OnGameStarted());
        // Waits out the longest start delay a bot can draw, so it acts from here on whatever it
        // drew.
        RunFor(GameSettings.I.MaxBotStartGameDelay + 0.05f);
        return bot;
    }

    [Fact]
    public void A_bot_racer_thinks_with_the_personality_of_its_index_and_goes_for_the_egg_once_its_start_delay_is_over()
    {
        // Far enough that the longest run after the start delay cannot reach the egg and turn back.
        PlaceEgg(new Vector3(60f, 0f, 0f));
        var bot = CreateRacer("bot", 5f);
        bot.Scene.InitializeAsBot(CharacterType.Pig, "Rui", false, 1);
        var input = Assert.IsType<BotInputController>(bot.Scene.InputController);
        Assert.Same(m_settings.Models[1], input.BotBehaviourModel);
        Assert.Equal(2.5f, input.TrackingFreezeSeconds);

        // Before the game starts the bot must not move at all, hence the exact comparison.
        RunFor(1f);
        Assert.Equal(5f, bot.Position.X);
        DomainEvents.Raise(new OnGameStarted());
        // Leaves at least 1 s of running even after the longest delay, in which the bot has to
        // cover more than 3 units.
        RunFor(GameSettings.I.MaxBotStartGameDelay + 1f);
        Assert.True(bot.Position.X > 8f, $"{bot.Position}");
        Assert.True(bot.Scene.IsGoingRight, $"going left at {bot.Position}");
    }

    [Fact]
    public void An_index_naming_no_personality_gives_the_built_in_one()
    {
        var bot = CreateRacer("bot");
        bot.Scene.InitializeAsBot(CharacterType.Pig, "Rui", false, BotRandomSettings.BUILT_IN_MODEL_INDEX);
        Assert.Same(BotRandomSettings.BuiltInModel, Assert.IsType<BotInputController>(bot.Scene.InputController).BotBehaviourModel);
    }

    [Fact]
    public void The_brains_punches_reach_its_racer()
    {
        PlaceEgg(new Vector3(40f, 0f, 0f));
        var model = Calm();
        // Five checks fit into 2 s, but a punch takes time itself, so the test asks for only two.
        model.AttackUntargetedBehaviourModel = new BotAttackBehaviourModel { CheckInterval = Every(0.4f), HesitationInterval = Never };
        var bot = StartedBot(0f, 0, model);
        int punches = 0;
        using var watch = bot.Hitbox.State.Subscribe(s => { if (s == HitboxState.Preparing) punches++; });
        RunFor(2f);
        Assert.True(punches >= 2, $"{punches} punches");
    }

    [Fact]
    public void A_bot_drops_through_a_one_way_platform_towards_an_egg_below_it()
    {
        PlaceEgg(new Vector3(1f, -6f, 0f));
        var bot = StartedBot(0f, 0, oneWayFloor: true);
        bool dropped = false;
        for (int frame = 0; frame < 30 && !dropped; frame++)
        {
            // The mover reports only on its last move, so each frame has to be looked at or the
            // drop could be missed.
            Frame(DT);
            dropped = bot.Mover.IgnoredOneWayOnLastMove;
        }
        Assert.True(dropped);
    }

    [Fact]
    public void A_knocked_egg_stays_where_it_was_for_the_bot_for_its_personalitys_freeze()
    {
        PlaceEgg(new Vector3(3f, 0f, 0f));
        var bot = StartedBot(0f, 1);
        var input = (BotInputController)bot.Scene.InputController!;
        var tracker = Match.GiftPositionTracker;
        // Freeze first, then move: the tracker has to hold the place from before the move. With a
        // freeze of 2.5 s, the check at 2.3 s still sees 3 and the one at 2.7 s sees 9.
        tracker.FreezeTrackingForBots();
        m_egg!.Transform.Position = new Vector3(9f, 0f, 0f);
        RunFor(2.3f);
        Assert.Equal(new Vector3(3f, 0f, 0f), tracker.GiftTrackingPositionForBot(input));
        RunFor(0.4f);
        Assert.Equal(new Vector3(9f, 0f, 0f), tracker.GiftTrackingPositionForBot(input));
    }

    /// <summary>
    /// The controller and its personality stay the same objects and only the brain is replaced,
    /// while the racer keeps moving and acting.
    /// </summary>
    [Fact]
    public void A_new_master_gives_the_bot_a_fresh_brain_of_the_same_personality()
    {
        Room.IsConnected = true;
        Room.IsMaster = true;
        var bot = StartedBot(0f, 1);
        var input = (BotInputController)bot.Scene.InputController!;
        var brain = input.Brain;

        bot.Scene.OnMasterClientSwitched();
        Assert.Same(input, bot.Scene.InputController);
        Assert.NotSame(brain, input.Brain);
        Assert.Same(m_settings.Models[1], input.BotBehaviourModel);
        Assert.True(bot.Scene.IsMotionRunning);
        Assert.True(bot.Scene.ActionExecutable);
    }
}
