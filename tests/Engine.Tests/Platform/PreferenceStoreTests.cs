/*
 * Drives PreferenceStore through sets, saves, frames and reloads on a real file, and breaks the
 * disk under it with directories or an exclusive handle where files should go. Values read back at
 * once show what the game sees; values read after Reload, or from the file itself, show what was
 * written. Warnings and errors gather in m_problems, so a test can demand none or exactly one. The
 * last test covers how StorageHealth sorts errors into problems.
 */
using Engine;

namespace Engine.Tests.Platform;

/// <summary>The store's temporary files and its failures: nothing throws into the game, nothing on disk is lost, each failure is said once.</summary>
public class PreferenceStoreTests : EngineTestBase
{
    private readonly List<string> m_problems = new();

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(DataDir);
        Debug.LogReceived += Record;
    }

    private string FilePath => Path.Combine(DataDir, PreferenceStore.FILE_NAME);

    private void Record(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) m_problems.Add(message);
    }

    public override void Dispose()
    {
        Debug.LogReceived -= Record;
        base.Dispose();
    }

    private static void PlayARound()
    {
        // "plays" changes in each round and so asks for a write, while "name" is new in the first
        // round at most. The loop ends on 4, the value the callers assert.
        for (int i = 0; i < 5; i++)
        {
            PreferenceStore.SetInt("plays", i);
            PreferenceStore.SetString("name", "Yolk");
            PreferenceStore.Save();
            Frame();
        }
    }

    [Fact]
    public void Setting_a_value_it_already_holds_writes_nothing_and_a_new_value_writes_again()
    {
        PreferenceStore.SetInt("plays", 3);
        PreferenceStore.Save();
        // With the file gone, its existence tells whether a later Save wrote anything.
        File.Delete(FilePath);

        PreferenceStore.SetInt("plays", 3);
        PreferenceStore.SetString("plays", "3"); // another kind of entry is a change
        PreferenceStore.SetString("plays", "3");
        // File.Delete accepts a missing file, so this works whether or not a write has happened
        // yet; the file found below must come from the next Save.
        File.Delete(FilePath);
        PreferenceStore.Save();
        Assert.True(File.Exists(FilePath), "the change of kind was written");

        File.Delete(FilePath);
        PreferenceStore.SetString("plays", "3");
        PreferenceStore.Save();
        // Gives a write put off to the frame loop its chance, so that the missing file really
        // means no write.
        Frame();
        Assert.False(File.Exists(FilePath), "the same value again wrote the file");

        PreferenceStore.SetString("plays", "4");
        PreferenceStore.Save();
        Assert.True(File.Exists(FilePath));
        Assert.Empty(m_problems);
    }

    [Fact]
    public void Start_removes_leftover_temporary_files_and_writes_leave_none()
    {
        File.WriteAllText(FilePath, """{ "plays": { "type": "int", "value": "4" } }""");
        File.WriteAllText(FilePath + AtomicFile.TEMPORARY_SUFFIX, "{ half");
        for (int pid = 100; pid < 130; pid++)
            File.WriteAllText(Path.Combine(DataDir, $".{PreferenceStore.FILE_NAME}.{pid}.tmp"), "{");
        PreferenceStore.Reload();

        Assert.Equal(4, PreferenceStore.GetInt("plays"));
        PlayARound();

        // Checked after PlayARound, so it covers the 31 planted leftovers as well as temporary
        // files from the new writes.
        Assert.Equal(new[] { PreferenceStore.FILE_NAME }, Directory.GetFiles(DataDir).Select(Path.GetFileName));
        Assert.Empty(m_problems);
    }

    public static TheoryData<string> OutOfReach() => new() { "a directory in its place", "held exclusively by another process" };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void A_file_that_cannot_be_read_is_never_overwritten_and_the_game_plays_on(string how)
    {
        byte[] original = "{ \"plays\": { \"type\": \"int\", \"value\": \"40\" } }"u8.ToArray();
        FileStream? holder = null;
        if (how == "a directory in its place")
        {
            Directory.CreateDirectory(FilePath);
        }
        else
        {
            File.WriteAllBytes(FilePath, original);
            // FileShare.None makes a second open fail even within this process, so no other
            // process is needed.
            holder = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        PreferenceStore.Reload();

        try
        {
            // The file holds 40 in the locked case, but what can't be read counts as absent, hence
            // 0. The rounds that follow live in memory and reach 4.
            Assert.Equal(0, PreferenceStore.GetInt("plays"));
            PlayARound();
            Assert.Equal(4, PreferenceStore.GetInt("plays"));
        }
        finally
        {
            // The lock must be released before the bytes can be read back. The variable stays
            // non-null, so the check below still knows which case ran.
            holder?.Dispose();
        }

        if (holder == null)
            Assert.True(Directory.Exists(FilePath));
        else
            Assert.Equal(original, File.ReadAllBytes(FilePath));
        // Lists entries of both kinds, because in one case the name belongs to a directory, which
        // GetFiles would miss.
        Assert.Equal(new[] { PreferenceStore.FILE_NAME }, Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName));
        Assert.Contains(FilePath, Assert.Single(m_problems));
    }

    [Fact]
    public void A_failing_write_keeps_the_changes_is_said_once_and_succeeds_with_the_next_change_once_possible()
    {
        PreferenceStore.SetInt("plays", 1);
        PreferenceStore.Save();
        string blocker = AtomicFile.TemporaryPath(FilePath);
        Directory.CreateDirectory(blocker); // every write's temporary file now fails

        PlayARound();
        Assert.Equal(4, PreferenceStore.GetInt("plays"));
        Assert.Contains(FilePath, Assert.Single(m_problems));

        Directory.Delete(blocker);
        // No Save follows: the change alone must get the pending write done by the next frame.
        // Reload then drops the memory state, so 9 can come only from disk.
        PreferenceStore.SetInt("plays", 9);
        Frame();
        PreferenceStore.Reload();
        Assert.Equal(9, PreferenceStore.GetInt("plays"));
        Assert.Single(m_problems);
    }

    [Fact]
    public void A_failing_write_is_retried_less_and_less_often_and_the_failure_is_reported_once_until_a_write_works()
    {
        PreferenceStore.SetInt("plays", 1);
        PreferenceStore.Save();
        var failures = new List<StorageHealth.Failure>();
        StorageHealth.Failed += failures.Add;
        string blocker = AtomicFile.TemporaryPath(FilePath);
        Directory.CreateDirectory(blocker);
        // The counter already includes the Save above, so the tries are measured as a difference.
        int before = PreferenceStore.WriteAttempts;

        // Ten seconds of a value changing every frame: tries at about 0, 1, 3, 7 s after the first failure, not 600.
        for (int frame = 0; frame < 600; frame++)
        {
            PreferenceStore.SetInt("seconds", frame);
            Frame();
        }
        int tries = PreferenceStore.WriteAttempts - before;
        // The waits double: 1, 2, then 4 s give tries at 0, 1, 3 and 7 s, and the next is due near
        // 15 s, past the ten seconds. Four are expected, with one either way for rounding to
        // frames.
        Assert.InRange(tries, 3, 5);
        Assert.Single(failures);
        Assert.Equal(FilePath, StorageHealth.Current?.Path);
        Assert.Single(m_problems);

        // Writable again: the next try writes and the failure is over.
        Directory.Delete(blocker);
        // Twenty seconds of frames outlast the wait still running, which ends about five seconds
        // from here; the loop stops once the failure is cleared.
        for (int frame = 0; frame < 60 * 20 && StorageHealth.Current is not null; frame++) Frame();
        Assert.Null(StorageHealth.Current);
        PreferenceStore.Reload();
        // Nothing was set after the loop, so 599 shows that the retry wrote the latest value and
        // not the one that first failed.
        Assert.Equal(599, PreferenceStore.GetInt("seconds"));
    }

    /// <summary>
    /// A plain IOException built from a message carries no specific error code, so these cases are
    /// told apart by their text; unknown text falls to Other.
    /// </summary>
    [Theory]
    [InlineData("No space left on device : '/data/prefs.json.tmp'", StorageHealth.Problem.DiskFull)]
    [InlineData("The file '/data' already exists.", StorageHealth.Problem.FolderUnusable)]
    [InlineData("Access to the path '/data/prefs.json' is denied.", StorageHealth.Problem.NoPermission)]
    [InlineData("Read-only file system : '/data'", StorageHealth.Problem.NoPermission)]
    [InlineData("Something else broke", StorageHealth.Problem.Other)]
    public void File_system_errors_are_told_apart(string message, StorageHealth.Problem problem) =>
        Assert.Equal(problem, StorageHealth.Classify(new IOException(message)));
}
