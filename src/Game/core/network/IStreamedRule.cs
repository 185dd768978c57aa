/// <summary>A networked rule component whose visible state streams: the controlling client captures it, the others apply it.</summary>
public interface IStreamedRule<TState> : INetworkedRule where TState : struct, IStreamState<TState>
{
    TState CaptureState();
    void ApplyState(in TState state);
}
