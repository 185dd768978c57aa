using System.Numerics;

/// <summary>A bot's racer and race as plain values: tests place the racer, the egg and the others.</summary>
public sealed class FakeBotRacer : IBotRacer
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public bool IsGrounded { get; set; } = true;
    public bool HasGift { get; set; }
    public bool IsInputFrozen { get; set; }
    public Vector3 GiftTrackingPosition { get; set; }
    /// <summary>The holder's segment when another racer holds the egg; null while it lies loose.</summary>
    public int? HolderSegment { get; set; }
    /// <summary>What the segment lookup finds at the probe point; null: outside every segment.</summary>
    public (int Index, Vector3 Direction)? SegmentHere { get; set; }
    public List<Vector3> Others { get; } = new();
    public BotProgressReading Progress { get; set; }

    public int Attacks { get; private set; }
    public int Dashes { get; private set; }
    public int PublishedSegment { get; private set; } = -1;
    public Vector3 LastProbe { get; private set; }

    public bool TryGetGiftHolderSegment(out int segment)
    {
        segment = HolderSegment ?? 0;
        return HolderSegment.HasValue;
    }

    public bool TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction)
    {
        LastProbe = point;
        index = SegmentHere?.Index ?? 0;
        direction = SegmentHere?.Direction ?? Vector3.Zero;
        return SegmentHere.HasValue;
    }

    public int CountOtherRacersCloserThan(float range) => Others.Count(o => Vector3.Distance(o, Position) < range);

    public void TryAttack() => Attacks++;
    public void TryDash() => Dashes++;
    public void SetCurrentSegment(int index) => PublishedSegment = index;
}
