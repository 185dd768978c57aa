/// <summary>A habit that fires on a timer when the bot's place in the race and the racers around it allow.</summary>
public class BotProgressProximityBehaviourModel
{
    public BotBehaviourIntervalModel CheckInterval = new(3f, 5f, 1f);
    public BotBehaviourProgressModel ProgressModel = new();
    /// <summary>How many other racers must be near; 0 or less switches the test off.</summary>
    public int NearPlayerAtLeast;
    public float NearPlayerCheckRange = 5f;

    /// <summary>True when the test is off, else when enough other racers are strictly closer than the range.</summary>
    public bool IsNearEnough(int otherRacersInRange) => NearPlayerAtLeast <= 0 || otherRacersInRange >= NearPlayerAtLeast;
}
