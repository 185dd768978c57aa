/// <summary>The on-screen stick as the input controller reads it.</summary>
public interface IJoystickReading
{
    /// <summary>A finger is on the joystick.</summary>
    bool IsInputting { get; }
    float Horizontal { get; }
    float Vertical { get; }
}
