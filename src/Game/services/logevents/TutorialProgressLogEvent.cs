/// <summary>Analytics record: a step of the tutorial was reached.</summary>
public sealed class TutorialProgressLogEvent : BaseLogEvent
{
    public TutorialProgress Progress;

    public TutorialProgressLogEvent(TutorialProgress progress)
    {
        Progress = progress;
    }
}
