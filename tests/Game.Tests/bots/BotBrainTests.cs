/*
 * Checks a bot brain's decisions by driving it over a fake racer: a test sets what the racer
 * reports, lets the brain run, then reads the brain's input and flags and the racer's counters.
 * Process takes one decision at once, while Advance moves time on and decides when a STEP has
 * passed; Run calls it frame by frame. Each habit works in two stages: a timed check raises a
 * flag, and a later decision step spends it. The brains start from Calm, where no habit fires, and
 * a test switches on the habit it needs with Every, so the times in the asserts can be worked out
 * by hand.
 */
using System.Numerics;
using Engine;
using static BotModels;

public class BotBrainTests : GameTestBase
{
    /// <summary>
    /// Seconds between two decisions, nine frames at 60 Hz. A flag raised between steps can wait
    /// this long before it shows in the input, so time bounds below allow for it.
    /// </summary>
    private const float STEP = 0.15f;

    private static BotBrain Brain(FakeBotRacer racer, BotBehaviourModel model, int segment = 0, Vector3? direction = null) =>
        new(racer, model, segment, direction ?? Vector3.UnitX, STEP);

    /// <summary>Runs the brain for some seconds in 60 Hz frames.</summary>
    private static void Run(BotBrain brain, float seconds)
    {
        // Rounded before the cast, because a product just under a whole number would otherwise
        // lose a frame. STEP * 1.1 is 9.9 frames and runs as 10, which holds exactly one decision.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) brain.Advance(1f / 60f);
    }

    /// <summary>
    /// With the path at (1, 1), a holder on a higher segment gives (1, 1) and one on a lower
    /// segment (-1, -1). On the same segment, or with a loose egg, the sign of dx decides and 0
    /// counts as left. There a jump needs dy strictly between 1 and 5 for a holder, but only above
    /// 0.5 for a loose egg. The first three rows put the egg on the side away from the expected
    /// input, so a brain that simply ran at the egg would fail them.
    /// </summary>
    public static TheoryData<string, bool, int?, float, float, Vector3> SteeringCases => new()
    {
        // case, holds the egg, holder's segment (bot on 3, rising path to the right), egg dx, egg dy, input
        { "holder: goes along the path", true, null, -4f, 0f, new Vector3(1f, 1f, 0f) },
        { "holder ahead on the path", false, 5, -4f, 0f, new Vector3(1f, 1f, 0f) },
        { "holder behind: back along the path, a squat on a climb", false, 1, 4f, 0f, new Vector3(-1f, -1f, 0f) },
        { "same segment, level with the holder: left", false, 3, 0f, 0f, new Vector3(-1f, 0f, 0f) },
        { "same segment, holder right", false, 3, 2f, 0f, new Vector3(1f, 0f, 0f) },
        { "same segment, exactly the tracking height: no jump", false, 3, 2f, 1f, new Vector3(1f, 0f, 0f) },
        { "same segment, between the heights: jump", false, 3, 2f, 1.01f, new Vector3(1f, 1f, 0f) },
        { "same segment, exactly the jump height: no jump", false, 3, -2f, 5f, new Vector3(-1f, 0f, 0f) },
        { "loose egg level: left", false, null, 0f, 3f, new Vector3(-1f, 1f, 0f) },
        { "loose egg at half a unit: no jump", false, null, 2f, 0.5f, new Vector3(1f, 0f, 0f) },
        { "loose egg higher: jump", false, null, 2f, 0.51f, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Steers_by_the_egg_its_holder_and_the_path(string name, bool holdsEgg, int? holderSegment, float dx, float dy, Vector3 expected)
    {
        // Away from the origin, so that mixing up absolute and relative positions shows. A height
        // of 4 also keeps the boundary offsets 0.5, 1 and 5 exact in floating point.
        var start = new Vector3(10f, 4f, 0f);
        var racer = new FakeBotRacer
        {
            Position = start,
            HasGift = holdsEgg,
            HolderSegment = holderSegment,
            GiftTrackingPosition = start + new Vector3(dx, dy, 0f),
        };
        // The segment and direction given here have to last through the decision, as the racer is
        // given no segment of its own.
        var brain = Brain(racer, Calm(), segment: 3, direction: new Vector3(1f, 1f, 0f));
        brain.Process();
        Assert.True(expected == brain.CurrentInput, $"{name}: {brain.CurrentInput}");
    }

    /// <summary>
    /// The target must be more than 1.5 below: -1.6 drops and -1.5 does not. A bot that holds the
    /// egg, or whose holder is ahead on the path, stays up even at -3, because it follows the path
    /// and not the egg's height.
    /// </summary>
    public static TheoryData<bool, int?, float, bool> DropCases => new()
    {
        // holds the egg, holder's segment (bot on 3), egg dy, drops through
        { false, null, -1.6f, true },
        { false, null, -1.5f, false },
        { false, 3, -2f, true },
        { false, 1, -3f, true },
        { false, 5, -3f, false },
        { true, null, -3f, false },
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drops_through_its_platform_when_what_it_goes_for_is_well_below(bool holdsEgg, int? holderSegment, float dy, bool drops)
    {
        var racer = new FakeBotRacer { Position = new Vector3(10f, 20f, 0f), HasGift = holdsEgg, HolderSegment = holderSegment };
        // Set after the initializer because it is worked out from the racer's finished position.
        racer.GiftTrackingPosition = racer.Position + new Vector3(1f, dy, 0f);
        var brain = Brain(racer, Calm(), segment: 3);
        brain.Process();
        Assert.Equal(drops, brain.DropThrough);
    }

    /// <summary>
    /// The egg lies 10 below, so every ordinary step wants to drop. The step that spends the jump
    /// must leave that out, or the bot would be told to jump and fall through its floor together.
    /// </summary>
    [Fact]
    public void A_jump_step_never_drops_through()
    {
        var model = Calm();
        // The jump loop waits one interval before it starts, so the first jump is due at about 1 s
        // and shows in the input at the next decision.
        model.JumpModel = Every(0.5f);
        var racer = new FakeBotRacer { Position = new Vector3(0f, 10f, 0f), GiftTrackingPosition = new Vector3(3f, 0f, 0f) };
        var brain = Brain(racer, model);
        Run(brain, 0.3f);
        // Makes sure the drop is really wanted before the jump; without this the check in the loop
        // could pass for the wrong reason.
        Assert.True(brain.DropThrough);
        bool jumped = false;
        // Sixty frames after the first 0.3 s reach 1.3 s, enough for the jump due at 1 s plus one
        // decision interval.
        for (int frame = 0; frame < 60 && !jumped; frame++)
        {
            brain.Advance(1f / 60f);
            jumped = brain.CurrentInput.Y >= 1f;
            Assert.False(jumped && brain.DropThrough);
        }
        Assert.True(jumped);
    }

    /// <summary>
    /// The probe goes to the racer's position raised by 2, here from (3, 1) to (3, 3). What it
    /// finds becomes the brain's segment and direction and is also written to the racer.
    /// </summary>
    [Fact]
    public void The_segment_is_looked_up_two_units_up_kept_outside_every_segment_and_published_on_the_racer()
    {
        var racer = new FakeBotRacer { Position = new Vector3(3f, 1f, 0f), HasGift = true, SegmentHere = (2, new Vector3(-1f, 0f, 0f)) };
        var brain = Brain(racer, Calm());
        Run(brain, STEP * 1.1f);
        Assert.Equal(new Vector3(3f, 3f, 0f), racer.LastProbe);
        Assert.Equal(2, racer.PublishedSegment);
        Assert.Equal(new Vector3(-1f, 0f, 0f), brain.CurrentInput);

        // Null stands for a probe that hits no segment. The brain must then keep segment 2 and its
        // direction, or a bot in the air between segments would lose its way.
        racer.SegmentHere = null;
        Run(brain, STEP * 1.1f);
        Assert.Equal(2, brain.CurrentSegment);
        Assert.Equal(2, racer.PublishedSegment);
        Assert.Equal(new Vector3(-1f, 0f, 0f), brain.CurrentInput);
    }

    /// <summary>
    /// Traced in steps, the clock stands at 0.9 (nothing decided), 1.1 (first decision), 1.6 (input
    /// held although the path has turned) and 2.1 (second decision, new direction).
    /// </summary>
    [Fact]
    public void The_input_holds_between_decision_steps_which_come_every_interval_after_the_first()
    {
        var racer = new FakeBotRacer { HasGift = true, SegmentHere = (0, Vector3.UnitX) };
        var brain = Brain(racer, Calm());
        brain.Advance(STEP * 0.9f);
        Assert.Equal(Vector3.Zero, brain.CurrentInput);
        // The fake still shows -1 because a segment is published only as part of a decision.
        Assert.Equal(-1, racer.PublishedSegment);
        brain.Advance(STEP * 0.2f);
        Assert.Equal(Vector3.UnitX, brain.CurrentInput);
        // Turns the path round between two decisions, so the next two asserts tell holding the
        // input from following the racer at once.
        racer.SegmentHere = (0, -Vector3.UnitX);
        brain.Advance(STEP * 0.5f);
        Assert.Equal(Vector3.UnitX, brain.CurrentInput);
        brain.Advance(STEP * 0.5f);
        Assert.Equal(-Vector3.UnitX, brain.CurrentInput);
    }

    [Fact]
    public void A_grounded_squatting_bot_stands_still_and_a_pending_jump_beats_the_squat_for_one_step()
    {
        var model = Calm();
        // Squat from 0.5 s for 10 s; the random jump loop waits once to start, so its first jump is due at 2 s.
        model.SquatBehaviourModel = new BotSquatBehaviourModel { CheckInterval = Every(0.5f), SquatDuration = Every(10f) };
        model.JumpModel = Every(1f);
        var racer = new FakeBotRacer { HasGift = true };
        var brain = Brain(racer, model);

        // Late enough for the squat that began at 0.5 s, and well before the jump due at 2 s.
        Run(brain, 1.05f);
        Assert.True(brain.IsSquatting);
        Assert.Equal(new Vector3(0f, -1f, 0f), brain.CurrentInput);

        // The squat holds the input only on the ground. In the air the same squatting bot steers
        // along its path, which Process shows without waiting for a step.
        racer.IsGrounded = false;
        brain.Process();
        Assert.Equal(Vector3.UnitX, brain.CurrentInput);
        racer.IsGrounded = true;
        // Decides again on the ground, so that the loop below starts from the squat input it
        // asserts.
        brain.Process();

        // Follows the brain's clock by hand; the direct Process calls add no time to it. The limit
        // of 3 s ends the loop if no jump comes.
        float t = 1.05f;
        while (brain.CurrentInput.Y < 1f && t < 3f)
        {
            Assert.Equal(new Vector3(0f, -1f, 0f), brain.CurrentInput);
            brain.Advance(1f / 60f);
            t += 1f / 60f;
        }
        // The jump is raised at 2 s and spent at the next decision, so it may show up to one STEP
        // later; 0.02 covers a frame of rounding.
        Assert.InRange(t, 2f, 2f + STEP + 0.02f);
        // The jump step steers as usual: the squat hold is what the pending jump overrides.
        Assert.Equal(new Vector3(1f, 1f, 0f), brain.CurrentInput);
        // Spending the jump clears its flag, so the very next decision falls back to the squat,
        // which still has most of its 10 s to run.
        Assert.False(brain.JumpFlag);
        brain.Process();
        Assert.Equal(new Vector3(0f, -1f, 0f), brain.CurrentInput);
    }

    /// <summary>
    /// The squat starts at 0.5 s and lasts 0.75 s, so it is over at 1.25 s, when the two runs end.
    /// A check allowed at 1 s would start another squat lasting until 1.75 s, and the last assert
    /// would fail.
    /// </summary>
    [Fact]
    public void A_squat_ends_after_its_drawn_length_and_the_next_checks_wait_while_it_runs()
    {
        var model = Calm();
        model.SquatBehaviourModel = new BotSquatBehaviourModel { CheckInterval = Every(0.5f), SquatDuration = Every(0.75f) };
        var racer = new FakeBotRacer { HasGift = true };
        var brain = Brain(racer, model);
        Run(brain, 0.55f);
        Assert.True(brain.IsSquatting);
        Run(brain, 0.7f);
        Assert.False(brain.IsSquatting);
    }

    /// <summary>
    /// A limit of 0 or less turns the proximity test off, so a lone bot may dash. Otherwise racers
    /// strictly closer than the range are counted and the limit itself is enough: two near with a
    /// limit of 2 dash.
    /// </summary>
    public static TheoryData<int, int, float, bool> ProximityCases => new()
    {
        // others near, NearPlayerAtLeast, range, dash wanted
        { 0, 0, 5f, true },
        { 0, -1, 5f, true },
        { 1, 2, 5f, false },
        { 2, 2, 5f, true },
        { 3, 2, 5f, true },
        { 2, 2, 4f, false }, // the second racer is exactly 4 away: not closer than 4
    };

    [Theory]
    [MemberData(nameof(ProximityCases))]
    public void A_dash_needs_enough_racers_near_unless_the_proximity_test_is_off(int near, int atLeast, float range, bool dashes)
    {
        var model = Calm();
        model.DashBehaviourModel = new BotDashBehaviourModel { CheckInterval = Every(0.3f), NearPlayerAtLeast = atLeast, NearPlayerCheckRange = range };
        var racer = new FakeBotRacer { HasGift = true };
        var distances = new[] { 1f, 4f, 4.5f };
        // Takes the first so many distances, so with two near the farther one stands at 4, inside
        // a range of 5 but not of 4.
        for (int i = 0; i < near; i++) racer.Others.Add(new Vector3(distances[i], 0f, 0f));
        // Always out of range. In the row with one near and a limit of 2 it makes two other racers
        // in all, so counting without looking at the distance would wrongly dash.
        racer.Others.Add(new Vector3(20f, 0f, 0f));
        var brain = Brain(racer, model);
        // The check falls due at 0.3 s and the next only at 0.6 s, so this run can hold one dash
        // and no second.
        Run(brain, 0.45f);
        Assert.Equal(dashes ? 1 : 0, racer.Dashes);
        Assert.False(brain.DashFlag);
    }

    /// <summary>
    /// The untargeted attack is checked at 0.5 s and hesitates until 1.5 s. The asserts stand at
    /// 0.55 s (pending), 1.45 s (still no punch) and 1.65 s (punched).
    /// </summary>
    [Fact]
    public void While_one_attack_hesitates_no_kind_checks_and_an_untargeted_attack_always_ends_in_a_punch()
    {
        var model = Calm();
        model.AttackUntargetedBehaviourModel = new BotAttackBehaviourModel { CheckInterval = Every(0.5f), HesitationInterval = Every(1f) };
        // In range every 0.2 s without hesitation: it would punch at once if it were allowed to check.
        model.AttackInRangeBehaviourModel = new BotAttackBehaviourModel { CheckInterval = Every(0.2f), HesitationInterval = Never, StartAttackRange = 3f };
        var racer = new FakeBotRacer { HasGift = true };
        var brain = Brain(racer, model);

        Run(brain, 0.55f);
        Assert.True(brain.PendingAttackFlag);
        // Added only now: had it stood in range from the start, the in-range check at 0.2 s would
        // have punched before the hesitation began.
        racer.Others.Add(new Vector3(1f, 0f, 0f));
        Run(brain, 0.9f);
        Assert.Equal(0, racer.Attacks);
        Run(brain, 0.2f);
        // The hesitation ended at 1.5 s with the untargeted punch; the in-range checks resume after it.
        Assert.False(brain.PendingAttackFlag);
        Assert.True(racer.Attacks >= 1);
    }

    /// <summary>
    /// The two kinds treat the stop range of 5 differently: an in-range attack needs its target
    /// closer than 5, while a gift attack still goes through at exactly 5.
    /// </summary>
    public static TheoryData<string, float, bool> CallOffCases => new()
    {
        // kind, where everybody (the other racer and the egg) is when the hesitation ends, punch
        { "InRange", 4.9f, true },
        { "InRange", 5f, false },
        { "Gift", 5f, true },
        { "Gift", 5.1f, false },
    };

    [Theory]
    [MemberData(nameof(CallOffCases))]
    public void A_hesitating_attack_is_called_off_once_its_target_is_beyond_the_stop_range(string kind, float distanceAtEnd, bool punches)
    {
        var model = Calm();
        // The target starts at 2, inside the start range, and the hesitation runs from 0.5 to 1 s.
        // The end distances all lie beyond the start range of 3, so no second attack can begin and
        // blur the count.
        var attack = new BotAttackBehaviourModel { CheckInterval = Every(0.5f), HesitationInterval = Every(0.5f), StartAttackRange = 3f, StopAttackRange = 5f };
        if (kind == "Gift") model.AttackGiftBehaviourModel = attack;
        else model.AttackInRangeBehaviourModel = attack;
        var racer = new FakeBotRacer { HolderSegment = null, GiftTrackingPosition = new Vector3(2f, 0f, 0f) };
        racer.Others.Add(new Vector3(2f, 0f, 0f));
        var brain = Brain(racer, model);

        Run(brain, 0.55f);
        Assert.True(brain.PendingAttackFlag);
        // Moves the racer and the egg together during the hesitation, so both kinds of attack meet
        // the same distance when it ends.
        racer.GiftTrackingPosition = racer.Others[0] = new Vector3(distanceAtEnd, 0f, 0f);
        Run(brain, 0.5f);
        Assert.False(brain.PendingAttackFlag);
        Assert.Equal(punches ? 1 : 0, racer.Attacks);
    }

    /// <summary>
    /// Checks go on during the freeze and only the decision step stops acting on them. The flag
    /// raised at about 0.5 s is therefore kept and spent in the first step after the freeze.
    /// </summary>
    [Fact]
    public void The_debug_freeze_zeroes_input_at_the_next_step_and_flags_raised_meanwhile_act_once_it_is_off()
    {
        var model = Calm();
        // Never as the hesitation has a chance of 0, which means punching without hesitating, not
        // waiting 1000 s.
        model.AttackUntargetedBehaviourModel = new BotAttackBehaviourModel { CheckInterval = Every(0.5f), HesitationInterval = Never };
        var racer = new FakeBotRacer { HasGift = true };
        var brain = Brain(racer, model);
        Run(brain, 0.2f);
        Assert.Equal(Vector3.UnitX, brain.CurrentInput);

        GameSettings.I.IsBotFrozen = true;
        // Runs to 0.9 s, past the check at 0.5 s and short of the next at 1 s.
        Run(brain, 0.7f);
        Assert.Equal(Vector3.Zero, brain.CurrentInput);
        Assert.True(brain.AttackFlag);
        Assert.Equal(0, racer.Attacks);

        GameSettings.I.IsBotFrozen = false;
        Run(brain, STEP);
        Assert.Equal(Vector3.UnitX, brain.CurrentInput);
        Assert.Equal(1, racer.Attacks);
        Assert.False(brain.AttackFlag);

        // The racer's own freeze zeroes the input just as the global switch does, again at the
        // next decision.
        racer.IsInputFrozen = true;
        Run(brain, STEP);
        Assert.Equal(Vector3.Zero, brain.CurrentInput);
    }

    [Fact]
    public void The_low_speed_jump_fires_only_below_its_threshold_and_no_chance_is_drawn_while_a_jump_is_pending()
    {
        var model = Calm();
        model.LowSpeedThreshold = 2f;
        model.LowSpeedJumpModel = Every(0.5f);
        // Speed 2 is exactly the threshold and must not count as below it. The minus sign matters
        // too: comparing the signed velocity would find -2 below 2 and jump.
        var racer = new FakeBotRacer { HasGift = true, Velocity = new Vector3(-2f, 0f, 0f) };
        var brain = Brain(racer, model);
        Run(brain, 1.05f);
        Assert.False(brain.JumpFlag);
        Assert.Equal(0f, brain.CurrentInput.Y);

        // Just under the threshold; half a second is enough for a check and the decision that
        // spends its jump.
        racer.Velocity = new Vector3(-1.99f, 0f, 0f);
        Run(brain, 0.5f);
        Assert.Equal(1f, brain.CurrentInput.Y);
    }

    /// <summary>
    /// Without an entry only Always is met, even where the zeros would pass the comparison, as 0
    /// against 0 does for AboveProgress. With an entry, a value equal to the amount is met in all
    /// four comparisons. The failing lead and gap rows carry a large value in the other reading, so
    /// mixing up the two would show.
    /// </summary>
    public static TheoryData<BotBehaviourProgressModel.CriteriaType, float, bool, float, float, float, bool> ProgressCases => new()
    {
        // criterion, amount, has an entry, progress, lead over the next behind, gap to the next ahead, met
        { BotBehaviourProgressModel.CriteriaType.Always, 0f, false, 0f, 0f, 0f, true },
        { BotBehaviourProgressModel.CriteriaType.Never, 0f, true, 1f, 1f, 1f, false },
        { BotBehaviourProgressModel.CriteriaType.AboveProgress, 0f, false, 0f, 0f, 0f, false },
        { BotBehaviourProgressModel.CriteriaType.BelowProgress, 1f, false, 0f, 0f, 0f, false },
        { BotBehaviourProgressModel.CriteriaType.LeadingProgress, 0f, false, 0f, 0f, 0f, false },
        { BotBehaviourProgressModel.CriteriaType.BehindProgress, 0f, false, 0f, 0f, 0f, false },
        { BotBehaviourProgressModel.CriteriaType.AboveProgress, 0.5f, true, 0.5f, 0f, 0f, true },
        { BotBehaviourProgressModel.CriteriaType.AboveProgress, 0.5f, true, 0.49f, 0f, 0f, false },
        { BotBehaviourProgressModel.CriteriaType.BelowProgress, 0.5f, true, 0.5f, 0f, 0f, true },
        { BotBehaviourProgressModel.CriteriaType.BelowProgress, 0.5f, true, 0.51f, 0f, 0f, false },
        { BotBehaviourProgressModel.CriteriaType.LeadingProgress, 0.1f, true, 0.9f, 0.1f, 0f, true },
        { BotBehaviourProgressModel.CriteriaType.LeadingProgress, 0.1f, true, 0.9f, 0.09f, 0.5f, false },
        { BotBehaviourProgressModel.CriteriaType.BehindProgress, 0.1f, true, 0.2f, 0.5f, 0.1f, true },
        { BotBehaviourProgressModel.CriteriaType.BehindProgress, 0.1f, true, 0.2f, 0.5f, 0.09f, false },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Progress_criteria(BotBehaviourProgressModel.CriteriaType type, float amount, bool hasEntry, float progress, float lead, float behind, bool met)
    {
        var model = new BotBehaviourProgressModel(type, amount);
        Assert.Equal(met, model.DidHappen(new BotProgressReading(hasEntry, progress, lead, behind)));
    }

    [Fact]
    public void An_unsupported_criterion_is_logged_and_not_met()
    {
        var logs = new List<string>();
        // A named function, so that the same handler can be taken off again in the finally block;
        // the event is static and would otherwise keep it after the test.
        void Record(LogLevel level, string message) => logs.Add(message);
        Debug.LogReceived += Record;
        try
        {
            // A cast lets 42 through although the enum does not define it; the model has to answer
            // false and log instead of throwing.
            var model = new BotBehaviourProgressModel((BotBehaviourProgressModel.CriteriaType)42, 0f);
            Assert.False(model.DidHappen(new BotProgressReading(true, 1f, 1f, 1f)));
        }
        finally { Debug.LogReceived -= Record; }
        Assert.Contains("Unsupported Criteria: 42", logs);
    }

    /// <summary>
    /// Single draws can't be predicted, so many rounds test the limits instead. The outer cases are
    /// certain: chance 0 must fail every time and chance 1 must succeed.
    /// </summary>
    [Fact]
    public void Interval_draws_stay_in_their_bounds_and_a_chance_of_zero_never_happens()
    {
        var interval = new BotBehaviourIntervalModel(0.25f, 0.75f, 0f);
        for (int i = 0; i < 500; i++)
        {
            float t = interval.RandomTime;
            Assert.InRange(t, 0.25f, 0.75f);
            Assert.False(interval.DidHappen);
        }
        Assert.True(new BotBehaviourIntervalModel(0f, 0f, 1f).DidHappen);
    }
}
