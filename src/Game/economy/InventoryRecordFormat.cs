using System.Formats.Nrbf;

/// <summary>
/// The inventory graph of the save file in MS-NRBF: <see cref="ItemData"/> with two generic lists,
/// each as <c>_items</c>/<c>_size</c>/<c>_version</c>, items with their observable amount and the
/// members inherited from <see cref="BaseItem"/>. Reading goes through System.Formats.Nrbf, which
/// never instantiates types; the graph is then checked class by class, and anything else is refused.
/// </summary>
public static class InventoryRecordFormat
{
    public const string LIBRARY_NAME = "Game";
    public const string OBSERVABLE_LIBRARY_NAME = "R3";
    public const string ITEM_DATA_CLASS = "ItemData";
    public const string ITEM_CLASS = "Item";
    public const string ITEM_ARRAY_CLASS = "Item[]";
    public const string ITEM_LIST_CLASS = "System.Collections.Generic.List`1[[Item, Game]]";
    public const string ITEM_TYPE_LIST_CLASS = "System.Collections.Generic.List`1[[ItemType, Game]]";
    public const string OBSERVABLE_INT_CLASS = "R3.ReactiveProperty`1[[System.Int32, mscorlib]]";

    public const string MEMBER_ITEMS = "Items";
    public const string MEMBER_NON_CONSUMABLE_TYPES = "NonConsumableTypes";
    public const string MEMBER_LIST_ITEMS = "_items";
    public const string MEMBER_LIST_SIZE = "_size";
    public const string MEMBER_LIST_VERSION = "_version";
    public const string MEMBER_AMOUNT = "Amount";
    public const string MEMBER_TYPE = "BaseItem+Type";
    public const string MEMBER_ID = "BaseItem+Id";
    public const string MEMBER_VALUE = "value";

    /// <summary>Far above any real inventory; a larger file is not ours.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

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

            // Lists are written as List<T> itself is laid out: a backing array at least as long as the
            // list, the number of used slots and a version.
            writer.WriteSystemClassWithMembersAndTypes(ITEM_LIST_ID, ITEM_LIST_CLASS, ITEM_LIST_MEMBERS);
            writer.WriteReference(ITEM_ARRAY_ID);
            writer.WriteInt32Value(data.Items.Count);
            writer.WriteInt32Value(0);

            writer.WriteSystemClassWithMembersAndTypes(TYPE_LIST_ID, ITEM_TYPE_LIST_CLASS, TYPE_LIST_MEMBERS);
            writer.WriteReference(TYPE_ARRAY_ID);
            writer.WriteInt32Value(data.NonConsumableTypes.Count);
            writer.WriteInt32Value(0);

            int itemCapacity = Math.Max(data.Items.Capacity, data.Items.Count);
            writer.WriteClassArray(ITEM_ARRAY_ID, itemCapacity, ITEM_CLASS, LIBRARY_ID);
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
            writer.WriteNulls(itemCapacity - data.Items.Count);

            int typeCapacity = Math.Max(data.NonConsumableTypes.Capacity, data.NonConsumableTypes.Count);
            var typeSlots = new int[typeCapacity];
            for (int i = 0; i < data.NonConsumableTypes.Count; i++)
                typeSlots[i] = (int)data.NonConsumableTypes[i];
            writer.WriteInt32Array(TYPE_ARRAY_ID, typeSlots);

            writer.WriteMessageEnd();
        }
        return stream.ToArray();
    }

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
            ClassRecord root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: true);
            if (stream.Position != stream.Length)
                throw new UnreadableSaveException("bytes follow the end of the graph");
            return ReadItemData(root);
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

    private static ItemData ReadItemData(ClassRecord root)
    {
        Expect(root, ITEM_DATA_CLASS, MEMBER_ITEMS, MEMBER_NON_CONSUMABLE_TYPES);
        var data = new ItemData();

        SerializationRecord?[] itemSlots = ReadListSlots(Member(root, MEMBER_ITEMS), ITEM_LIST_CLASS);
        foreach (SerializationRecord? slot in itemSlots)
            data.Items.Add(ReadItem(slot));

        ClassRecord typeList = Member(root, MEMBER_NON_CONSUMABLE_TYPES);
        Expect(typeList, ITEM_TYPE_LIST_CLASS, MEMBER_LIST_ITEMS, MEMBER_LIST_SIZE, MEMBER_LIST_VERSION);
        if (typeList.GetSerializationRecord(MEMBER_LIST_ITEMS) is not SZArrayRecord<int> typeArray)
            throw new UnreadableSaveException($"{MEMBER_NON_CONSUMABLE_TYPES} does not hold an int32 array");
        int[] types = typeArray.GetArray();
        int typeCount = ListSize(typeList, types.Length);
        for (int i = 0; i < typeCount; i++)
            data.NonConsumableTypes.Add((ItemType)types[i]);
        return data;
    }

    private static SerializationRecord?[] ReadListSlots(ClassRecord list, string className)
    {
        Expect(list, className, MEMBER_LIST_ITEMS, MEMBER_LIST_SIZE, MEMBER_LIST_VERSION);
        if (list.GetSerializationRecord(MEMBER_LIST_ITEMS) is not SZArrayRecord<SerializationRecord> array)
            throw new UnreadableSaveException($"{className} does not hold a single-dimensional array");
        if (array.TypeName.FullName != ITEM_ARRAY_CLASS)
            throw new UnreadableSaveException($"unexpected array {array.TypeName.FullName}");
        SerializationRecord?[] slots = array.GetArray();
        int size = ListSize(list, slots.Length);
        return slots[..size];
    }

    private static int ListSize(ClassRecord list, int capacity)
    {
        int size = list.GetInt32(MEMBER_LIST_SIZE);
        list.GetInt32(MEMBER_LIST_VERSION);
        if (size < 0 || size > capacity)
            throw new UnreadableSaveException($"list size {size} does not fit its array of {capacity}");
        return size;
    }

    private static Item ReadItem(SerializationRecord? slot)
    {
        if (slot is not ClassRecord record)
            throw new UnreadableSaveException("an inventory slot holds no item");
        Expect(record, ITEM_CLASS, MEMBER_AMOUNT, MEMBER_TYPE, MEMBER_ID);
        ClassRecord amount = Member(record, MEMBER_AMOUNT);
        Expect(amount, OBSERVABLE_INT_CLASS, MEMBER_VALUE);
        return new Item((ItemType)record.GetInt32(MEMBER_TYPE), record.GetInt32(MEMBER_ID), amount.GetInt32(MEMBER_VALUE));
    }

    private static ClassRecord Member(ClassRecord record, string name)
    {
        return record.GetClassRecord(name)
            ?? throw new UnreadableSaveException($"{record.TypeName.FullName}.{name} is empty");
    }

    /// <summary>The record is of the class and has exactly the members, in order.</summary>
    private static void Expect(ClassRecord record, string className, params string[] members)
    {
        if (record.TypeName.FullName != className)
            throw new UnreadableSaveException($"unexpected class {record.TypeName.FullName}, expected {className}");
        if (!record.MemberNames.SequenceEqual(members))
            throw new UnreadableSaveException($"{className} has members {string.Join(", ", record.MemberNames)}");
    }
}
