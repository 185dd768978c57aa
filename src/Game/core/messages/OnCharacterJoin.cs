using Engine;

/// <summary>Broadcast when a racer appears; the grass follows it.</summary>
public sealed class OnCharacterJoin
{
    public Transform trans;

    public OnCharacterJoin(Transform trans) => this.trans = trans;
}
