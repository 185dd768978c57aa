using System.Formats.Nrbf;

/// <summary>
/// The inventory graph of the save file in MS-NRBF: <see cref="ItemData"/> with two generic lists,
/// each as <c>_items</c>/<c>_size</c>/<c>_version</c>, items with their observable amount and the
/// members inherited from <see cref="BaseItem"/>. Reading goes through System.Formats.Nrbf, which
/// never instantiates types; the graph is then checked class by class, library names included, and
/// anything else is refused. Every count is bounded before anything is allocated for it, and the
/// bounds are chosen so that whatever loads can be saved back and loaded again.
/// </summary>
public sealed class InventoryRecordFormat : ISaveFormat<ItemData>
{
    public static readonly InventoryRecordFormat Instance = new();

    private InventoryRecordFormat() { }

    public const string LIBRARY_NAME = "Game";
    public const string OBSERVABLE_LIBRARY_NAME = "R3";
    /// <summary>Where the record format puts system classes such as the generic list.</summary>
    public const string CORE_LIBRARY_NAME = "mscorlib";
    public const string ITEM_DATA_CLASS = "ItemData";
    public const string ITEM_CLASS = "Item";
    public const string ITEM_ARRAY_CLASS = "Item[]";
    public const string ITEM_LIST_CLASS = "System.Collections.Generic.List`1[[Item, Game]]";
    public const string ITEM_TYPE_LIST_CLASS = "System.Collections.Generic.List`1[[ItemType, Game]]";
    public const string OBSERVABLE_INT_CLASS = "R3.ReactiveProperty`1[[System.Int32, mscorlib]]";
    public const string ITEM_TYPE_CLASS = "ItemType";
    public const string ITEM_TYPE_ARRAY_CLASS = "ItemType[]";
    public const string INT32_ARRAY_CLASS = "System.Int32[]";

    public const string MEMBER_ITEMS = "Items";
    public const string MEMBER_NON_CONSUMABLE_TYPES = "NonConsumableTypes";
    public const string MEMBER_LIST_ITEMS = "_items";
    public const string MEMBER_LIST_SIZE = "_size";
    public const string MEMBER_LIST_VERSION = "_version";
    public const string MEMBER_AMOUNT = "Amount";
    public const string MEMBER_TYPE = "BaseItem+Type";
    public const string MEMBER_ID = "BaseItem+Id";
    public const string MEMBER_VALUE = "value";
    /// <summary>The one member of an enumeration value written as a class record.</summary>
    public const string MEMBER_ENUM_VALUE = "value__";

    public const int MAX_FILE_BYTES = BinarySaver.MAX_FILE_BYTES;

    /// <summary>
    /// Most entries either list may hold: a real inventory has one coin entry and one per pet. At 30
    /// bytes per item and 4 per kind, an inventory at this bound is written in well under
    /// <see cref="MAX_FILE_BYTES"/>, so every inventory the reader accepts can be saved back.
    /// </summary>
    public const int MAX_LIST_COUNT = 10_000;

    /// <summary>
    /// Most slots a list's backing array may have: a list keeps at most about as many spare slots as
    /// used ones. Runs of empty slots cost a few bytes however long they are, so this bound (and not
    /// the file's length alone) is what keeps a small file from reserving a huge array.
    /// </summary>
    public const int MAX_ARRAY_SLOTS = 2 * MAX_LIST_COUNT;

    private const int LIBRARY_ID = 2;
    private const int OBSERVABLE_LIBRARY_ID = 3;
    private const int ROOT_ID = 1;
    private const int ITEM_LIST_ID = 4;
    private const int TYPE_LIST_ID = 5;
    private const int ITEM_ARRAY_ID = 6;
    private const int TYPE_ARRAY_ID = 7;
    private const int FIRST_ITEM_ID = 8;

    private static readonly NrbfMember[] ITEM_DATA_MEMBERS =
    {
        NrbfMember.SystemClass(MEMBER_ITEMS, ITEM_LIST_CLASS),
        NrbfMember.SystemClass(MEMBER_NON_CONSUMABLE_TYPES, ITEM_TYPE_LIST_CLASS),
    };

    private static readonly NrbfMember[] ITEM_LIST_MEMBERS =
    {
        NrbfMember.Class(MEMBER_LIST_ITEMS, ITEM_ARRAY_CLASS, LIBRARY_ID),
        NrbfMember.Int32(MEMBER_LIST_SIZE),
        NrbfMember.Int32(MEMBER_LIST_VERSION),
    };

    private static readonly NrbfMember[] TYPE_LIST_MEMBERS =
    {
        NrbfMember.Int32Array(MEMBER_LIST_ITEMS),
        NrbfMember.Int32(MEMBER_LIST_SIZE),
        NrbfMember.Int32(MEMBER_LIST_VERSION),
    };

    private static readonly NrbfMember[] ITEM_MEMBERS =
    {
        NrbfMember.Class(MEMBER_AMOUNT, OBSERVABLE_INT_CLASS, OBSERVABLE_LIBRARY_ID),
        NrbfMember.Int32(MEMBER_TYPE),
        NrbfMember.Int32(MEMBER_ID),
    };

    private static readonly NrbfMember[] OBSERVABLE_MEMBERS = { NrbfMember.Int32(MEMBER_VALUE) };

    public static byte[] Encode(ItemData data)
    {
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
        {
            writer.WriteHeader(ROOT_ID);
            writer.WriteLibrary(LIBRARY_ID, LIBRARY_NAME);
            writer.WriteClassWithMembersAndTypes(ROOT_ID, ITEM_DATA_CLASS, ITEM_DATA_MEMBERS, LIBRARY_ID);
            writer.WriteReference(ITEM_LIST_ID);
            writer.WriteReference(TYPE_LIST_ID);

            // Lists are written as List<T> itself is laid out: a backing array, the number of used
            // slots and a version.
            writer.WriteSystemClassWithMembersAndTypes(ITEM_LIST_ID, ITEM_LIST_CLASS, ITEM_LIST_MEMBERS);
            writer.WriteReference(ITEM_ARRAY_ID);
            writer.WriteInt32Value(data.Items.Count);
            writer.WriteInt32Value(0);

            writer.WriteSystemClassWithMembersAndTypes(TYPE_LIST_ID, ITEM_TYPE_LIST_CLASS, TYPE_LIST_MEMBERS);
            writer.WriteReference(TYPE_ARRAY_ID);
            writer.WriteInt32Value(data.NonConsumableTypes.Count);
            writer.WriteInt32Value(0);

            // Arrays hold exactly the used slots: a list's spare capacity would only make the file larger.
            writer.WriteClassArray(ITEM_ARRAY_ID, data.Items.Count, ITEM_CLASS, LIBRARY_ID);
            int nextId = FIRST_ITEM_ID;
            for (int i = 0; i < data.Items.Count; i++)
            {
                Item item = data.Items[i];
                int itemId = nextId++;
                int amountId = nextId++;
                if (i == 0)
                {
                    // The item's metadata names the observable's library, so that comes first.
                    writer.WriteLibrary(OBSERVABLE_LIBRARY_ID, OBSERVABLE_LIBRARY_NAME);
                    writer.WriteClassWithMembersAndTypes(itemId, ITEM_CLASS, ITEM_MEMBERS, LIBRARY_ID);
                    writer.WriteClassWithMembersAndTypes(amountId, OBSERVABLE_INT_CLASS, OBSERVABLE_MEMBERS, OBSERVABLE_LIBRARY_ID);
                }
                else
                {
                    writer.WriteClassWithId(itemId, FIRST_ITEM_ID);
                    writer.WriteClassWithId(amountId, FIRST_ITEM_ID + 1);
                }
                writer.WriteInt32Value(item.Amount.Value);
                writer.WriteInt32Value((int)item.Type);
                writer.WriteInt32Value(item.Id);
            }

            var typeSlots = new int[data.NonConsumableTypes.Count];
            for (int i = 0; i < typeSlots.Length; i++)
                typeSlots[i] = (int)data.NonConsumableTypes[i];
            writer.WriteInt32Array(TYPE_ARRAY_ID, typeSlots);

            writer.WriteMessageEnd();
        }
        return stream.ToArray();
    }

    byte[] ISaveFormat<ItemData>.Encode(ItemData value) => Encode(value);

    ItemData ISaveFormat<ItemData>.Decode(byte[] bytes) => Decode(bytes);

    /// <summary>Decodes an inventory; throws <see cref="UnreadableSaveException"/> for anything else.</summary>
    public static ItemData Decode(byte[] bytes)
    {
        if (bytes.Length == 0)
            throw new UnreadableSaveException("the file is empty");
        if (bytes.Length > MAX_FILE_BYTES)
            throw new UnreadableSaveException($"the file is {bytes.Length} bytes, more than an inventory can be");
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
                throw new UnreadableSaveException("the file does not start with a serialisation header");
            // The decoder itself never reserves more than the bytes present can fill; the arrays it
            // hands out are checked below before they are materialised.
            ClassRecord root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: true);
            if (stream.Position != stream.Length)
                throw new UnreadableSaveException("bytes follow the end of the graph");
            return ReadItemData(root, bytes.Length);
        }
        catch (UnreadableSaveException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The decoder reports malformed input through several exception types; all of them
            // mean the same thing here.
            throw new UnreadableSaveException(e.Message, e);
        }
    }

    private static ItemData ReadItemData(ClassRecord root, int fileBytes)
    {
        Expect(root, ITEM_DATA_CLASS, LIBRARY_NAME, MEMBER_ITEMS, MEMBER_NON_CONSUMABLE_TYPES);
        var data = new ItemData();

        ClassRecord itemList = Member(root, MEMBER_ITEMS);
        int itemCount = ListSize(itemList, ITEM_LIST_CLASS);
        var itemArray = BackingArray<SerializationRecord>(itemList, ITEM_ARRAY_CLASS, LIBRARY_NAME, itemCount, fileBytes);
        SerializationRecord?[] itemSlots = itemArray.GetArray();
        for (int i = 0; i < itemCount; i++)
            data.Items.Add(ReadItem(itemSlots[i]));

        ClassRecord typeList = Member(root, MEMBER_NON_CONSUMABLE_TYPES);
        int typeCount = ListSize(typeList, ITEM_TYPE_LIST_CLASS);
        if (typeList.GetSerializationRecord(MEMBER_LIST_ITEMS) is SZArrayRecord<int>)
        {
            // The form this game writes: the enumeration's values as a plain int32 array.
            int[] types = BackingArray<int>(typeList, INT32_ARRAY_CLASS, CORE_LIBRARY_NAME, typeCount, fileBytes).GetArray();
            for (int i = 0; i < typeCount; i++)
                data.NonConsumableTypes.Add((ItemType)types[i]);
        }
        else
        {
            // The form of .NET's own serialiser: one enumeration record per slot.
            SerializationRecord?[] types = BackingArray<SerializationRecord>(typeList, ITEM_TYPE_ARRAY_CLASS, LIBRARY_NAME, typeCount, fileBytes).GetArray();
            for (int i = 0; i < typeCount; i++)
                data.NonConsumableTypes.Add((ItemType)ReadItemType(types[i]));
        }
        return data;
    }

    /// <summary>The list's used-slot count, checked against the largest list an inventory may have.</summary>
    private static int ListSize(ClassRecord list, string className)
    {
        Expect(list, className, CORE_LIBRARY_NAME, MEMBER_LIST_ITEMS, MEMBER_LIST_SIZE, MEMBER_LIST_VERSION);
        int size = list.GetInt32(MEMBER_LIST_SIZE);
        list.GetInt32(MEMBER_LIST_VERSION);
        if (size < 0 || size > MAX_LIST_COUNT)
            throw new UnreadableSaveException($"{className} claims {size} entries, outside 0..{MAX_LIST_COUNT}");
        return size;
    }

    /// <summary>
    /// The list's backing array, once its length is known to fit: at least the list's size, no more
    /// slots than the file has bytes (each slot but a run of empty ones costs at least one) and no
    /// more than <see cref="MAX_ARRAY_SLOTS"/>. Only then may the caller materialise it.
    /// </summary>
    private static SZArrayRecord<T> BackingArray<T>(ClassRecord list, string arrayClass, string library, int size, int fileBytes)
    {
        if (list.GetSerializationRecord(MEMBER_LIST_ITEMS) is not SZArrayRecord<T> array)
            throw new UnreadableSaveException($"{list.TypeName.FullName} does not hold a {arrayClass} array");
        ExpectClass(array, arrayClass, library);
        int length = array.Length;
        if (length < size)
            throw new UnreadableSaveException($"list size {size} does not fit its array of {length}");
        if (length > fileBytes || length > MAX_ARRAY_SLOTS)
            throw new UnreadableSaveException($"an array of {length} slots cannot come from a file of {fileBytes} bytes");
        return array;
    }

    private static Item ReadItem(SerializationRecord? slot)
    {
        if (slot is not ClassRecord record)
            throw new UnreadableSaveException("an inventory slot holds no item");
        Expect(record, ITEM_CLASS, LIBRARY_NAME, MEMBER_AMOUNT, MEMBER_TYPE, MEMBER_ID);
        ClassRecord amount = Member(record, MEMBER_AMOUNT);
        Expect(amount, OBSERVABLE_INT_CLASS, OBSERVABLE_LIBRARY_NAME, MEMBER_VALUE);
        int type = record.GetRawValue(MEMBER_TYPE) switch
        {
            int value => value,
            // .NET's own serialiser writes an enumeration member as a nested record of its type.
            ClassRecord nested => ReadItemType(nested),
            var other => throw new UnreadableSaveException($"{MEMBER_TYPE} holds {other?.GetType().Name ?? "nothing"}"),
        };
        return new Item((ItemType)type, record.GetInt32(MEMBER_ID), amount.GetInt32(MEMBER_VALUE));
    }

    /// <summary>An <see cref="ItemType"/> value written as a class record with its one int32 member.</summary>
    private static int ReadItemType(SerializationRecord? slot)
    {
        if (slot is not ClassRecord record)
            throw new UnreadableSaveException("an item kind slot holds no value");
        Expect(record, ITEM_TYPE_CLASS, LIBRARY_NAME, MEMBER_ENUM_VALUE);
        return record.GetInt32(MEMBER_ENUM_VALUE);
    }

    private static ClassRecord Member(ClassRecord record, string name)
    {
        return record.GetClassRecord(name)
            ?? throw new UnreadableSaveException($"{record.TypeName.FullName}.{name} is empty");
    }

    /// <summary>The record is of the class from the library, and has exactly the members, in order.</summary>
    private static void Expect(ClassRecord record, string className, string library, params string[] members)
    {
        ExpectClass(record, className, library);
        if (!record.MemberNames.SequenceEqual(members))
            throw new UnreadableSaveException($"{className} has members {string.Join(", ", record.MemberNames)}");
    }

    private static void ExpectClass(SerializationRecord record, string className, string library)
    {
        if (record.TypeName.FullName != className)
            throw new UnreadableSaveException($"unexpected class {record.TypeName.FullName}, expected {className}");
        // The library is matched by its simple name: our writer names the game's libraries bare ("Game"),
        // .NET's own serialiser adds version and culture. Our libraries are unsigned, so a name carrying a
        // public key is a look-alike from elsewhere; system classes carry the core library's full identity.
        var name = record.TypeName.AssemblyName;
        bool same = name is not null && name.Name == library
            && (library == CORE_LIBRARY_NAME || name.PublicKeyOrToken.IsDefaultOrEmpty);
        if (!same)
            throw new UnreadableSaveException($"{className} comes from library '{name?.FullName}', expected '{library}'");
    }
}
