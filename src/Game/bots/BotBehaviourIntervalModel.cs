using Orvane;

/// <summary>One habit of a bot: a random wait between two bounds and the chance that the habit fires.</summary>
public sealed class BotBehaviourIntervalModel
{
    public float MinTime;
    public float MaxTime;
    public float Probability;

    public BotBehaviourIntervalModel() { }

    public BotBehaviourIntervalModel(float minTime, float maxTime, float probability)
    {
        MinTime = minTime;
        MaxTime = maxTime;
        Probability = probability;
    }

    /// <summary>A fresh draw on every read, uniform in [MinTime, MaxTime].</summary>
    public float RandomTime => RandomHelper.Float(MinTime, MaxTime);

    /// <summary>A fresh draw on every read: a uniform r in [0, 1] and r &lt; Probability, so 0 never fires.</summary>
    public bool DidHappen => RandomHelper.Value < Probability;
}
