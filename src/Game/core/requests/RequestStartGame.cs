/// <summary>The master client starts matching.</summary>
public sealed class RequestStartGame : RxEvent
{
}
