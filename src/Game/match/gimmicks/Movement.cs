using Engine;

/// <summary>One axis of a parallax background's motion.</summary>
public sealed class Movement
{
    public bool randomizeStart;
    public float speedMultiplier = 1f;
    public Direction direction;
    public Transform? transformToFollow;
    public float lastPos;
}
