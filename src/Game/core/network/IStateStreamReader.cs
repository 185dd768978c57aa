using System.Numerics;

/// <summary>Values read in the order they were written; a damaged stream throws <see cref="InvalidDataException"/>.</summary>
public interface IStateStreamReader
{
    Vector3 ReadVector3();
    float ReadFloat();
    int ReadInt();
    bool ReadBool();
    string ReadString();
}
