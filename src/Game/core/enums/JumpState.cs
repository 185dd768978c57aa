/// <summary>Whether a racer is airborne.</summary>
public enum JumpState
{
    Jumping = 0,
    OnGround = 1,
}
