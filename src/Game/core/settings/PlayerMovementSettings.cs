using Engine;

/// <summary>Movement tuning of one movement type; referenced from the movement group asset.</summary>
public sealed class PlayerMovementSettings
{
    public float gravity = -25f;
    public float runSpeed = 20f;
    public float groundDamping = 2f;
    public float groundDampingWithoutInput = 10f;
    public float inAirDamping = 2f;
    public float jumpHeight = 3f;
    public float limitSpeed = 20f;
    public AnimationCurve accelerationCurve = new();

    /// <summary>The curve is read at the normalised speed, positive while speeding up and negative while slowing down.</summary>
    public float GetAcceleration(float currentSpeed, bool isAccelerating) =>
        GetCustomAcceleration(currentSpeed, isAccelerating, runSpeed, limitSpeed);

    public float GetCustomAcceleration(float currentSpeed, bool isAccelerating, float customRunSpeed, float customLimitSpeed)
    {
        float sign = isAccelerating ? 1f : -1f;
        float normalised = customLimitSpeed == 0f ? 0f : MathF.Abs(currentSpeed) * sign / customLimitSpeed;
        return customRunSpeed * accelerationCurve.Evaluate(normalised);
    }
}
