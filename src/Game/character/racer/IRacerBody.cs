/// <summary>What the motion step reads of the racer and changes on it, besides the mover.</summary>
public interface IRacerBody
{
    /// <summary>The drawn body's x scale: negative faces right (the art faces left).</summary>
    float FacingScale { get; }
    bool IsStunned { get; }
    bool IsDashing { get; }
    bool IsSquatting { get; }
    /// <summary>Turns the racer (no pet swing while it is being spawned).</summary>
    void Turn(bool right);
    void StartSquat();
    void EndSquat();
    void SetJumpingAnimation(bool jumping);
    void SetVelocityAnimation(float speed);
}
