/// <summary>Show the unlock presentation of a pet.</summary>
public sealed class RequestShowUnlockPetView : RxEvent
{
    public PetType Type { get; set; }
}
