/// <summary>Bot personalities for tests: every habit off, so a test switches on exactly the one it looks at.</summary>
public static class BotModels
{
    /// <summary>
    /// Off in two ways: the first check lies 1000 s away, beyond these runs, and its chance is 0.
    /// As a hesitation it means none.
    /// </summary>
    public static readonly BotBehaviourIntervalModel Never = new(1000f, 1000f, 0f);

    /// <summary>
    /// Equal bounds leave nothing to draw, so each wait lasts exactly this long.
    /// </summary>
    public static BotBehaviourIntervalModel Every(float seconds, float probability = 1f) => new(seconds, seconds, probability);

    /// <summary>
    /// Builds a new personality on each call, so a test may change its own freely; only the Never
    /// instance is shared.
    /// </summary>
    public static BotBehaviourModel Calm() => new()
    {
        Weight = 1,
        JumpModel = Never,
        LowSpeedJumpModel = Never,
        AttackUntargetedBehaviourModel = new BotAttackBehaviourModel { CheckInterval = Never, HesitationInterval = Never },
        AttackInRangeBehaviourModel = new BotAttackBehaviourModel { CheckInterval = Never, HesitationInterval = Never },
        AttackGiftBehaviourModel = new BotAttackBehaviourModel { CheckInterval = Never, HesitationInterval = Never },
        DashBehaviourModel = new BotDashBehaviourModel { CheckInterval = Never },
        SquatBehaviourModel = new BotSquatBehaviourModel { CheckInterval = Never, SquatDuration = Never },
    };
}
