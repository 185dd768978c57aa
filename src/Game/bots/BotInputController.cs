using System.Numerics;
using Engine;

/// <summary>
/// A bot racer's input controller: the racer reads it like a human's, and it drives a
/// <see cref="BotBrain"/> on the frame time, over its racer and the match it races in. Runs only on the
/// master client (and in local play); a new master attaches a fresh one to every bot racer.
/// </summary>
public sealed class BotInputController : PlayerInputController, IGiftTrackingBot, IBotRacer
{
    private BotBehaviourModel m_botBehaviourModel = BotRandomSettings.BuiltInModel;
    private BotBrain? m_brain;
    private GiftController? m_trackedGift;

    /// <summary>The personality; set before <see cref="PlayerInputController.Initialize"/>.</summary>
    public BotBehaviourModel BotBehaviourModel
    {
        get => m_botBehaviourModel;
        set => m_botBehaviourModel = value ?? BotRandomSettings.BuiltInModel;
    }

    public BotBrain? Brain => m_brain;

    public float TrackingFreezeSeconds => m_botBehaviourModel.TrackingFreezeSeconds;

    /// <summary>Makes the match's bot racers think: the brain each bot racer gets, with the personality of its index.</summary>
    public static void Install(MatchContext match) =>
        match.BotBrainFactory = (racer, modelIndex) => Attach(racer, BotRandomSettings.I.GetModelByIndex(modelIndex));

    /// <summary>The racer's bot controller with this personality (the existing one is reused), not yet initialised.</summary>
    public static BotInputController Attach(DemoScene racer, BotBehaviourModel model)
    {
        var bot = racer.GetComponent<BotInputController>() ?? racer.GameObject.AddComponent<BotInputController>();
        bot.BotBehaviourModel = model;
        return bot;
    }

    /// <summary>A fresh brain on the segment the base has just set: every loop starts anew.</summary>
    public override void AttachControls() =>
        m_brain = new BotBrain(this, m_botBehaviourModel, m_currentSegment, m_currentDirection, GameSettings.I.SegmentRefreshInterval);

    protected override void Update() => m_brain?.Advance(Time.DeltaTime);

    /// <summary>The brain's last decision, unchanged between its steps (it zeroes it itself while frozen); its punches and dashes are pressed by the brain.</summary>
    protected override RacerIntent ReadControls() =>
        m_brain is null ? RacerIntent.None : RacerIntent.FromMotion(m_brain.CurrentInput) with { DropThrough = m_brain.DropThrough };

    public bool HasGift() => m_demoScene?.OwnedGift.Value is not null;

    public Vector3 GiftTrackingPosition => Match.GiftPositionTracker.GiftTrackingPositionForBot(this);

    // ---- what the brain reads ----

    Vector3 IBotRacer.Position => m_demoScene?.Transform.Position ?? Transform.Position;
    Vector3 IBotRacer.Velocity => m_demoScene?.Velocity ?? Vector3.Zero;
    bool IBotRacer.IsGrounded => m_demoScene?.JumpState == JumpState.OnGround;
    bool IBotRacer.HasGift => HasGift();
    bool IBotRacer.IsInputFrozen => m_isFrozen;

    bool IBotRacer.TryGetGiftHolderSegment(out int segment)
    {
        if (m_trackedGift is null || m_trackedGift.IsDestroyed) m_trackedGift = Match.Gift;
        var holder = m_trackedGift?.CurrentOwner;
        if (holder is null || holder.IsDestroyed || holder == m_demoScene)
        {
            segment = 0;
            return false;
        }
        segment = holder.CurrentSegment;
        return true;
    }

    bool IBotRacer.TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction) =>
        Match.BotPath.TryGetSegmentAt(point, out index, out direction);

    int IBotRacer.CountOtherRacersCloserThan(float range)
    {
        if (m_demoScene is null) return 0;
        var here = m_demoScene.Transform.Position;
        int near = 0;
        foreach (var racer in Match.Players)
        {
            if (racer == m_demoScene || racer.IsDestroyed) continue;
            if (Vector3.Distance(racer.Transform.Position, here) < range) near++;
        }
        return near;
    }

    BotProgressReading IBotRacer.Progress
    {
        get
        {
            if (m_demoScene is null || Match.Progress is not MapProgressController progress) return BotProgressReading.None;
            if (!progress.PlayerProgresses.TryGetValue(m_demoScene, out float value)) return BotProgressReading.None;
            return new BotProgressReading(true, value,
                progress.CachedPlayerProgressLeadingDiff.GetValueOrDefault(m_demoScene),
                progress.CachedPlayerProgressBehindDiff.GetValueOrDefault(m_demoScene));
        }
    }

    void IBotRacer.TryAttack() => TryAttack();
    void IBotRacer.TryDash() => TryDash();

    void IBotRacer.SetCurrentSegment(int index)
    {
        m_currentSegment = index;
        if (m_brain is not null) m_currentDirection = m_brain.CurrentDirection;
        if (m_demoScene is not null) m_demoScene.CurrentSegment = index;
    }
}
