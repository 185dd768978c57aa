/*
 * Checks AtomicFile's replace-by-rename writes against a real folder: that the directory flush
 * follows the rename, what stays on disk after a failure, which leftovers are removed and how
 * damaged copies are named. The tests swap the static AtomicFile.DirectoryFlusher and listen to
 * the static Debug.LogReceived. The constructor therefore subscribes, and Dispose undoes both
 * before the base class tears down, or one test's flusher would leak into the next.
 */
using Engine;

namespace Engine.Tests.Platform;

public class AtomicFileTests : EngineTestBase
{
    /// <summary>
    /// Field initializers run before the constructor body and the test, so this holds the flusher
    /// as it was before a test replaced it.
    /// </summary>
    private readonly Action<string> m_realFlusher = AtomicFile.DirectoryFlusher;
    private readonly List<string> m_warnings = new();

    public AtomicFileTests()
    {
        Directory.CreateDirectory(DataDir);
        Debug.LogReceived += Record;
    }

    private string Target => Path.Combine(DataDir, "data.bin");

    private void Record(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) m_warnings.Add(message);
    }

    public override void Dispose()
    {
        Debug.LogReceived -= Record;
        AtomicFile.DirectoryFlusher = m_realFlusher;
        base.Dispose();
    }

    [Fact]
    public void The_directory_is_flushed_once_the_new_file_has_replaced_the_old_one()
    {
        File.WriteAllBytes(Target, new byte[] { 1 });
        var seen = new List<(string Directory, byte[] Target, bool TemporaryLeft)>();
        // Samples the disk at the moment of the flush, which is how the asserts prove the order:
        // the target already holds 2, 3 and the temporary name is gone.
        AtomicFile.DirectoryFlusher = dir => seen.Add((dir, File.ReadAllBytes(Target), File.Exists(AtomicFile.TemporaryPath(Target))));

        AtomicFile.WriteAllBytes(Target, new byte[] { 2, 3 });

        var flush = Assert.Single(seen);
        Assert.Equal(DataDir, flush.Directory);
        Assert.Equal(new byte[] { 2, 3 }, flush.Target);
        Assert.False(flush.TemporaryLeft);
    }

    [Fact]
    public void The_real_flush_syncs_a_directory_and_a_failing_one_is_said_once_without_failing_writes()
    {
        DirectorySync.Flush(DataDir);
        var missing = Assert.Throws<IOException>(() => DirectorySync.Flush(Path.Combine(DataDir, "missing")));
        Assert.Contains("missing", missing.Message);

        AtomicFile.WriteAllBytes(Target, new byte[] { 1 });
        // By the time the flusher runs the new bytes are in place, so its exception becomes a
        // warning and both writes below still count.
        AtomicFile.DirectoryFlusher = dir => throw new IOException("fsync of " + dir + " failed");
        AtomicFile.WriteAllBytes(Target, new byte[] { 2 });
        AtomicFile.WriteAllBytes(Target, new byte[] { 3 });

        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(Target));
        Assert.Single(m_warnings, w => w.Contains("could not be flushed"));
    }

    [Fact]
    public void A_failed_rename_keeps_the_target_and_leaves_no_temporary_file()
    {
        Directory.CreateDirectory(Target); // a directory where the file should go: the rename must fail

        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(Target, new byte[] { 1 }));

        Assert.True(Directory.Exists(Target));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(Target)));
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_are_removed_and_nothing_else()
    {
        File.WriteAllBytes(Target, new byte[] { 7 });
        AtomicFile.WriteTemporary(Target, new byte[] { 8 }); // a write that never reached its rename
        string[] legacy = { ".data.bin.4242.tmp", ".data.bin.17.tmp" };
        string[] others = { ".data.bin.abc.tmp", "other.bin.tmp", ".other.bin.12.tmp", "data.bin" + AtomicFile.DAMAGED_INFIX + "20240101-000000-000" };
        foreach (string name in legacy.Concat(others))
            File.WriteAllBytes(Path.Combine(DataDir, name), new byte[] { 0 });

        // Three are the file from WriteTemporary and the two legacy names with digits before
        // ".tmp". "abc" is no number, the other.bin names belong to another target, and a damaged
        // copy is kept.
        Assert.Equal(3, AtomicFile.RemoveLeftovers(Target));

        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(Target));
        Assert.Equal(others.Append("data.bin").Order(), Directory.GetFiles(DataDir).Select(Path.GetFileName).Order());
        Assert.Equal(0, AtomicFile.RemoveLeftovers(Path.Combine(DataDir, "nowhere", "x.bin")));
    }

    [Theory]
    [InlineData(0, "Item.pui.damaged-20240521-013005-042")]
    [InlineData(1, "Item.pui.damaged-20240521-013005-042-2")]
    [InlineData(2, "Item.pui.damaged-20240521-013005-042-3")]
    public void Damaged_copies_are_named_by_their_time_and_never_replace_each_other(int taken, string expected)
    {
        var now = new DateTime(2024, 5, 21, 1, 30, 5, 42, DateTimeKind.Utc);
        // Take(2) marks the plain name and "-2" as used, so "-3" is expected; Take(0) leaves the
        // plain name free.
        var used = new HashSet<string> { "Item.pui.damaged-20240521-013005-042", "Item.pui.damaged-20240521-013005-042-2" }.Take(taken).ToHashSet();

        Assert.Equal(expected, AtomicFile.DamagedName("Item.pui", now, used.Contains));
    }
}
