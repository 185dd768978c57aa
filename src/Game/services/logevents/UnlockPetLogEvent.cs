/// <summary>A pet was obtained: bought (<see cref="ResourceType.Purchase"/>) or won by an advert (<see cref="ResourceType.WatchAd"/>).</summary>
public sealed class UnlockPetLogEvent : BaseLogEvent
{
    public PetType PetType;
    public ResourceType ResourceType;

    public UnlockPetLogEvent(PetType petType, ResourceType resourceType)
    {
        PetType = petType;
        ResourceType = resourceType;
    }
}
