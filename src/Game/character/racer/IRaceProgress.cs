/// <summary>Race progress per racer, 0 at the start and 1 at the goal.</summary>
public interface IRaceProgress
{
    float GetProgress(DemoScene racer);
}
