/// <summary>When a bot squats, and for how long (the duration's chance is the chance to squat).</summary>
public sealed class BotSquatBehaviourModel : BotProgressProximityBehaviourModel
{
    public BotBehaviourIntervalModel SquatDuration = new();
}
