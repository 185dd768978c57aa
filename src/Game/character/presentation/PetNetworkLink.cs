/// <summary>The pet's link: its facing, type and racer view id, with the transform sample, in one entry.</summary>
public sealed class PetNetworkLink : StreamedNetworkLink<PetController, PetStreamState>
{
    protected override void Connect() { }
}
