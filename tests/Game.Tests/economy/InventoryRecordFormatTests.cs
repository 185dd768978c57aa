using System.Formats.Nrbf;
using System.Text;

public class InventoryRecordFormatTests
{
    private static ItemData CoinsAndPets()
    {
        var data = new ItemData();
        data.Items.Add(new Item(ItemType.Coin, 0, 1250));
        data.Items.Add(new Item(ItemType.Pet, 3, 1));
        data.Items.Add(new Item(ItemType.Pet, 17, 0));
        data.Items.Add(new Item(ItemType.Pet, 39, 2));
        data.Items.Add(new Item(ItemType.Pet, 5, 1));
        data.NonConsumableTypes.Add(ItemType.Pet);
        return data;
    }

    [Fact]
    public void Round_trip_keeps_every_item_in_order()
    {
        ItemData read = InventoryRecordFormat.Decode(InventoryRecordFormat.Encode(CoinsAndPets()));

        Assert.Equal(new[] { "Coin0: 1250", "Pet3: 1", "Pet17: 0", "Pet39: 2", "Pet5: 1" }, read.Items.Select(i => i.ToString()));
        Assert.Equal(new[] { ItemType.Pet }, read.NonConsumableTypes);
    }

    [Fact]
    public void Empty_inventory_round_trips()
    {
        ItemData read = InventoryRecordFormat.Decode(InventoryRecordFormat.Encode(new ItemData()));

        Assert.Empty(read.Items);
        Assert.Empty(read.NonConsumableTypes);
    }

    [Fact]
    public void Hand_built_graph_of_the_same_layout_reads()
    {
        // Guards the cases below: they differ from this one only in what they break.
        Assert.Empty(InventoryRecordFormat.Decode(ListOfSize(0)).Items);
    }

    [Fact]
    public void Written_file_is_the_inventory_graph_for_a_standard_decoder()
    {
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(InventoryRecordFormat.Encode(CoinsAndPets())));

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("ItemData", root.TypeName.FullName);
        Assert.Equal(new[] { "Items", "NonConsumableTypes" }, root.MemberNames);

        ClassRecord items = root.GetClassRecord("Items")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, items.RecordType);
        Assert.Equal("System.Collections.Generic.List`1", items.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal("Item", Assert.Single(items.TypeName.GetGenericArguments()).FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, items.MemberNames);
        Assert.Equal(5, items.GetInt32("_size"));
        var slots = (SZArrayRecord<SerializationRecord>)items.GetSerializationRecord("_items")!;
        SerializationRecord?[] array = slots.GetArray();
        Assert.True(array.Length >= 5);
        Assert.All(array.Skip(5), slot => Assert.Null(slot));

        var pet = (ClassRecord)array[3]!;
        Assert.Equal("Item", pet.TypeName.FullName);
        Assert.Equal(new[] { "Amount", "BaseItem+Type", "BaseItem+Id" }, pet.MemberNames);
        Assert.Equal((int)ItemType.Pet, pet.GetInt32("BaseItem+Type"));
        Assert.Equal(39, pet.GetInt32("BaseItem+Id"));
        ClassRecord amount = pet.GetClassRecord("Amount")!;
        Assert.Equal(new[] { "value" }, amount.MemberNames);
        Assert.Equal(2, amount.GetInt32("value"));
        // The first item carries the class metadata, the others refer to it.
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, array[0]!.RecordType);
        Assert.Equal(SerializationRecordType.ClassWithId, pet.RecordType);

        ClassRecord types = root.GetClassRecord("NonConsumableTypes")!;
        Assert.Equal(new[] { "_items", "_size", "_version" }, types.MemberNames);
        Assert.Equal(1, types.GetInt32("_size"));
        Assert.Equal((int)ItemType.Pet, ((SZArrayRecord<int>)types.GetSerializationRecord("_items")!).GetArray()[0]);
    }

    [Fact]
    public void Every_truncation_is_unreadable()
    {
        byte[] bytes = InventoryRecordFormat.Encode(CoinsAndPets());

        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<UnreadableSaveException>(() => InventoryRecordFormat.Decode(bytes[..length]));
    }

    public static TheoryData<string, byte[]> ForeignFiles() => new()
    {
        { "text", Encoding.UTF8.GetBytes("{\"Items\":[]}") },
        { "header only", Header() },
        { "trailing bytes", [.. InventoryRecordFormat.Encode(new ItemData()), 0] },
        { "another root class", Graph(w => w.WriteClassWithMembersAndTypes(1, "Save", new[] { NrbfMember.Int32("Coins") }, 2), w => w.WriteInt32Value(5)) },
        { "an extra member", Graph(
            w => w.WriteClassWithMembersAndTypes(1, "ItemData", new[] { NrbfMember.Int32("Items"), NrbfMember.Int32("NonConsumableTypes"), NrbfMember.Int32("Cheat") }, 2),
            w => { w.WriteInt32Value(0); w.WriteInt32Value(0); w.WriteInt32Value(0); }) },
        { "members of the wrong kind", Graph(
            w => w.WriteClassWithMembersAndTypes(1, "ItemData", new[] { NrbfMember.Int32("Items"), NrbfMember.Int32("NonConsumableTypes") }, 2),
            w => { w.WriteInt32Value(0); w.WriteInt32Value(0); }) },
        { "a list larger than its array", ListOfSize(3) },
        { "a negative list size", ListOfSize(-1) },
        { "an array claiming two billion slots", HugeArray() },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void Foreign_content_is_unreadable(string what, byte[] bytes)
    {
        var error = Assert.Throws<UnreadableSaveException>(() => InventoryRecordFormat.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    /// <summary>A tiny file whose item array claims int.MaxValue slots; decoding must fail without allocating them.</summary>
    private static byte[] HugeArray()
    {
        byte[] bytes = ListOfSize(0);
        byte[] head = { 7, 5, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0 }; // BinaryArray id 5, single, rank 1, length 0
        int at = bytes.AsSpan().IndexOf(head);
        if (at < 0)
            throw new InvalidOperationException("array header not found");
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, at + 10);
        return bytes;
    }

    private static byte[] Header()
    {
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
            writer.WriteHeader(1);
        return stream.ToArray();
    }

    private static byte[] Graph(Action<NrbfWriter> root, Action<NrbfWriter> values)
    {
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
        {
            writer.WriteHeader(1);
            writer.WriteLibrary(2, "Game");
            root(writer);
            values(writer);
            writer.WriteMessageEnd();
        }
        return stream.ToArray();
    }

    /// <summary>An inventory whose item list claims <paramref name="size"/> used slots of an empty array.</summary>
    private static byte[] ListOfSize(int size) => Graph(
        w => w.WriteClassWithMembersAndTypes(1, "ItemData", new[]
        {
            NrbfMember.SystemClass("Items", InventoryRecordFormat.ITEM_LIST_CLASS),
            NrbfMember.SystemClass("NonConsumableTypes", InventoryRecordFormat.ITEM_TYPE_LIST_CLASS),
        }, 2),
        w =>
        {
            w.WriteReference(3);
            w.WriteReference(4);
            w.WriteSystemClassWithMembersAndTypes(3, InventoryRecordFormat.ITEM_LIST_CLASS, new[]
            {
                NrbfMember.Class("_items", "Item[]", 2), NrbfMember.Int32("_size"), NrbfMember.Int32("_version"),
            });
            w.WriteReference(5);
            w.WriteInt32Value(size);
            w.WriteInt32Value(0);
            w.WriteSystemClassWithMembersAndTypes(4, InventoryRecordFormat.ITEM_TYPE_LIST_CLASS, new[]
            {
                NrbfMember.Int32Array("_items"), NrbfMember.Int32("_size"), NrbfMember.Int32("_version"),
            });
            w.WriteReference(6);
            w.WriteInt32Value(0);
            w.WriteInt32Value(0);
            w.WriteClassArray(5, 0, "Item", 2);
            w.WriteInt32Array(6, Array.Empty<int>());
        });
}
