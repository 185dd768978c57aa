/// <summary>The movement settings that apply for one movement type.</summary>
public sealed class PlayerMovementModel
{
    public MovementType Type;
    public PlayerMovementSettings Setting = new();
}
