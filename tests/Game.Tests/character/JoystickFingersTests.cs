/*
 * Checks which finger may drive the joystick and how control passes on when one lifts.
 */
using System.Numerics;

public class JoystickFingersTests
{
    private static readonly Vector2 CORNER = new(400f, 300f);
    private const float SPLIT = 960f;

    /// <summary>
    /// 959 and 961 bracket the split at 960; a height of 900 shows that the corner does not limit
    /// the first finger.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true)]
    [InlineData(959f, 900f, true)]
    [InlineData(961f, 100f, false)]
    public void The_first_finger_must_be_on_the_left_half(float x, float y, bool valid) =>
        Assert.Equal(valid, new JoystickFingers().IsValid(new Vector2(x, y), SPLIT, CORNER));

    [Fact]
    public void A_second_finger_above_or_right_of_the_background_waits_and_drives_when_the_first_lifts()
    {
        var f = new JoystickFingers();
        Assert.True(f.Down(1));
        // Inside both corner limits, 400 and 300, a second finger is refused; exceeding either one
        // is enough.
        Assert.False(f.IsValid(new Vector2(200f, 200f), SPLIT, CORNER));
        Assert.True(f.IsValid(new Vector2(500f, 200f), SPLIT, CORNER));
        Assert.True(f.IsValid(new Vector2(200f, 350f), SPLIT, CORNER));
        Assert.False(f.Down(2));
        Assert.Equal(1, f.DrivingPointer);
        // Up returns the pointer that drives next, or -1 when none is left.
        Assert.Equal(2, f.Up(1));
        Assert.True(f.IsInputting);
        Assert.Equal(-1, f.Up(2));
        Assert.False(f.IsInputting);
    }
}
