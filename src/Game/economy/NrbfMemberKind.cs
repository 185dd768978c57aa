/// <summary>How a class member's type is described in a save record (the format's BinaryTypeEnum).</summary>
public enum NrbfMemberKind : byte
{
    Primitive = 0,
    SystemClass = 3,
    Class = 4,
    PrimitiveArray = 7,
}
