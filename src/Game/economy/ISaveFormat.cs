/// <summary>How one kind of stored value becomes the bytes of its save file and back.</summary>
public interface ISaveFormat<T>
{
    byte[] Encode(T value);

    /// <summary>The value the bytes hold; throws <see cref="UnreadableSaveException"/> for anything this format did not write.</summary>
    T Decode(byte[] bytes);
}
