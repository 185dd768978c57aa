/*
 * Checks how DirectoryHelper picks a folder for persistent data and keeps file names inside it.
 * Candidates are tried in order: ExternalCandidates as lists of path parts, PersistentDataPaths as
 * whole paths. Saving prefers a folder that already holds the file, then takes the first that
 * works. Both lists are static, so a test fills them for its case and Dispose restores one and
 * empties the other.
 */
using Engine;

namespace Orvane.Tests;

public class DirectoryHelperTests : StorageTestBase
{
    /// <summary>
    /// A copy of the list, not a reference to it, because the tests clear the static list that
    /// Dispose must refill.
    /// </summary>
    private readonly List<string[]> m_savedExternal = new(DirectoryHelper.ExternalCandidates);

    /// <summary>
    /// Turns DataDir into the parts a candidate is made of: "/tmp/x" with "second" gives "tmp",
    /// "x", "second". The empty part before the leading slash is dropped.
    /// </summary>
    private string[] Components(params string[] below) =>
        DataDir.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(below).ToArray();

    public override void Dispose()
    {
        DirectoryHelper.ExternalCandidates.Clear();
        DirectoryHelper.ExternalCandidates.AddRange(m_savedExternal);
        DirectoryHelper.PersistentDataPaths.Clear();
        base.Dispose();
    }

    [Fact]
    public void External_path_skips_a_candidate_that_is_not_writable()
    {
        Directory.CreateDirectory(DataDir);
        DirectoryHelper.ExternalCandidates.Clear();
        // /proc/self exists but takes no new files, even for the superuser.
        DirectoryHelper.ExternalCandidates.Add(new[] { "proc", "self" });
        DirectoryHelper.ExternalCandidates.Add(Components("second"));

        string? path = DirectoryHelper.PersistentDataPathExternal;

        // "second" did not exist, but its parent did, so the lookup creates it.
        Assert.Equal(Path.Combine(DataDir, "second"), path);
        Assert.True(Directory.Exists(path));
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message == "persistent data path not writable: /proc/self");
        Assert.Contains(Logged, l => l.Message == "creating directory: " + path);
    }

    [Fact]
    public void Candidate_whose_parent_is_missing_gives_nothing()
    {
        Assert.Null(DirectoryHelper.GetPersistentDataPath(Components("missing", "child")));
        // Just the last level may be created; "missing" is not made for the sake of "child".
        Assert.False(Directory.Exists(Path.Combine(DataDir, "missing")));
    }

    [Fact]
    public void Save_data_prefers_the_directory_that_already_holds_the_file()
    {
        string first = Path.Combine(DataDir, "a");
        string second = Path.Combine(DataDir, "b");
        Directory.CreateDirectory(second);
        File.WriteAllBytes(Path.Combine(second, "cat.txt"), new byte[] { 1 });
        // Folder a comes first but doesn't exist yet, while b already holds cat.txt.
        DirectoryHelper.PersistentDataPaths.AddRange(new[] { first, second });

        Assert.True(DirectoryHelper.SaveData("cat.txt", new byte[] { 2 }));
        // No folder holds this name, so it goes to the first candidate, and both a and its
        // subfolder "new" are created on the way.
        Assert.True(DirectoryHelper.SaveData("new/dog.txt", new byte[] { 3 }));

        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Path.Combine(second, "cat.txt")));
        Assert.False(File.Exists(Path.Combine(first, "cat.txt")));
        Assert.Equal(Path.Combine(first, "new", "dog.txt"), DirectoryHelper.GetPersistentFile("new/dog.txt"));
        Assert.Equal(first, DirectoryHelper.PersistentDataPath);
        Assert.Null(DirectoryHelper.GetPersistentFile(""));
    }

    [Fact]
    public void Save_data_falls_through_unusable_candidates()
    {
        Directory.CreateDirectory(DataDir);
        string blocker = Path.Combine(DataDir, "blocker");
        // A plain file where a folder is expected makes the write fail whatever rights the user
        // has.
        File.WriteAllText(blocker, "a file where a directory should be");
        DirectoryHelper.PersistentDataPaths.Add(blocker);

        Assert.False(DirectoryHelper.SaveData("x.bin", new byte[] { 1 }));
        Assert.Contains(Logged, l => l.Message == "couldn't save data to: " + Path.Combine(blocker, "x.bin"));
        Assert.Contains(Logged, l => l.Message == "couldn't save data to any persistent data path");

        string good = Path.Combine(DataDir, "good");
        DirectoryHelper.PersistentDataPaths.Add(good);
        // The blocker is still first in the list, so success here means the save went on to the
        // next candidate and created it.
        Assert.True(DirectoryHelper.SaveData("x.bin", new byte[] { 1 }));
        Assert.True(DirectoryHelper.FileExists(good, "x.bin"));
    }

    [Fact]
    public void Internal_path_on_the_desktop_is_the_data_directory()
    {
        Assert.Equal(Application.PersistentDataPath, DirectoryHelper.PersistentDataPathInternal);
        Assert.True(DirectoryHelper.IsDirectoryWritable(DataDir));
        Assert.False(DirectoryHelper.IsDirectoryWritable(Path.Combine(DataDir, "nope")));
    }

    /// <summary>
    /// A file name is a single part, while a relative path may have several joined by "/". Both
    /// refuse dot parts, a leading or trailing slash, empty parts, backslashes, colons, NUL and the
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("Item.pui", true, true)]
    [InlineData("bundles/level1.bundle", false, true)]
    [InlineData("catalog.txt", true, true)]
    [InlineData("..", false, false)]
    [InlineData(".", false, false)]
    [InlineData("../outside.txt", false, false)]
    [InlineData("bundles/../../outside.txt", false, false)]
    [InlineData("/etc/passwd", false, false)]
    [InlineData("a\\b.txt", false, false)]
    [InlineData("C:evil.txt", false, false)]
    [InlineData("a//b.txt", false, false)]
    [InlineData("trailing/", false, false)]
    [InlineData("nul\0byte", false, false)]
    [InlineData("", false, false)]
    public void Names_that_would_leave_their_folder_are_refused(string name, bool fileName, bool relativePath)
    {
        Assert.Equal(fileName, DirectoryHelper.IsSafeFileName(name));
        Assert.Equal(relativePath, DirectoryHelper.IsSafeRelativePath(name));
        string? inside = DirectoryHelper.ResolveInside(DataDir, name);
        // The separator belongs to the prefix: without it a sibling such as DataDir + "2" would
        // pass as inside.
        if (relativePath)
            Assert.StartsWith(DataDir + Path.DirectorySeparatorChar, inside);
        else
            Assert.Null(inside);
    }

    [Fact]
    public void Save_and_lookup_never_reach_outside_the_candidates()
    {
        string folder = Path.Combine(DataDir, "downloads");
        Directory.CreateDirectory(folder);
        // This file really exists one level above the candidate, so the null and false below come
        // from the refusal and not from a missing file.
        File.WriteAllBytes(Path.Combine(DataDir, "secret.txt"), new byte[] { 1 });
        DirectoryHelper.PersistentDataPaths.Add(folder);

        Assert.False(DirectoryHelper.SaveData("../escaped.txt", new byte[] { 2 }));
        // The overload with a third argument has to refuse the name as well.
        Assert.False(DirectoryHelper.SaveData("../escaped.txt", new byte[] { 2 }, 0));
        Assert.Null(DirectoryHelper.GetPersistentFile("../secret.txt"));
        Assert.False(DirectoryHelper.FileExists(folder, "../secret.txt"));

        Assert.False(File.Exists(Path.Combine(DataDir, "escaped.txt")));
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message.StartsWith("refused file name: '../escaped.txt'"));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Path.Combine(DataDir, "secret.txt")));
    }
}
