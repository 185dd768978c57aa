/*
 * Tests Storager on real files in DataDir: saving, loading, deleting, logging, and what happens to
 * files that are damaged, locked, oversized or badly named. A Storager maps a name to a registered
 * BaseData, and the tests check its files through BinarySaver, AtomicFile and
 * InventoryRecordFormat. A restart is acted out by calling Fresh again, which gives an empty
 * inventory and a new Storager over the same directory. Outcomes are read from three places: the
 * bytes on disk, the callback's list of calls, and the captured log and warnings.
 */
using Engine;
using System.Text;

public class StoragerTests : EconomyTestBase
{
    /// <summary>
    /// Writes each notification as a verb and a name into one list, so a test can check the count
    /// and the order of calls together.
    /// </summary>
    private sealed class Callback : Storager.ICallback
    {
        public readonly List<string> Calls = new();

        public void OnLoaded(string type) => Calls.Add("loaded " + type);

        public void OnSaved(string type) => Calls.Add("saved " + type);

        public void OnDeleted(string type) => Calls.Add("deleted " + type);
    }

    /// <summary>
    /// Shared by all storagers a test makes, so calls before and after an acted-out restart land in
    /// one list. xUnit creates a new class instance per test, which empties it in between.
    /// </summary>
    private readonly Callback m_callback = new();

    /// <summary>
    /// Registers a new, empty inventory as "Item" but loads nothing; a test that wants the file's
    /// content must call Load itself.
    /// </summary>
    private (Storager storage, BaseData<ItemData> data) Fresh()
    {
        var data = new BaseData<ItemData>();
        var storage = new Storager(m_callback);
        storage.Add("Item", data);
        return (storage, data);
    }

    /// <summary>
    /// Gives one coin entry and three pets, four entries in all; only the coin amount varies, which
    /// lets a test tell two saves apart by their coins.
    /// </summary>
    private static ItemData CoinsAndPets(int coins)
    {
        var data = new ItemData();
        data.AddItem(ItemType.Coin, 0, coins);
        data.AddItem(ItemType.Pet, 2, 1);
        data.AddItem(ItemType.Pet, 11, 1);
        data.AddItem(ItemType.Pet, 30, 1);
        return data;
    }

    [Fact]
    public void Inventory_survives_a_save_and_a_fresh_load()
    {
        var (storage, data) = Fresh();
        data.Value = CoinsAndPets(700);
        storage.Save(StorageType.Item);

        var (reloaded, loadedData) = Fresh();
        reloaded.Load<StorageType>();

        // Compares the entries as a sequence, so their order has to survive the round trip as well
        // as their amounts.
        Assert.Equal(new[] { "Coin0: 700", "Pet2: 1", "Pet11: 1", "Pet30: 1" }, loadedData.Value.Items.Select(i => i.ToString()));
        Assert.Equal(new[] { "saved Item", "loaded Item" }, m_callback.Calls);
        // The pattern also matches a copy moved aside as damaged, so a load that rejected the file
        // would show here.
        Assert.Equal(new[] { "Item.pui" }, Directory.GetFiles(DataDir, "Item*").Select(Path.GetFileName));
    }

    [Fact]
    public void Second_registration_is_ignored_and_load_without_file_changes_nothing()
    {
        var (storage, data) = Fresh();
        data.Value.AddItem(ItemType.Coin, 0, 5);
        // Offers a different object under the same name; the Same check below proves that the
        // first registration stays in force.
        storage.Add("Item", new BaseData<ItemData>());

        // With no file on disk the load must keep the 5 coins already in memory and send no
        // "loaded" notification.
        storage.Load("Item");

        Assert.Same(data, storage.Get("Item"));
        Assert.Equal(5, data.Value.GetItemsAmount(ItemType.Coin));
        Assert.Empty(m_callback.Calls);
    }

    [Fact]
    public void Delete_without_a_file_neither_logs_nor_fails()
    {
        var (storage, _) = Fresh();

        storage.Delete<StorageType>();

        // Delete drops the registration too, and the callback is told even though there was no
        // file to remove.
        Assert.Null(storage.Get("Item"));
        Assert.Equal(new[] { "deleted Item" }, m_callback.Calls);
        Assert.DoesNotContain(Logged, l => l.Message.StartsWith("Delete: "));
    }

    [Fact]
    public void Delete_removes_the_file_and_logs_its_path()
    {
        var (storage, data) = Fresh();
        // The save is needed so that there is a file to delete, because the path is logged only
        // when one was removed.
        storage.Save("Item");

        storage.Delete<StorageType>();

        Assert.False(File.Exists(ItemFile));
        Assert.Contains(Logged, l => l.Message == "Delete: " + BinarySaver.GetPath("Item"));
    }

    /// <summary>
    /// Each row pairs a name for the test report with bytes that must fail to load. The truncated
    /// row keeps the first 40 bytes of a valid save, and the broken end record row changes just the
    /// last byte, so everything before it still reads well.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable() => new()
    {
        { "zero-length", Array.Empty<byte>() },
        { "truncated", InventoryRecordFormat.Encode(CoinsAndPets(300))[..40] },
        { "foreign", Encoding.UTF8.GetBytes("PK\u0003\u0004 not a save at all") },
        { "broken end record", [.. InventoryRecordFormat.Encode(CoinsAndPets(300))[..^1], 0x0F] },
        { "claiming 50,000,000 slots", new SaveFixture { ItemSlots = 50_000_000 }.Build() },
        { "classes of another library", new SaveFixture { GameLibrary = "Cheat" }.Build() },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_file_is_moved_aside_and_never_overwritten(string what, byte[] bytes)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(ItemFile, bytes);
        var (storage, data) = Fresh();

        // The failed load has to move the file away before the save below, or that save would
        // overwrite the player's only copy.
        storage.Load<StorageType>();
        data.Value.AddItem(ItemType.Coin, 0, 100);
        storage.Save(StorageType.Item);

        string aside = Assert.Single(Directory.GetFiles(DataDir, "Item.pui" + AtomicFile.DAMAGED_INFIX + "*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The truncated and broken rows contain pets, so a pet found here would mean that part of
        // a rejected file had leaked into the inventory.
        Assert.DoesNotContain(data.Value.Items, i => i.Type == ItemType.Pet);
        Assert.Equal(100, InventoryRecordFormat.Decode(File.ReadAllBytes(ItemFile)).GetItemsAmount(ItemType.Coin));
        Assert.DoesNotContain("loaded Item", m_callback.Calls);
        Assert.Contains(Warnings, w => w.Contains(aside));
        Assert.NotEmpty(what);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_moved_aside()
    {
        // The file is written directly, without Storager, so the directory has to be created
        // first.
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(ItemFile, new byte[] { 1 });
        Fresh().storage.Load("Item");
        File.WriteAllBytes(ItemFile, new byte[] { 2 });
        Fresh().storage.Load("Item");

        // The single byte in each file marks which one it was. Finding both 1 and 2 shows that the
        // second copy got a name of its own; sorting is needed because directory listings have no
        // guaranteed order.
        var kept = Directory.GetFiles(DataDir, "Item.pui.damaged-*").Select(File.ReadAllBytes).Select(b => b.Single()).Order();
        Assert.Equal(new byte[] { 1, 2 }, kept);
    }

    [Fact]
    public void Crash_between_temporary_write_and_rename_leaves_the_old_save()
    {
        var (storage, data) = Fresh();
        data.Value = CoinsAndPets(300);
        storage.Save("Item");
        byte[] before = File.ReadAllBytes(ItemFile);

        // The process dies after the new file is complete but before it replaces the old one.
        BinarySaver.WriteTemporary("Item", CoinsAndPets(999));

        // The completed temporary file holds 999 coins, but until the rename the real file must
        // still be the one with 300.
        Assert.Equal(before, File.ReadAllBytes(ItemFile));
        Assert.True(File.Exists(BinarySaver.GetTemporaryPath("Item")));
        var (reloaded, loadedData) = Fresh();
        reloaded.Load("Item");
        Assert.Equal(300, loadedData.Value.GetItemsAmount(ItemType.Coin));
        // Loading has already cleared away the left-over temporary file and did not take its 999
        // coins.
        Assert.False(File.Exists(BinarySaver.GetTemporaryPath("Item")));

        // The next save replaces the stale temporary file and completes normally.
        loadedData.Value.AddItem(ItemType.Coin, 0, 1);
        reloaded.Save("Item");
        // 300 loaded coins plus 1 make 301, which shows that the save built on the old file's
        // content.
        Assert.Equal(301, InventoryRecordFormat.Decode(File.ReadAllBytes(ItemFile)).GetItemsAmount(ItemType.Coin));
        Assert.False(File.Exists(BinarySaver.GetTemporaryPath("Item")));
    }

    [Fact]
    public void A_file_from_dotnets_own_serialiser_loads_with_its_coins_and_stays_in_place()
    {
        Directory.CreateDirectory(DataDir);
        var fixture = new SaveFixture { Items = [(ItemType.Coin, 0, 4321), (ItemType.Pet, 7, 1)] };
        File.WriteAllBytes(ItemFile, fixture.BuildAsDotNet());
        var (storage, data) = Fresh();

        storage.Load<StorageType>();

        Assert.Equal(new[] { "Coin0: 4321", "Pet7: 1" }, data.Value.Items.Select(i => i.ToString()));
        Assert.Equal(new[] { "loaded Item" }, m_callback.Calls);
        // Lists the whole directory, so neither a copy moved aside nor a temporary file may be
        // left by the load.
        Assert.Equal(new[] { "Item.pui" }, Directory.GetFiles(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_would_not_load_back_is_refused_and_the_good_file_kept()
    {
        var (storage, data) = Fresh();
        data.Value = CoinsAndPets(500);
        storage.Save("Item");
        byte[] good = File.ReadAllBytes(ItemFile);

        // Runs MAX_LIST_COUNT + 1 times on top of the four entries already there, so the list is
        // over the limit by five. Ids start at 100 to stay clear of pets 2, 11 and 30.
        for (int id = 0; id <= InventoryRecordFormat.MAX_LIST_COUNT; id++)
            data.Value.Items.Add(new Item(ItemType.Pet, 100 + id, 1));
        storage.Save("Item");

        Assert.Equal(good, File.ReadAllBytes(ItemFile));
        Assert.False(File.Exists(BinarySaver.GetTemporaryPath("Item")));
        // Only the first save is reported; the refused one must not tell the callback that it
        // succeeded.
        Assert.Equal(new[] { "saved Item" }, m_callback.Calls);
        Assert.Contains(Warnings, w => w.StartsWith("Not saving Item: the new file would not load back"));
    }

    [Fact]
    public void A_save_renames_the_new_file_into_place_and_then_flushes_the_directory()
    {
        var (storage, data) = Fresh();
        data.Value = CoinsAndPets(10);
        // Puts an older file with 10 coins in place before the flusher is swapped. A flush that
        // came before the rename would then read 10 coins and not 100.
        storage.Save("Item");
        var flushes = new List<(string Directory, int Coins, bool TemporaryLeft)>();
        // The flusher is static and so shared with other tests, which is why it is put back in a
        // finally block.
        Action<string> real = AtomicFile.DirectoryFlusher;
        // Looks at the disk at the moment of the flush: the coins in the real file and whether the
        // temporary file still exists.
        AtomicFile.DirectoryFlusher = dir => flushes.Add((dir, InventoryRecordFormat.Decode(File.ReadAllBytes(ItemFile)).GetItemsAmount(ItemType.Coin),
            File.Exists(BinarySaver.GetTemporaryPath("Item"))));
        try
        {
            data.Value.AddItem(ItemType.Coin, 0, 90);
            storage.Save("Item");
        }
        finally
        {
            AtomicFile.DirectoryFlusher = real;
        }

        // 10 + 90 coins already in the real file and no temporary file left mean that the rename
        // came first. The one-element list also shows that a save flushes once.
        Assert.Equal(new[] { (DataDir, 100, false) }, flushes);
    }

    /// <summary>
    /// The rows include a step to the parent, an absolute path and a subdirectory.
    /// </summary>
    [Theory]
    [InlineData("../Item")]
    [InlineData("/tmp/Item")]
    [InlineData("sub/Item")]
    [InlineData("..")]
    [InlineData("")]
    public void Storage_names_that_would_leave_the_data_directory_are_refused(string name)
    {
        var storage = new Storager(m_callback);

        storage.Add(name, new BaseData<ItemData>());
        // Storager answers a bad name with a warning and carries on, whereas BinarySaver.GetPath,
        // asked directly below, throws.
        storage.Save(name);
        storage.Load(name);

        Assert.Null(storage.Get(name));
        Assert.Throws<ArgumentException>(() => BinarySaver.GetPath(name));
        Assert.Contains(Warnings, w => w.Contains("cannot name a save file"));
        // Passes if the directory was never created or is empty; either way nothing was written.
        Assert.False(Directory.Exists(DataDir) && Directory.EnumerateFileSystemEntries(DataDir).Any());
    }

    [Fact]
    public void File_that_cannot_be_opened_is_not_saved_over_for_the_rest_of_the_run()
    {
        Directory.CreateDirectory(DataDir);
        byte[] original = InventoryRecordFormat.Encode(CoinsAndPets(800));
        File.WriteAllBytes(ItemFile, original);
        var (storage, data) = Fresh();

        // Another process holds the file exclusively while the game starts.
        using (new FileStream(ItemFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            storage.Load<StorageType>();
        // The lock has been released by now, so writing would work again. The refusal has to come
        // from Storager remembering that the load failed, since the 800 coins on disk were never
        // read.
        data.Value.AddItem(ItemType.Coin, 0, 100);
        storage.Save();
        storage.Save(StorageType.Item);

        Assert.Equal(original, File.ReadAllBytes(ItemFile));
        Assert.Empty(m_callback.Calls);
        // Two saves were asked for, yet just one warning is expected, so the refusal is not
        // repeated in the log.
        Assert.Single(Warnings, w => w.StartsWith("Not saving Item"));
    }

    [Fact]
    public void File_without_a_registration_is_left_alone()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(ItemFile, InventoryRecordFormat.Encode(CoinsAndPets(10)));
        // Nothing is registered, so the load meets a valid file it has no place for; it must warn
        // and neither move nor delete it.
        var storage = new Storager(m_callback);

        storage.Load<StorageType>();

        Assert.True(File.Exists(ItemFile));
        Assert.Empty(m_callback.Calls);
        Assert.Contains(Warnings, w => w.Contains("Item"));
    }

    [Fact]
    public void Log_writes_the_inventory_as_json()
    {
        var (storage, data) = Fresh();
        data.Value = CoinsAndPets(42);
        storage.Save("Item");

        // Log writes the inventory held in memory and LoadAndLog goes through the saved file. Each
        // gives one line, hence the two lines with 42 coins expected below.
        storage.Log(StorageType.Item);
        storage.LoadAndLog("Item");

        var lines = Logged.Where(l => l.Message.Contains("\"Items\"")).Select(l => l.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, line => Assert.Contains("\"Amount\":42", line));
    }
}
