/// <summary>State of a character unlock condition.</summary>
public enum ConditionStatus
{
    InProgress = 0,
    NewlySatisfied = 1,
    Unlocked = 2,
}
