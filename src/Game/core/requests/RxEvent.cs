/// <summary>Base of every request raised on the request streams.</summary>
public abstract class RxEvent
{
}
