namespace Engine;

/// <summary>What a director does at the end of its timeline: stay on the last frame, start over, or stop.</summary>
public enum DirectorWrapMode
{
    Hold,
    Loop,
    None,
}
