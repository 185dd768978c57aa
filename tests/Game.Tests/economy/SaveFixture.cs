using static InventoryRecordFormat;

/// <summary>
/// Inventory files as other writers could lay them out. <see cref="Build"/> follows this game's
/// layout (every object inline where it is first named) with any name, form or count swapped;
/// <see cref="BuildAsDotNet"/> follows .NET's own binary serialiser: objects after the records that
/// refer to them, enumeration values as nested records with negative ids, list capacity padded out.
/// </summary>
public sealed record SaveFixture
{
    public (ItemType Type, int Id, int Amount)[] Items { get; init; } = { (ItemType.Coin, 0, 1250), (ItemType.Pet, 3, 1), (ItemType.Pet, 39, 2) };
    public ItemType[] Types { get; init; } = { ItemType.Pet };

    public string GameLibrary { get; init; } = LIBRARY_NAME;
    public string ObservableLibrary { get; init; } = OBSERVABLE_LIBRARY_NAME;
    public string EnumLibrary { get; init; } = LIBRARY_NAME;
    /// <summary>The library of <see cref="ItemClass"/> and its array; the game's library unless set.</summary>
    public string? ItemLibrary { get; init; }
    public string ItemDataClass { get; init; } = ITEM_DATA_CLASS;
    public string ItemClass { get; init; } = ITEM_CLASS;
    public string ItemListClass { get; init; } = ITEM_LIST_CLASS;
    public string TypeListClass { get; init; } = ITEM_TYPE_LIST_CLASS;
    public string ObservableClass { get; init; } = OBSERVABLE_INT_CLASS;
    public string EnumClass { get; init; } = ITEM_TYPE_CLASS;
    public string EnumMember { get; init; } = MEMBER_ENUM_VALUE;

    /// <summary>Each item's kind as a nested enumeration record instead of an int32.</summary>
    public bool KindsAsRecords { get; init; }

    /// <summary>The list of kinds as an array of enumeration records instead of an int32 array.</summary>
    public bool TypesAsRecords { get; init; }

    /// <summary>Slots of the backing arrays; null for exactly the used ones. Spare slots are written as one run of nulls.</summary>
    public int? ItemSlots { get; init; }
    public int? TypeSlots { get; init; }

    /// <summary>The lists' claimed sizes; null for the true count.</summary>
    public int? ItemListSize { get; init; }
    public int? TypeListSize { get; init; }

    private const int GAME = 2, OBSERVABLE = 80, ENUM = 81, ITEMS = 82;

    public byte[] Build()
    {
        var w = new Writer();
        w.Nrbf.WriteHeader(1);
        w.Nrbf.WriteLibrary(GAME, GameLibrary);
        if (EnumLibrary != GameLibrary)
            w.Nrbf.WriteLibrary(ENUM, EnumLibrary);
        if (ItemLibrary != null)
            w.Nrbf.WriteLibrary(ITEMS, ItemLibrary);
        WriteRoot(w);
        WriteLists(w, Items.Length, ItemSlots ?? Items.Length, Types.Length);

        w.Nrbf.WriteClassArray(5, ItemSlots ?? Items.Length, ItemClass, ItemLibraryId);
        int? firstItem = null, firstAmount = null, enumLayout = null;
        int nextId = 100, nextEnumId = 1000;
        foreach (var (type, id, amount) in Items)
        {
            int itemId = nextId++, amountId = nextId++;
            if (firstItem == null)
            {
                w.Nrbf.WriteLibrary(OBSERVABLE, ObservableLibrary);
                w.Nrbf.WriteClassWithMembersAndTypes(itemId, ItemClass, ItemMembers(), ItemLibraryId);
                w.Nrbf.WriteClassWithMembersAndTypes(amountId, ObservableClass, new[] { NrbfMember.Int32(MEMBER_VALUE) }, OBSERVABLE);
                (firstItem, firstAmount) = (itemId, amountId);
            }
            else
            {
                w.Nrbf.WriteClassWithId(itemId, firstItem.Value);
                w.Nrbf.WriteClassWithId(amountId, firstAmount!.Value);
            }
            w.Nrbf.WriteInt32Value(amount);
            WriteKind(w, (int)type, KindsAsRecords, ref enumLayout, ref nextEnumId);
            w.Nrbf.WriteInt32Value(id);
        }
        w.Nrbf.WriteNulls((ItemSlots ?? Items.Length) - Items.Length);

        int typeSlots = TypeSlots ?? Types.Length;
        if (TypesAsRecords)
        {
            w.Nrbf.WriteClassArray(6, typeSlots, EnumClass, EnumLibraryId);
            foreach (ItemType type in Types)
                WriteKind(w, (int)type, true, ref enumLayout, ref nextEnumId);
            w.Nrbf.WriteNulls(typeSlots - Types.Length);
        }
        else
        {
            w.Nrbf.WriteInt32Array(6, Types.Select(t => (int)t).Concat(Enumerable.Repeat(0, Math.Max(0, typeSlots - Types.Length))).ToArray());
        }
        w.Nrbf.WriteMessageEnd();
        return w.Bytes();
    }

    /// <summary>
    /// The layout .NET's binary serialiser gives this graph (with the same class and library
    /// names): lists with power-of-two capacity, items referred to from the array and written after
    /// it, amounts after the items, and every kind as an enumeration record, in full the first time
    /// and by reference to that layout after. Value-type slots beyond a list's size hold zero records.
    /// </summary>
    public byte[] BuildAsDotNet()
    {
        int itemCapacity = Capacity(Items.Length), typeCapacity = Capacity(Types.Length);
        var w = new Writer();
        w.Nrbf.WriteHeader(1);
        w.Nrbf.WriteLibrary(GAME, GameLibrary);
        WriteRoot(w);
        WriteLists(w, Items.Length, itemCapacity, Types.Length, version: Items.Length + 2, typesAsRecords: true);

        const int firstItemId = 7;
        w.Nrbf.WriteClassArray(5, itemCapacity, ItemClass, GAME);
        for (int i = 0; i < Items.Length; i++)
            w.Nrbf.WriteReference(firstItemId + i);
        w.Nrbf.WriteNulls(itemCapacity - Items.Length);

        int? enumLayout = null;
        int nextEnumId = 1;
        w.Nrbf.WriteClassArray(6, typeCapacity, EnumClass, GAME);
        for (int i = 0; i < typeCapacity; i++)
            WriteKind(w, i < Types.Length ? (int)Types[i] : 0, true, ref enumLayout, ref nextEnumId);

        int observableLibrary = firstItemId + Items.Length;
        int firstAmountId = observableLibrary + 1;
        for (int i = 0; i < Items.Length; i++)
        {
            var (type, id, _) = Items[i];
            if (i == 0)
            {
                w.Nrbf.WriteLibrary(observableLibrary, ObservableLibrary);
                w.Nrbf.WriteClassWithMembersAndTypes(firstItemId, ItemClass, ItemMembers(true, observableLibrary), GAME);
            }
            else
            {
                w.Nrbf.WriteClassWithId(firstItemId + i, firstItemId);
            }
            w.Nrbf.WriteReference(firstAmountId + i);
            WriteKind(w, (int)type, true, ref enumLayout, ref nextEnumId);
            w.Nrbf.WriteInt32Value(id);
        }
        for (int i = 0; i < Items.Length; i++)
        {
            if (i == 0)
                w.Nrbf.WriteClassWithMembersAndTypes(firstAmountId, ObservableClass, new[] { NrbfMember.Int32(MEMBER_VALUE) }, observableLibrary);
            else
                w.Nrbf.WriteClassWithId(firstAmountId + i, firstAmountId);
            w.Nrbf.WriteInt32Value(Items[i].Amount);
        }
        w.Nrbf.WriteMessageEnd();
        return w.Bytes();
    }

    /// <summary>The inventory every variant of this fixture should decode to, in the text form of its items.</summary>
    public string[] ExpectedItems => Items.Select(i => new Item(i.Type, i.Id, i.Amount).ToString()).ToArray();

    private int EnumLibraryId => EnumLibrary != GameLibrary ? ENUM : GAME;

    private int ItemLibraryId => ItemLibrary != null ? ITEMS : GAME;

    private void WriteRoot(Writer w)
    {
        w.Nrbf.WriteClassWithMembersAndTypes(1, ItemDataClass, new[]
        {
            NrbfMember.SystemClass(MEMBER_ITEMS, ItemListClass),
            NrbfMember.SystemClass(MEMBER_NON_CONSUMABLE_TYPES, TypeListClass),
        }, GAME);
        w.Nrbf.WriteReference(3);
        w.Nrbf.WriteReference(4);
    }

    private void WriteLists(Writer w, int itemCount, int itemSlots, int typeCount, int version = 0, bool? typesAsRecords = null)
    {
        w.Nrbf.WriteSystemClassWithMembersAndTypes(3, ItemListClass, new[]
        {
            NrbfMember.Class(MEMBER_LIST_ITEMS, ItemClass + "[]", ItemLibraryId), NrbfMember.Int32(MEMBER_LIST_SIZE), NrbfMember.Int32(MEMBER_LIST_VERSION),
        });
        w.Nrbf.WriteReference(5);
        w.Nrbf.WriteInt32Value(ItemListSize ?? itemCount);
        w.Nrbf.WriteInt32Value(version);

        NrbfMember typeArray = typesAsRecords ?? TypesAsRecords
            ? NrbfMember.Class(MEMBER_LIST_ITEMS, EnumClass + "[]", EnumLibraryId)
            : NrbfMember.Int32Array(MEMBER_LIST_ITEMS);
        w.Nrbf.WriteSystemClassWithMembersAndTypes(4, TypeListClass, new[] { typeArray, NrbfMember.Int32(MEMBER_LIST_SIZE), NrbfMember.Int32(MEMBER_LIST_VERSION) });
        w.Nrbf.WriteReference(6);
        w.Nrbf.WriteInt32Value(TypeListSize ?? typeCount);
        w.Nrbf.WriteInt32Value(version);
    }

    private NrbfMember[] ItemMembers(bool? kindsAsRecords = null, int observableLibrary = OBSERVABLE) => new[]
    {
        NrbfMember.Class(MEMBER_AMOUNT, ObservableClass, observableLibrary),
        kindsAsRecords ?? KindsAsRecords ? NrbfMember.Class(MEMBER_TYPE, EnumClass, EnumLibraryId) : NrbfMember.Int32(MEMBER_TYPE),
        NrbfMember.Int32(MEMBER_ID),
    };

    /// <summary>A kind as an int32, or as an enumeration record: in full the first time, by reference to that layout after.</summary>
    private void WriteKind(Writer w, int value, bool asRecord, ref int? layout, ref int nextId)
    {
        if (asRecord)
        {
            int id = -nextId++;
            if (layout == null)
            {
                w.Nrbf.WriteClassWithMembersAndTypes(id, EnumClass, new[] { NrbfMember.Int32(EnumMember) }, EnumLibraryId);
                layout = id;
            }
            else
            {
                w.Nrbf.WriteClassWithId(id, layout.Value);
            }
        }
        w.Nrbf.WriteInt32Value(value);
    }

    private static int Capacity(int count)
    {
        if (count == 0)
            return 0;
        int capacity = 4;
        while (capacity < count)
            capacity *= 2;
        return capacity;
    }

    private sealed class Writer
    {
        private readonly MemoryStream m_stream = new();

        public Writer() => Nrbf = new NrbfWriter(m_stream);

        public NrbfWriter Nrbf { get; }

        public byte[] Bytes()
        {
            Nrbf.Dispose();
            return m_stream.ToArray();
        }
    }
}
