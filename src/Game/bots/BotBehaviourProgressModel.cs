using Engine;

/// <summary>A condition on the bot's place in the race under which a dash or squat may go ahead.</summary>
public sealed class BotBehaviourProgressModel
{
    public enum CriteriaType
    {
        Always = 0,
        Never = 1,
        AboveProgress = 2,
        BelowProgress = 3,
        LeadingProgress = 4,
        BehindProgress = 5,
    }

    public CriteriaType Type;
    /// <summary>A fraction of the course (0 start, 1 goal) or a difference of such fractions.</summary>
    public float Amount;

    public BotBehaviourProgressModel() { }

    public BotBehaviourProgressModel(CriteriaType type, float amount)
    {
        Type = type;
        Amount = amount;
    }

    /// <summary>
    /// Always holds even for a racer progress has not measured yet; every other test needs an entry.
    /// An unknown criterion is logged and counts as not met.
    /// </summary>
    public bool DidHappen(in BotProgressReading progress)
    {
        switch (Type)
        {
            case CriteriaType.Always: return true;
            case CriteriaType.Never: return false;
        }
        if (!progress.HasEntry) return false;
        switch (Type)
        {
            case CriteriaType.AboveProgress: return progress.Progress >= Amount;
            case CriteriaType.BelowProgress: return progress.Progress <= Amount;
            case CriteriaType.LeadingProgress: return progress.LeadingDiff >= Amount;
            case CriteriaType.BehindProgress: return progress.BehindDiff >= Amount;
            default:
                Debug.LogError("Unsupported Criteria: " + Type);
                return false;
        }
    }
}
