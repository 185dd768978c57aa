/// <summary>The answer to "may this button give that action?": free, already so, held by another action, or kept by the game.</summary>
public readonly record struct RebindCheck(RebindOutcome Outcome, RacerAction? HeldBy = null)
{
    public static readonly RebindCheck Free = new(RebindOutcome.Free);
    public static readonly RebindCheck Unchanged = new(RebindOutcome.Unchanged);
    public static readonly RebindCheck Reserved = new(RebindOutcome.Reserved);

    public static RebindCheck Conflict(RacerAction heldBy) => new(RebindOutcome.Conflict, heldBy);

    public bool Allowed => Outcome is RebindOutcome.Free or RebindOutcome.Unchanged;
}

public enum RebindOutcome
{
    Free,
    Unchanged,
    Conflict,
    Reserved,
}
