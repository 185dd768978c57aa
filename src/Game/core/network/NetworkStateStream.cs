using System.Numerics;
using Network;

/// <summary>The rule components' view of a stream entry: the room service's strict readers and its writer.</summary>
public sealed class NetworkStateStream(NetworkStream stream) : IStateStreamWriter, IStateStreamReader
{
    public void Write(Vector3 value) => stream.SendNext(value);
    public void Write(float value) => stream.SendNext(value);
    public void Write(int value) => stream.SendNext(value);
    public void Write(bool value) => stream.SendNext(value);
    public void Write(string value) => stream.SendNext(value);

    public Vector3 ReadVector3() => stream.ReadVector3();
    public float ReadFloat() => stream.ReadFloat();
    public int ReadInt() => stream.ReadInt();
    public bool ReadBool() => stream.ReadBool();
    public string ReadString() => stream.ReadString();
}
