/// <summary>Coins were spent: the balance after the purchase and the price.</summary>
public sealed class ConsumeCoinsLogEvent : BaseLogEvent
{
    public int CurrentCoinsAmount;
    public int CostCoinsAmount;

    public ConsumeCoinsLogEvent(int currentCoinsAmount, int costCoinsAmount)
    {
        CurrentCoinsAmount = currentCoinsAmount;
        CostCoinsAmount = costCoinsAmount;
    }
}
