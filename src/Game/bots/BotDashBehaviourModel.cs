/// <summary>When a bot dashes.</summary>
public sealed class BotDashBehaviourModel : BotProgressProximityBehaviourModel
{
}
