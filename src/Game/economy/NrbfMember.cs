/// <summary>Name and type description of one serialised class member.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, byte PrimitiveType = 0, string? TypeName = null, int LibraryId = 0)
{
    public static NrbfMember Int32(string name) => new(name, NrbfMemberKind.Primitive, NrbfWriter.PRIMITIVE_INT32);

    /// <summary>
    /// Carries the same primitive code as Int32; only Kind marks it as an array, whose value Encode
    /// writes as a reference.
    /// </summary>
    public static NrbfMember Int32Array(string name) => new(name, NrbfMemberKind.PrimitiveArray, NrbfWriter.PRIMITIVE_INT32);

    public static NrbfMember SystemClass(string name, string typeName) => new(name, NrbfMemberKind.SystemClass, TypeName: typeName);

    /// <summary>
    /// The writer emits libraryId after the type name, so WriteLibrary must already have declared
    /// it.
    /// </summary>
    public static NrbfMember Class(string name, string typeName, int libraryId) => new(name, NrbfMemberKind.Class, TypeName: typeName, LibraryId: libraryId);
}
