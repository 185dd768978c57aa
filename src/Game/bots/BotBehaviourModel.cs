/// <summary>
/// One bot personality: its draw weight, the host's records it needs, how it tracks the egg, and its
/// jump, punch, dash and squat habits.
/// </summary>
public sealed class BotBehaviourModel
{
    public int Weight;
    /// <summary>Plays the hosting player needs before this personality may be drawn.</summary>
    public int MinPlayCount;
    /// <summary>Wins the hosting player needs.</summary>
    public int MinWinCount;
    /// <summary>How long the bot keeps aiming at the spot where the egg was knocked loose.</summary>
    public float TrackingFreezeSeconds = 1.5f;
    /// <summary>Upper bound (exclusive) of the height above the bot at which it jumps at a holder on its segment.</summary>
    public float JumpMaxHeight = 5f;
    /// <summary>Lower bound (exclusive) of that height.</summary>
    public float JumpTrackingHeight = 1f;
    public BotBehaviourIntervalModel JumpModel = new();
    /// <summary>Horizontal speed under which the low-speed jump may fire.</summary>
    public float LowSpeedThreshold = 2f;
    public BotBehaviourIntervalModel LowSpeedJumpModel = new();
    public BotAttackBehaviourModel AttackUntargetedBehaviourModel = new();
    public BotAttackBehaviourModel AttackInRangeBehaviourModel = new();
    public BotAttackBehaviourModel AttackGiftBehaviourModel = new();
    public BotDashBehaviourModel DashBehaviourModel = new();
    public BotSquatBehaviourModel SquatBehaviourModel = new();

    /// <summary>Whether the local player's stored records reach both requirements.</summary>
    public bool IsSatisfied =>
        PlayerRecordManager.IsSatisfied(RecordType.PlayCount, MinPlayCount)
        && PlayerRecordManager.IsSatisfied(RecordType.WinCount, MinWinCount);
}
