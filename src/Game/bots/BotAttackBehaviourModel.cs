/// <summary>One kind of punch a bot throws: how often it checks, whether it hesitates, and its ranges.</summary>
public sealed class BotAttackBehaviourModel
{
    /// <summary>Wait between checks, and the chance that a check goes ahead.</summary>
    public BotBehaviourIntervalModel CheckInterval = new();
    /// <summary>Chance to hesitate before punching, and how long.</summary>
    public BotBehaviourIntervalModel HesitationInterval = new();
    /// <summary>Distance under which the attack starts.</summary>
    public float StartAttackRange = 3f;
    /// <summary>Distance over which a hesitating attack is called off.</summary>
    public float StopAttackRange = 5f;
}
