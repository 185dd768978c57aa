/// <summary>Coins were gained: the balance after the gain, the amount gained and where it came from.</summary>
public sealed class GetCoinsLogEvent : BaseLogEvent
{
    public int CurrentCoinsAmount;
    public int GetCoinsAmount;
    public ResourceType ResourceType;

    public GetCoinsLogEvent(int currentCoinsAmount, int getCoinsAmount, ResourceType resourceType)
    {
        CurrentCoinsAmount = currentCoinsAmount;
        GetCoinsAmount = getCoinsAmount;
        ResourceType = resourceType;
    }
}
