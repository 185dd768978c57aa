using System.Text;

/// <summary>
/// Writes the few MS-NRBF records the save file needs: header, libraries, classes with their
/// member metadata, class records that reuse metadata, single-dimensional arrays, nulls and
/// references. Callers lay out the graph themselves; this type only gets the bytes right.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    // Record type tags of the format.
    private const byte CLASS_WITH_ID = 1;
    private const byte SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES = 4;
    private const byte CLASS_WITH_MEMBERS_AND_TYPES = 5;
    private const byte BINARY_ARRAY = 7;
    private const byte MEMBER_REFERENCE = 9;
    private const byte OBJECT_NULL = 10;
    private const byte MESSAGE_END = 11;
    private const byte BINARY_LIBRARY = 12;
    private const byte OBJECT_NULL_MULTIPLE_256 = 13;
    private const byte OBJECT_NULL_MULTIPLE = 14;
    private const byte ARRAY_SINGLE_PRIMITIVE = 15;

    public const byte PRIMITIVE_INT32 = 8;

    private readonly BinaryWriter m_writer;

    public NrbfWriter(Stream output)
    {
        // BinaryWriter's string form (7-bit encoded length, UTF-8) is the format's LengthPrefixedString.
        m_writer = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
    }

    public void WriteHeader(int rootId)
    {
        m_writer.Write((byte)0);
        m_writer.Write(rootId);
        m_writer.Write(-1); // header id
        m_writer.Write(1);  // major version
        m_writer.Write(0);  // minor version
    }

    public void WriteLibrary(int libraryId, string name)
    {
        m_writer.Write(BINARY_LIBRARY);
        m_writer.Write(libraryId);
        m_writer.Write(name);
    }

    /// <summary>A class record carrying its member names and types; member values follow it.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string typeName, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        m_writer.Write(CLASS_WITH_MEMBERS_AND_TYPES);
        WriteClassInfo(objectId, typeName, members);
        WriteMemberTypeInfo(members);
        m_writer.Write(libraryId);
    }

    /// <summary>A class of the core library (no library id), such as a generic list.</summary>
    public void WriteSystemClassWithMembersAndTypes(int objectId, string typeName, IReadOnlyList<NrbfMember> members)
    {
        m_writer.Write(SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES);
        WriteClassInfo(objectId, typeName, members);
        WriteMemberTypeInfo(members);
    }

    /// <summary>Another object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        m_writer.Write(CLASS_WITH_ID);
        m_writer.Write(objectId);
        m_writer.Write(metadataId);
    }

    /// <summary>Head of a single-dimensional array of class instances; the elements follow.</summary>
    public void WriteClassArray(int objectId, int length, string elementTypeName, int libraryId)
    {
        m_writer.Write(BINARY_ARRAY);
        m_writer.Write(objectId);
        m_writer.Write((byte)0); // single-dimensional
        m_writer.Write(1);       // rank
        m_writer.Write(length);
        m_writer.Write((byte)NrbfMemberKind.Class);
        m_writer.Write(elementTypeName);
        m_writer.Write(libraryId);
    }

    public void WriteInt32Array(int objectId, IReadOnlyList<int> values)
    {
        m_writer.Write(ARRAY_SINGLE_PRIMITIVE);
        m_writer.Write(objectId);
        m_writer.Write(values.Count);
        m_writer.Write(PRIMITIVE_INT32);
        foreach (int value in values)
            m_writer.Write(value);
    }

    /// <summary>A member value of a primitive member: the raw bytes, no record tag.</summary>
    public void WriteInt32Value(int value) => m_writer.Write(value);

    public void WriteReference(int objectId)
    {
        m_writer.Write(MEMBER_REFERENCE);
        m_writer.Write(objectId);
    }

    public void WriteNulls(int count)
    {
        if (count <= 0)
            return;
        if (count == 1)
        {
            m_writer.Write(OBJECT_NULL);
        }
        else if (count < 256)
        {
            m_writer.Write(OBJECT_NULL_MULTIPLE_256);
            m_writer.Write((byte)count);
        }
        else
        {
            m_writer.Write(OBJECT_NULL_MULTIPLE);
            m_writer.Write(count);
        }
    }

    public void WriteMessageEnd() => m_writer.Write(MESSAGE_END);

    public void Dispose() => m_writer.Dispose();

    private void WriteClassInfo(int objectId, string typeName, IReadOnlyList<NrbfMember> members)
    {
        m_writer.Write(objectId);
        m_writer.Write(typeName);
        m_writer.Write(members.Count);
        foreach (NrbfMember member in members)
            m_writer.Write(member.Name);
    }

    private void WriteMemberTypeInfo(IReadOnlyList<NrbfMember> members)
    {
        foreach (NrbfMember member in members)
            m_writer.Write((byte)member.Kind);
        foreach (NrbfMember member in members)
        {
            switch (member.Kind)
            {
                case NrbfMemberKind.Primitive:
                case NrbfMemberKind.PrimitiveArray:
                    m_writer.Write(member.PrimitiveType);
                    break;
                case NrbfMemberKind.SystemClass:
                    m_writer.Write(member.TypeName!);
                    break;
                case NrbfMemberKind.Class:
                    m_writer.Write(member.TypeName!);
                    m_writer.Write(member.LibraryId);
                    break;
            }
        }
    }
}
