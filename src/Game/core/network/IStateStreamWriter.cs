using System.Numerics;

/// <summary>Values written in order by the owner of a view; the encoding is the network layer's.</summary>
public interface IStateStreamWriter
{
    void Write(Vector3 value);
    void Write(float value);
    void Write(int value);
    void Write(bool value);
    void Write(string value);
}
