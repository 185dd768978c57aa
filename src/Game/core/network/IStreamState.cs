/// <summary>
/// A rule component's visible state as one record that writes itself and reads itself back, side by side, in its
/// view's stream entry. Reading takes every value and applies nothing, so a damaged entry changes nothing.
/// </summary>
public interface IStreamState<TSelf> where TSelf : struct, IStreamState<TSelf>
{
    void Write(IStateStreamWriter stream);

    /// <summary>Reads every value in the order they were written; a damaged stream throws <see cref="InvalidDataException"/>.</summary>
    static abstract TSelf Read(IStateStreamReader stream);
}
