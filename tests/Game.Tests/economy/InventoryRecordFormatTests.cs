/*
 * Pins down what InventoryRecordFormat.Encode writes and what Decode reads or refuses with
 * UnreadableSaveException. Written files are checked by reading them back and by NrbfDecoder,
 * which does not share the game's own reading code. Input files come from SaveFixture, from
 * NrbfWriter through Graph and Header, or from built files altered by Patched and PatchedName. The
 * fixture with no changes has a test of its own, so a refusal of a changed one can be put down to
 * the change.
 */
using System.Formats.Nrbf;
using System.Text;

public class InventoryRecordFormatTests
{
    /// <summary>
    /// Pet 5 comes after 39 and pet 17 has amount 0, so an encoder that sorted the items or dropped
    /// empty ones would be noticed.
    /// </summary>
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

    /// <summary>
    /// Turns the fixture's contents into live data, so that the game's own file of the same
    /// inventory can be set beside the fixture's bytes.
    /// </summary>
    private static ItemData Inventory(SaveFixture fixture)
    {
        var data = new ItemData();
        foreach (var (type, id, amount) in fixture.Items)
            data.Items.Add(new Item(type, id, amount));
        data.NonConsumableTypes.AddRange(fixture.Types);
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
        var fixture = new SaveFixture();
        ItemData read = InventoryRecordFormat.Decode(fixture.Build());

        Assert.Equal(fixture.ExpectedItems, read.Items.Select(i => i.ToString()));
        Assert.Equal(fixture.Types, read.NonConsumableTypes);
    }

    [Fact]
    public void Written_file_is_the_inventory_graph_for_a_standard_decoder()
    {
        // A decoder that knows nothing of the game's classes reads the file here, so a mistake
        // made alike in Encode and Decode still shows.
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(InventoryRecordFormat.Encode(CoinsAndPets())));

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("ItemData", root.TypeName.FullName);
        Assert.Equal("Game", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(new[] { "Items", "NonConsumableTypes" }, root.MemberNames);

        ClassRecord items = root.GetClassRecord("Items")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, items.RecordType);
        Assert.Equal("System.Collections.Generic.List`1", items.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal("Item", Assert.Single(items.TypeName.GetGenericArguments()).FullName);
        // These are the private field names of List<T>, under which .NET's serialiser stores a
        // list, so they are part of the format and not free to choose.
        Assert.Equal(new[] { "_items", "_size", "_version" }, items.MemberNames);
        Assert.Equal(5, items.GetInt32("_size"));
        var slots = (SZArrayRecord<SerializationRecord>)items.GetSerializationRecord("_items")!;
        SerializationRecord?[] array = slots.GetArray();
        Assert.Equal(5, array.Length);

        // Index 3 is the fourth item of CoinsAndPets, pet 39 with amount 2.
        var pet = (ClassRecord)array[3]!;
        Assert.Equal("Item", pet.TypeName.FullName);
        // The prefix is part of the stored member name, so a lookup by plain Type or Id would not
        // find these two.
        Assert.Equal(new[] { "Amount", "BaseItem+Type", "BaseItem+Id" }, pet.MemberNames);
        Assert.Equal((int)ItemType.Pet, pet.GetInt32("BaseItem+Type"));
        Assert.Equal(39, pet.GetInt32("BaseItem+Id"));
        // The amount is not a bare number in the item but an object of its own, from the library
        // R3, with the number in its only member.
        ClassRecord amount = pet.GetClassRecord("Amount")!;
        Assert.Equal("R3", amount.TypeName.AssemblyName!.FullName);
        Assert.Equal(new[] { "value" }, amount.MemberNames);
        Assert.Equal(2, amount.GetInt32("value"));
        // The first item carries the class metadata, the others refer to it.
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, array[0]!.RecordType);
        Assert.Equal(SerializationRecordType.ClassWithId, pet.RecordType);

        ClassRecord types = root.GetClassRecord("NonConsumableTypes")!;
        Assert.Equal(new[] { "_items", "_size", "_version" }, types.MemberNames);
        Assert.Equal(1, types.GetInt32("_size"));
        // The kinds are written as plain int32 values, not as one enumeration record each.
        Assert.Equal(new[] { (int)ItemType.Pet }, ((SZArrayRecord<int>)types.GetSerializationRecord("_items")!).GetArray());
    }

    [Fact]
    public void Arrays_hold_the_used_slots_only_whatever_the_lists_capacity()
    {
        ItemData roomy = CoinsAndPets();
        // The capacity is raised far above the five items and one kind in use. If the encoder
        // copied the list's backing array, the file would carry 995 empty item slots.
        roomy.Items.Capacity = 1000;
        roomy.NonConsumableTypes.Capacity = 300;

        byte[] bytes = InventoryRecordFormat.Encode(roomy);

        Assert.Equal(InventoryRecordFormat.Encode(CoinsAndPets()), bytes);
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal(5, ((SZArrayRecord<SerializationRecord>)root.GetClassRecord("Items")!.GetSerializationRecord("_items")!).Length);
        Assert.Equal(1, ((SZArrayRecord<int>)root.GetClassRecord("NonConsumableTypes")!.GetSerializationRecord("_items")!).Length);
    }

    [Fact]
    public void The_largest_inventory_the_reader_accepts_is_written_within_the_file_limit_and_reads_back()
    {
        var largest = new ItemData();
        // Ids count down from int.MaxValue and amounts up from int.MinValue, so no two items are
        // alike and values at both ends of the range have to survive.
        for (int i = 0; i < InventoryRecordFormat.MAX_LIST_COUNT; i++)
            largest.Items.Add(new Item(ItemType.Pet, int.MaxValue - i, int.MinValue + i));
        largest.NonConsumableTypes.AddRange(Enumerable.Repeat(ItemType.Pet, InventoryRecordFormat.MAX_LIST_COUNT));

        byte[] bytes = InventoryRecordFormat.Encode(largest);
        ItemData read = InventoryRecordFormat.Decode(bytes);

        // Ties the two limits together: raising MAX_LIST_COUNT without enough room in
        // MAX_FILE_BYTES fails here.
        Assert.True(bytes.Length <= InventoryRecordFormat.MAX_FILE_BYTES, $"{bytes.Length} bytes");
        Assert.Equal(largest.Items.Select(i => i.ToString()), read.Items.Select(i => i.ToString()));
        Assert.Equal(largest.NonConsumableTypes, read.NonConsumableTypes);

        // One item more than MAX_LIST_COUNT must be refused. The lambda covers both calls, so the
        // test holds whichever of the two throws.
        largest.Items.Add(new Item(ItemType.Coin, 0, 1));
        Assert.Throws<UnreadableSaveException>(() => InventoryRecordFormat.Decode(InventoryRecordFormat.Encode(largest)));
    }

    [Fact]
    public void Every_truncation_is_unreadable()
    {
        byte[] bytes = InventoryRecordFormat.Encode(CoinsAndPets());

        // Starts with the empty file and ends one byte short of the whole, so no prefix may pass
        // for a smaller inventory.
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<UnreadableSaveException>(() => InventoryRecordFormat.Decode(bytes[..length]));
    }

    /// <summary>Each shape of file, with this game's own file of the same inventory.</summary>
    public static TheoryData<string, byte[], byte[]> ShapesOfDotNetsSerialiser()
    {
        var data = new TheoryData<string, byte[], byte[]>();
        // Both files come from the same fixture, so they hold the same inventory and can differ
        // only in how it is laid out.
        void Add(string shape, SaveFixture fixture, bool dotNetLayout) =>
            data.Add(shape, dotNetLayout ? fixture.BuildAsDotNet() : fixture.Build(), InventoryRecordFormat.Encode(Inventory(fixture)));

        Add("each item's kind as an enumeration record", new SaveFixture { KindsAsRecords = true }, false);
        Add("the list of kinds as enumeration records", new SaveFixture { TypesAsRecords = true }, false);
        Add("both, with spare empty slots", new SaveFixture { KindsAsRecords = true, TypesAsRecords = true, ItemSlots = 8, TypeSlots = 4 }, false);
        Add("the serialiser's own layout", new SaveFixture(), true);
        Add("the serialiser's own layout, no kinds listed", new SaveFixture { Types = [] }, true);
        Add("the serialiser's own layout, one item", new SaveFixture { Items = [(ItemType.Coin, 0, 300)] }, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesOfDotNetsSerialiser))]
    public void Enumerations_written_as_records_read_as_their_values_and_are_written_back_in_our_form(string shape, byte[] bytes, byte[] ourFile)
    {
        ItemData read = InventoryRecordFormat.Decode(bytes);

        // Makes sure the fixture really has another layout; if it equalled the game's own file,
        // the check after it would prove nothing.
        Assert.NotEqual(ourFile, bytes);
        // Compared through Assert.True so that a failure names the shape.
        Assert.True(ourFile.SequenceEqual(InventoryRecordFormat.Encode(read)), shape);
        Assert.Equal(InventoryRecordFormat.Decode(ourFile).Items.Select(i => i.ToString()), read.Items.Select(i => i.ToString()));
    }

    [Fact]
    public void The_game_library_named_in_full_as_dotnet_writes_it_reads()
    {
        // The long form with a null key token must be accepted as the same library as plain Game.
        // The same name with a real token is refused among the foreign files.
        var fixture = new SaveFixture { GameLibrary = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null" };
        ItemData read = InventoryRecordFormat.Decode(fixture.Build());

        Assert.Equal(fixture.ExpectedItems, read.Items.Select(i => i.ToString()));
    }

    /// <summary>
    /// Each row has a label and a file that Decode must refuse. The size rows come at the list from
    /// two sides: ItemListSize 4 alone claims more items than the array has slots, while 4 slots
    /// with size 4 agree with each other but leave a slot with no item inside the list.
    /// </summary>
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
        { "a list larger than its array", new SaveFixture { ItemListSize = 4 }.Build() },
        { "a negative list size", new SaveFixture { ItemListSize = -1 }.Build() },
        { "a list of kinds larger than its array", new SaveFixture { TypeListSize = 2 }.Build() },
        { "an empty slot inside the list", new SaveFixture { ItemSlots = 4, ItemListSize = 4 }.Build() },

        // Library names: only the ones this game writes.
        { "game classes from a signed library of the same name", new SaveFixture { GameLibrary = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089" }.Build() },
        { "game classes from another library", new SaveFixture { GameLibrary = "Cheat" }.Build() },
        { "items from another library", new SaveFixture { ItemLibrary = "Cheat" }.Build() },
        { "the amount from the game's library", new SaveFixture { ObservableLibrary = "Game" }.Build() },
        { "a list of another library's items", new SaveFixture { ItemListClass = "System.Collections.Generic.List`1[[Item, Cheat]]" }.Build() },
        { "a list of another library's kinds", new SaveFixture { TypeListClass = "System.Collections.Generic.List`1[[ItemType, Cheat]]" }.Build() },

        // Enumeration records: only ItemType from the game's library, with its one member.
        { "a kind record of another enumeration", new SaveFixture { KindsAsRecords = true, EnumClass = "CharacterType" }.Build() },
        { "a kind record with another member name", new SaveFixture { KindsAsRecords = true, EnumMember = "value" }.Build() },
        { "kind records from another library", new SaveFixture { KindsAsRecords = true, EnumLibrary = "Cheat" }.Build() },
        { "a list of another enumeration's records", new SaveFixture { TypesAsRecords = true, EnumClass = "PetType" }.Build() },
        { "a list of kinds with an empty slot", new SaveFixture { TypesAsRecords = true, TypeSlots = 2, TypeListSize = 2 }.Build() },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void Foreign_content_is_unreadable(string what, byte[] bytes)
    {
        var error = Assert.Throws<UnreadableSaveException>(() => InventoryRecordFormat.Decode(bytes));
        // A refusal has to say why, so an empty message fails too.
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    /// <summary>
    /// A run of empty slots is stored as a single record with a count, so 50,000,000 of them fit in
    /// a tiny file. The Patched rows overwrite a count in place, so the file keeps its length and
    /// only its claim grows.
    /// </summary>
    public static TheoryData<string, byte[]> ClaimsBeyondTheBytes() => new()
    {
        { "an item array of 50,000,000 empty slots", new SaveFixture { ItemSlots = 50_000_000 }.Build() },
        { "an item array of 2^28 empty slots", new SaveFixture { ItemSlots = 1 << 28 }.Build() },
        { "an item array of int.MaxValue empty slots", new SaveFixture { ItemSlots = int.MaxValue }.Build() },
        { "a list of kinds as 50,000,000 empty records", new SaveFixture { TypesAsRecords = true, TypeSlots = 50_000_000 }.Build() },
        { "a list claiming 50,000,000 items", new SaveFixture { ItemListSize = 50_000_000, ItemSlots = 50_000_000 }.Build() },
        { "an int32 array claiming 2^28 values", Patched(new SaveFixture().Build(), [15, 6, 0, 0, 0], 1 << 28) },
        { "a root claiming 2^28 members", Patched(new SaveFixture().Build(), [5, 1, 0, 0, 0, 8, .. "ItemData"u8], 1 << 28) },
        { "a library name claiming 268 MB", PatchedName(new SaveFixture().Build()) },
    };

    [Theory]
    [MemberData(nameof(ClaimsBeyondTheBytes))]
    public void Counts_beyond_what_the_file_can_hold_are_refused_before_anything_is_allocated_for_them(string what, byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<UnreadableSaveException>(() => InventoryRecordFormat.Decode(bytes));
        // Taken right after the decode, so the difference holds the decode, the exception and
        // little else.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Confirms that the fixture is small, so anything near the limit below comes from the
        // claimed count and not from the file. Honouring 2^28 int32 values would take 1 GB,
        // against the 262,144 bytes allowed.
        Assert.True(bytes.Length < 1024, $"{what}: the fixture is {bytes.Length} bytes");
        Assert.True(allocated < 256 * 1024, $"{what}: {allocated} bytes allocated for a {bytes.Length}-byte file");
    }

    /// <summary>The int32 that follows <paramref name="marker"/> set to <paramref name="value"/>.</summary>
    private static byte[] Patched(byte[] bytes, byte[] marker, int value)
    {
        // Only the first match is changed, so the marker must be long enough not to occur earlier
        // in the file.
        int at = bytes.AsSpan().IndexOf(marker);
        // Without this stop, a change in the fixture's layout would overwrite unrelated bytes and
        // the case would test something else.
        if (at < 0)
            throw new InvalidOperationException("marker not found");
        // The caller's array stays as it was.
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at + marker.Length);
        return copy;
    }

    /// <summary>The game library's name given a length prefix of 268,435,455 bytes.</summary>
    private static byte[] PatchedName(byte[] bytes)
    {
        byte[] marker = [12, 2, 0, 0, 0, 4, .. "Game"u8];
        int at = bytes.AsSpan().IndexOf(marker);
        if (at < 0)
            throw new InvalidOperationException("library not found");
        // A length prefix holds seven bits a byte, lowest first, and the high bit says that
        // another byte follows. Four bytes with all seven bits set give 2^28 - 1, which is
        // 268,435,455.
        byte[] huge = [0xFF, 0xFF, 0xFF, 0x7F];
        // The first five bytes of the marker are kept, the single length byte 4 at offset 5 is
        // replaced by the four new ones, and the name follows unchanged. The file grows by three
        // bytes.
        return [.. bytes[..(at + 5)], .. huge, .. bytes[(at + 6)..]];
    }

    private static byte[] Header()
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, so nothing it may still hold is
        // missing. ToArray also works on a closed MemoryStream.
        using (var writer = new NrbfWriter(stream))
            writer.WriteHeader(1);
        return stream.ToArray();
    }

    /// <summary>
    /// Builds a file around one root class. The callbacks run in file order, first the class
    /// description and then its member values, and the values must match the described members in
    /// number and type.
    /// </summary>
    private static byte[] Graph(Action<NrbfWriter> root, Action<NrbfWriter> values)
    {
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
        {
            writer.WriteHeader(1);
            // The root callbacks pass this same id 2 as the library of their class, so the two
            // have to be changed together.
            writer.WriteLibrary(2, "Game");
            root(writer);
            values(writer);
            // Closes the file properly, so what is left for Decode to object to is the root class
            // and not a missing end.
            writer.WriteMessageEnd();
        }
        return stream.ToArray();
    }
}
