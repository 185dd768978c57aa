namespace Network;

/// <summary>Type tag of a value on the wire. Enumerations travel as Int.</summary>
public enum WireValueType : byte
{
    Null = 0,
    Int = 1,
    Float = 2,
    BoolFalse = 3,
    BoolTrue = 4,
    String = 5,
    Vector3 = 6,
    Bytes = 7,
}
