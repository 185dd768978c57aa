using System.Numerics;

/// <summary>
/// A bot's decisions, free of the engine. A decision step every refresh interval steers along the bot
/// path, after the egg or after its holder; independent random timers raise jump, punch, dash and squat
/// requests as flags that the next decision step turns into input or into commands on the racer.
/// Frame-driven: <see cref="Advance"/> runs the timers on the frame time.
/// </summary>
public sealed class BotBrain
{
    /// <summary>The segment lookup point, above the racer's feet.</summary>
    public static readonly Vector3 SEGMENT_PROBE_OFFSET = new(0f, 2f, 0f);
    /// <summary>How far above the bot a loose egg must be before the bot jumps for it.</summary>
    public const float LOOSE_EGG_JUMP_HEIGHT = 0.5f;
    /// <summary>How far below the bot the egg (or the holder it chases) must be before it drops through the platform it stands on.</summary>
    public const float DROP_THROUGH_DEPTH = 1.5f;

    private enum AttackKind { Gift, Untargeted, InRange }

    private readonly IBotRacer m_racer;
    private readonly BotBehaviourModel m_model;
    private readonly float m_decisionInterval;

    private Vector3 m_currentInput;
    private bool m_dropThrough;
    private int m_currentSegment;
    private Vector3 m_currentDirection;

    private BotCountdown m_botLoop;
    private BotCountdown m_randomJumpLoop;
    private BotCountdown m_lowSpeedJumpLoop;
    private bool m_randomJumpStarted;
    private bool m_lowSpeedJumpStarted;
    private BotCountdown m_hesistantAttackTimer;
    private AttackKind m_hesitatingKind;
    // One timer per attack kind, in the order they are attached: egg, untargeted, in range.
    private readonly BotCountdown[] m_attackLoops = new BotCountdown[3];
    private BotCountdown m_dashLoop;
    private BotCountdown m_squatLoop;
    private BotCountdown m_squatReleaseTimer;

    private bool m_jumpFlag;
    private bool m_pendingAttackFlag;
    private bool m_attackFlag;
    private bool m_isSquatting;
    private bool m_dashFlag;

    /// <summary>Starts every loop at once: the first decision step comes one interval later.</summary>
    public BotBrain(IBotRacer racer, BotBehaviourModel model, int startSegment, Vector3 startDirection, float decisionInterval)
    {
        m_racer = racer;
        m_model = model;
        m_decisionInterval = decisionInterval > 0f && float.IsFinite(decisionInterval) ? decisionInterval : 0.15f;
        m_currentSegment = startSegment;
        m_currentDirection = startDirection;

        m_botLoop.Arm(m_decisionInterval);
        m_randomJumpLoop.Arm(model.JumpModel.RandomTime);
        m_lowSpeedJumpLoop.Arm(model.LowSpeedJumpModel.RandomTime);
        m_attackLoops[(int)AttackKind.Gift].Arm(AttackModel(AttackKind.Gift).CheckInterval.RandomTime);
        m_attackLoops[(int)AttackKind.Untargeted].Arm(AttackModel(AttackKind.Untargeted).CheckInterval.RandomTime);
        m_attackLoops[(int)AttackKind.InRange].Arm(AttackModel(AttackKind.InRange).CheckInterval.RandomTime);
        m_dashLoop.Arm(model.DashBehaviourModel.CheckInterval.RandomTime);
        m_squatLoop.Arm(model.SquatBehaviourModel.CheckInterval.RandomTime);
    }

    public BotBehaviourModel Model => m_model;
    /// <summary>The input handed to the racer; it keeps reading it between decision steps.</summary>
    public Vector3 CurrentInput => m_currentInput;
    /// <summary>
    /// Whether the bot drops through the one-way platform under it: when what it goes for is well below
    /// (a loose egg, or a holder on its own segment or behind it), never while it jumps. Without it bots
    /// wait on a tower's platforms above an egg that fell under them until the egg respawns.
    /// </summary>
    public bool DropThrough => m_dropThrough;
    public int CurrentSegment => m_currentSegment;
    public Vector3 CurrentDirection => m_currentDirection;
    public bool JumpFlag => m_jumpFlag;
    public bool PendingAttackFlag => m_pendingAttackFlag;
    public bool AttackFlag => m_attackFlag;
    public bool IsSquatting => m_isSquatting;
    public bool DashFlag => m_dashFlag;

    /// <summary>Runs the timers for one frame; the decision step last, so a flag raised this frame is acted on at once.</summary>
    public void Advance(float deltaTime)
    {
        if (m_randomJumpLoop.Tick(deltaTime)) RandomJumpLoop();
        if (m_lowSpeedJumpLoop.Tick(deltaTime)) LowSpeedJumpLoop();
        for (int i = 0; i < m_attackLoops.Length; i++)
            if (m_attackLoops[i].Tick(deltaTime)) AttackLoop((AttackKind)i);
        if (m_hesistantAttackTimer.Tick(deltaTime)) EndHesitation();
        if (m_dashLoop.Tick(deltaTime)) DashLoop();
        if (m_squatLoop.Tick(deltaTime)) SquatLoop();
        if (m_squatReleaseTimer.Tick(deltaTime)) m_isSquatting = false;
        if (m_botLoop.Tick(deltaTime))
        {
            Process();
            m_botLoop.Arm(m_decisionInterval);
        }
    }

    // ---- the decision step ----

    public void Process()
    {
        if (GameSettings.I.IsBotFrozen || m_racer.IsInputFrozen)
        {
            // Flags stay pending until the bot may move again.
            m_currentInput = Vector3.Zero;
            m_dropThrough = false;
            return;
        }

        if (m_racer.TryGetSegmentAt(m_racer.Position + SEGMENT_PROBE_OFFSET, out int segment, out var direction))
        {
            m_currentSegment = segment;
            m_currentDirection = direction;
        }

        var input = Steer(out bool dropThrough);

        if (m_isSquatting && m_racer.IsGrounded && !m_jumpFlag)
        {
            input.X = 0f;
            input.Y = -1f;
        }
        if (m_jumpFlag)
        {
            input.Y = 1f;
            m_jumpFlag = false;
        }
        input.Z = 0f;
        m_currentInput = input;
        // A drop in the frame of a jump would throw the racer up instead (the drop speeds the vertical motion up).
        m_dropThrough = dropThrough && input.Y < 1f;

        // Cleared whether or not the racer's own rules let the action happen.
        if (m_attackFlag)
        {
            m_attackFlag = false;
            m_racer.TryAttack();
        }
        if (m_dashFlag)
        {
            m_dashFlag = false;
            m_racer.TryDash();
        }
        m_racer.SetCurrentSegment(m_currentSegment);
    }

    private Vector3 Steer(out bool dropThrough)
    {
        dropThrough = false;
        if (m_racer.HasGift) return m_currentDirection;
        var offset = m_racer.GiftTrackingPosition - m_racer.Position;
        bool targetBelow = offset.Y < -DROP_THROUGH_DEPTH;
        if (m_racer.TryGetGiftHolderSegment(out int holderSegment))
        {
            if (holderSegment > m_currentSegment) return m_currentDirection;
            dropThrough = targetBelow;
            // Back along the path; on a climb this asks for a squat, which the racer ignores in the air.
            if (holderSegment < m_currentSegment) return -m_currentDirection;
            bool jump = m_model.JumpTrackingHeight < offset.Y && offset.Y < m_model.JumpMaxHeight;
            return new Vector3(offset.X > 0f ? 1f : -1f, jump ? 1f : 0f, 0f);
        }
        dropThrough = targetBelow;
        return new Vector3(offset.X > 0f ? 1f : -1f, offset.Y > LOOSE_EGG_JUMP_HEIGHT ? 1f : 0f, 0f);
    }

    // ---- jumps ----

    private void RandomJumpLoop()
    {
        // The first wait only starts the loop; every later one ends a cycle.
        if (m_randomJumpStarted && !m_jumpFlag) m_jumpFlag = m_model.JumpModel.DidHappen;
        m_randomJumpStarted = true;
        m_randomJumpLoop.Arm(m_model.JumpModel.RandomTime);
    }

    private void LowSpeedJumpLoop()
    {
        if (m_lowSpeedJumpStarted && MathF.Abs(m_racer.Velocity.X) < m_model.LowSpeedThreshold && !m_jumpFlag)
            m_jumpFlag = m_model.LowSpeedJumpModel.DidHappen;
        m_lowSpeedJumpStarted = true;
        m_lowSpeedJumpLoop.Arm(m_model.LowSpeedJumpModel.RandomTime);
    }

    // ---- punches ----

    private BotAttackBehaviourModel AttackModel(AttackKind kind) => kind switch
    {
        AttackKind.Gift => m_model.AttackGiftBehaviourModel,
        AttackKind.Untargeted => m_model.AttackUntargetedBehaviourModel,
        _ => m_model.AttackInRangeBehaviourModel,
    };

    private void AttackLoop(AttackKind kind)
    {
        var model = AttackModel(kind);
        if (model.CheckInterval.DidHappen && !m_pendingAttackFlag && StartCheck(kind, model))
        {
            if (model.HesitationInterval.DidHappen)
            {
                // One hesitation for all kinds: while it runs no kind checks.
                m_pendingAttackFlag = true;
                m_hesitatingKind = kind;
                m_hesistantAttackTimer.Arm(model.HesitationInterval.RandomTime);
            }
            else
            {
                m_attackFlag = true;
            }
        }
        m_attackLoops[(int)kind].Arm(model.CheckInterval.RandomTime);
    }

    private void EndHesitation()
    {
        if (!StopCheck(m_hesitatingKind, AttackModel(m_hesitatingKind))) m_attackFlag = true;
        m_pendingAttackFlag = false;
    }

    private bool StartCheck(AttackKind kind, BotAttackBehaviourModel model) => kind switch
    {
        AttackKind.Gift => Vector3.Distance(m_racer.Position, m_racer.GiftTrackingPosition) < model.StartAttackRange,
        AttackKind.Untargeted => true,
        _ => m_racer.CountOtherRacersCloserThan(model.StartAttackRange) > 0,
    };

    private bool StopCheck(AttackKind kind, BotAttackBehaviourModel model) => kind switch
    {
        AttackKind.Gift => Vector3.Distance(m_racer.Position, m_racer.GiftTrackingPosition) > model.StopAttackRange,
        AttackKind.Untargeted => false,
        _ => m_racer.CountOtherRacersCloserThan(model.StopAttackRange) == 0,
    };

    // ---- dash and squat ----

    private void DashLoop()
    {
        var dash = m_model.DashBehaviourModel;
        if (dash.CheckInterval.DidHappen && dash.ProgressModel.DidHappen(m_racer.Progress))
            m_dashFlag = dash.IsNearEnough(CountNear(dash));
        m_dashLoop.Arm(dash.CheckInterval.RandomTime);
    }

    private void SquatLoop()
    {
        var squat = m_model.SquatBehaviourModel;
        if (squat.CheckInterval.DidHappen && !m_isSquatting
            && squat.IsNearEnough(CountNear(squat))
            && squat.SquatDuration.DidHappen
            && squat.ProgressModel.DidHappen(m_racer.Progress))
        {
            m_isSquatting = true;
            m_squatReleaseTimer.Arm(squat.SquatDuration.RandomTime);
        }
        m_squatLoop.Arm(squat.CheckInterval.RandomTime);
    }

    private int CountNear(BotProgressProximityBehaviourModel habit) =>
        habit.NearPlayerAtLeast <= 0 ? 0 : m_racer.CountOtherRacersCloserThan(habit.NearPlayerCheckRange);
}
