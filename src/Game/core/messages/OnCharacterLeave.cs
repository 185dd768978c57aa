using Engine;

/// <summary>Broadcast when a racer is destroyed; the grass stops following it.</summary>
public sealed class OnCharacterLeave
{
    public Transform trans;

    public OnCharacterLeave(Transform trans) => this.trans = trans;
}
