/// <summary>A component whose visible state streams from the owner to the other clients.</summary>
public interface IObservedState
{
    void WriteState(IStateStreamWriter stream);
    void ReadState(IStateStreamReader stream);
}
