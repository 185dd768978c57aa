/// <summary>Refresh the store.</summary>
public sealed class RequestUpdateStore : RxEvent
{
}
