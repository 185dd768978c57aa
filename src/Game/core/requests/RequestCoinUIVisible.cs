/// <summary>Show or hide the coin display; Callback runs when it has finished.</summary>
public sealed class RequestCoinUIVisible : RxEvent
{
    public bool IsVisible { get; set; }
    public Action? Callback { get; set; }
}
