/// <summary>Where the tutorial boards report the first visit of each step (the analytics records).</summary>
public interface ITutorialProgressLog
{
    void Log(TutorialProgress progress);
}
