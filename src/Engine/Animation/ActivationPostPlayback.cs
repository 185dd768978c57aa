namespace Engine;

/// <summary>The active flag an activation track leaves its target with when the director stops.</summary>
public enum ActivationPostPlayback
{
    LeaveAsIs,
    Active,
    Inactive,
    Revert,
}
