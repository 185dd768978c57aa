/// <summary>
/// What race progress says about one racer, as the bots' progress tests read it: nothing before the
/// racer's first entry, else its progress and its gaps to the neighbours (fractions of the course).
/// </summary>
public readonly record struct BotProgressReading(bool HasEntry, float Progress, float LeadingDiff, float BehindDiff)
{
    public static readonly BotProgressReading None = default;
}
