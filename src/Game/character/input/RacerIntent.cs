using System.Numerics;

/// <summary>
/// One frame of what a racer's input controller (human or bot) wants, read once per frame by the racer:
/// the horizontal intent (−1…1; the racer runs from ±0.25), a jump (one frame per press), a squat (every
/// frame while held; it wins over a jump), a drop through one-way platforms (while held), and the punch
/// and dash presses. Nothing else tells the racer what to do.
/// </summary>
public readonly record struct RacerIntent(float Move, bool Jump = false, bool Squat = false, bool DropThrough = false, bool Punch = false, bool Dash = false)
{
    public static readonly RacerIntent None = default;

    /// <summary>The motion input vector: x the horizontal intent, y +1 for a jump or −1 for a squat, z 0.</summary>
    public Vector3 Motion => new(Move, Squat ? -1f : Jump ? 1f : 0f, 0f);

    /// <summary>The intent of a motion input vector (no drop-through, no presses).</summary>
    public static RacerIntent FromMotion(Vector3 input) => new(input.X, Jump: input.Y >= 1f, Squat: input.Y <= -1f);
}
