using System.Numerics;

/// <summary>
/// Which fingers may drive the joystick: the left half of the screen, and while one finger drives it a
/// further finger only above or to the right of the background's top-right corner. The first finger
/// still down drives.
/// </summary>
public sealed class JoystickFingers
{
    private readonly List<int> m_pointerIds = new();
    private int m_pointerId = -1;

    public IReadOnlyList<int> PointerIds => m_pointerIds;
    public int DrivingPointer => m_pointerId;
    public bool IsInputting => m_pointerIds.Count > 0;

    /// <param name="splitX">screen x of the camera: fingers right of it are not for the joystick</param>
    /// <param name="backgroundTopRight">screen position of the background's top-right corner</param>
    public bool IsValid(Vector2 position, float splitX, Vector2 backgroundTopRight)
    {
        if (position.X > splitX) return false;
        if (m_pointerIds.Count == 0) return true;
        bool belowAndLeft = position.X <= backgroundTopRight.X && position.Y <= backgroundTopRight.Y;
        return !belowAndLeft;
    }

    /// <summary>A valid finger went down; true when it now drives the joystick.</summary>
    public bool Down(int pointerId)
    {
        if (m_pointerIds.Contains(pointerId)) return pointerId == m_pointerId;
        if (m_pointerIds.Count == 0) m_pointerId = pointerId;
        m_pointerIds.Add(pointerId);
        return pointerId == m_pointerId;
    }

    /// <summary>A finger lifted; returns the finger that drives now, or −1 when none is left.</summary>
    public int Up(int pointerId)
    {
        m_pointerIds.Remove(pointerId);
        m_pointerId = m_pointerIds.Count > 0 ? m_pointerIds[0] : -1;
        return m_pointerId;
    }
}
