using System.Numerics;
using Network;

/// <summary>The racers' state streams over the room service's per-tick view stream.</summary>
public sealed class NetworkStateStream(NetworkStream stream) : IStateStreamWriter, IStateStreamReader
{
    public void Write(Vector3 value) => stream.SendNext(value);
    public void Write(float value) => stream.SendNext(value);
    public void Write(int value) => stream.SendNext(value);
    public void Write(bool value) => stream.SendNext(value);
    public void Write(string value) => stream.SendNext(value);

    public Vector3 ReadVector3() => Next<Vector3>();
    public float ReadFloat() => stream.ReceiveNext() switch { float f => f, int i => i, var v => throw Damaged<float>(v) };
    public int ReadInt() => Next<int>();
    public bool ReadBool() => Next<bool>();
    public string ReadString() => Next<string>();

    /// <summary>A missing or mistyped value is a damaged stream, never a silent default.</summary>
    private T Next<T>() => stream.ReceiveNext() is T value ? value : throw Damaged<T>(null);

    private static InvalidDataException Damaged<T>(object? got) =>
        new($"state stream: expected {typeof(T).Name}{(got is null ? "" : ", got " + got.GetType().Name)}");
}
