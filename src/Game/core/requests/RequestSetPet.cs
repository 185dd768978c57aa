/// <summary>Apply or preview a pet.</summary>
public sealed class RequestSetPet : RxEvent
{
    public PetType Type { get; set; }
}
