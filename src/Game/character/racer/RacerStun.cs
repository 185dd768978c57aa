using Engine;

/// <summary>A racer's stun: the running stun sequence (stunned, then immune) and the punches it dodged by squatting.</summary>
public sealed class RacerStun
{
    public SequenceHandle? Sequence { get; set; }
    public int DodgeCount { get; private set; }

    public void CountDodge() => DodgeCount++;
}
