/// <summary>What the last move of a character mover touched.</summary>
public sealed class CharacterCollisionState2D
{
    public bool right;
    public bool left;
    public bool above;
    public bool below;
    public bool becameGroundedThisFrame;
    public bool wasGroundedLastFrame;
    public bool movingDownSlope;
    public float slopeAngle;
    public float signedSlopeAngle;

    public bool hasCollision() => below || right || left || above;

    /// <summary>Clears everything except <see cref="wasGroundedLastFrame"/>, which carries one frame of history.</summary>
    public void reset()
    {
        right = left = above = below = becameGroundedThisFrame = movingDownSlope = false;
        slopeAngle = 0f;
        signedSlopeAngle = 0f;
    }

    public override string ToString() =>
        $"[CharacterCollisionState2D] r: {right}, l: {left}, a: {above}, b: {below}, movingDownSlope: {movingDownSlope}, angle: {slopeAngle}, wasGroundedLastFrame: {wasGroundedLastFrame}, becameGroundedThisFrame: {becameGroundedThisFrame}";
}
