/// <summary>One counted run of the course: its stretch along x and the course length before it.</summary>
public sealed class MapProgressModel
{
    public int SegmentIndex { get; }
    public float MinX { get; }
    public float MaxX { get; }
    public float ProgressDistance { get; }
    public bool IsGoingRight { get; }

    public MapProgressModel(int segmentIndex, float minX, float maxX, float progressDistance, bool isGoingRight)
    {
        SegmentIndex = segmentIndex;
        MinX = minX;
        MaxX = maxX;
        ProgressDistance = progressDistance;
        IsGoingRight = isGoingRight;
    }

    public float StartX => IsGoingRight ? MinX : MaxX;
    public float EndX => IsGoingRight ? MaxX : MinX;

    /// <summary>How far along this run x is; beyond the stretch it counts as its nearer edge.</summary>
    public float GetProgressInSegment(float x)
    {
        x = Math.Clamp(x, MinX, MaxX);
        return IsGoingRight ? x - MinX : MaxX - x;
    }
}
