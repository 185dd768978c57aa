using Engine;

namespace Orvane;

/// <summary>
/// Where bundle downloads land before they are moved into the download folder:
/// "&lt;data&gt;/BundleCache/&lt;name&gt;/&lt;hash&gt;/__data". A partly downloaded file waits there as "__data.part", so an
/// interrupted download of the same content resumes instead of starting over.
/// </summary>
public static class BundleCache
{
    public const string FOLDER = "BundleCache";
    public const string DATA_FILE = "__data";
    public const string PART_SUFFIX = ".part";

    public static string Folder => Path.Combine(DirectoryHelper.PersistentDataPathInternal ?? Application.PersistentDataPath, FOLDER);

    public static string VersionFolder(string name, Hash128 hash) => Path.Combine(Folder, name, hash.ToString());

    public static string DataPath(string name, Hash128 hash) => Path.Combine(VersionFolder(name, hash), DATA_FILE);

    /// <summary>Removes one cached version and, when it was the last, the bundle's folder.</summary>
    public static void RemoveVersion(string name, Hash128 hash)
    {
        string version = VersionFolder(name, hash);
        if (Directory.Exists(version))
            Directory.Delete(version, true);
        string bundle = Path.Combine(Folder, name);
        if (Directory.Exists(bundle) && !Directory.EnumerateFileSystemEntries(bundle).Any())
            Directory.Delete(bundle);
    }

    public static void ClearAll()
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, true);
    }
}
