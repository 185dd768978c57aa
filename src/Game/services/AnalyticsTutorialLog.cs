/// <summary>The tutorial boards' steps as analytics records.</summary>
public sealed class AnalyticsTutorialLog : ITutorialProgressLog
{
    public static readonly AnalyticsTutorialLog Instance = new();

    public void Log(TutorialProgress progress) => DomainEvents.Raise(new TutorialProgressLogEvent(progress));
}
