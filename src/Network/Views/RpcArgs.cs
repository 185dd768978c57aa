/*
 * Gives a call's handler typed access to its arguments; a missing or mistyped one raises
 * ArgumentException, which NetworkView.Invoke catches to drop the call with a log line.
 */
using System.Numerics;

namespace Network;

/// <summary>The arguments of a received call, in order, with typed readers (enumerations arrive as integers).</summary>
public sealed class RpcArgs(int senderActor, object?[] values)
{
    public int SenderActor { get; } = senderActor;
    public int Count => values.Length;
    public object? this[int index] => values[index];

    private T Get<T>(int index)
    {
        if (index >= values.Length)
            throw new ArgumentException($"call has {values.Length} arguments, argument {index} asked for");
        if (values[index] is T value)
            return value;
        throw new ArgumentException($"argument {index} is {values[index]?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }

    public int Int(int index) => Get<int>(index);
    /// <summary>
    /// An int argument is widened, so 3 reads as 3f. ElementAtOrDefault yields null past the end,
    /// which leaves Get to raise the usual error.
    /// </summary>
    public float Float(int index) => values.ElementAtOrDefault(index) is int i ? i : Get<float>(index);
    public bool Bool(int index) => Get<bool>(index);
    public string String(int index) => Get<string>(index);
    public Vector3 Vector3(int index) => Get<Vector3>(index);
    public T Enum<T>(int index) where T : struct, System.Enum => (T)System.Enum.ToObject(typeof(T), Int(index));
}
