/// <summary>A pet's stream: its facing (x scale), its type as an integer and its racer's view id.</summary>
public readonly record struct PetStreamState(float Facing, int PetType, int TargetViewId) : IStreamState<PetStreamState>
{
    public void Write(IStateStreamWriter stream)
    {
        stream.Write(Facing);
        stream.Write(PetType);
        stream.Write(TargetViewId);
    }

    public static PetStreamState Read(IStateStreamReader stream) => new(stream.ReadFloat(), stream.ReadInt(), stream.ReadInt());
}
