using System.Numerics;

/// <summary>
/// The twelve values of a racer's state stream, in wire order. Enumerations travel as their integers; the racer
/// keeps its current value for an integer that names no member.
/// </summary>
public readonly record struct RacerStreamState(
    Vector3 CharacterScale,
    Vector3 HitboxPosition,
    string PlayerName,
    int CharacterType,
    int CurrentSegment,
    int PlayerType,
    int BotModelIndex,
    int JumpState,
    bool IsGameStarted,
    bool IsDashing,
    int CharacterState,
    int PetType) : IStreamState<RacerStreamState>
{
    public void Write(IStateStreamWriter stream)
    {
        stream.Write(CharacterScale);
        stream.Write(HitboxPosition);
        stream.Write(PlayerName);
        stream.Write(CharacterType);
        stream.Write(CurrentSegment);
        stream.Write(PlayerType);
        stream.Write(BotModelIndex);
        stream.Write(JumpState);
        stream.Write(IsGameStarted);
        stream.Write(IsDashing);
        stream.Write(CharacterState);
        stream.Write(PetType);
    }

    public static RacerStreamState Read(IStateStreamReader stream) => new(
        stream.ReadVector3(),
        stream.ReadVector3(),
        stream.ReadString(),
        stream.ReadInt(),
        stream.ReadInt(),
        stream.ReadInt(),
        stream.ReadInt(),
        stream.ReadInt(),
        stream.ReadBool(),
        stream.ReadBool(),
        stream.ReadInt(),
        stream.ReadInt());
}
