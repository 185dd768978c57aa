/*
 * Locates the programs that the end-to-end tests launch, by climbing to the solution folder and
 * composing each project's output path from there.
 */
namespace EndToEnd;

/// <summary>Finds the built executables of the repository for the configuration this test assembly was built in.</summary>
public static class BuildOutputs
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "YolkRush.sln")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>bin/&lt;Configuration&gt;/&lt;framework&gt;/ of the test assembly.</summary>
    public static string Configuration => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;

    /// <summary>
    /// The configuration is taken from the test's own output folder, so a Debug test run resolves
    /// Server to src/Server/bin/Debug/net10.0/Server.dll. A missing file throws here, naming the
    /// path, instead of surfacing later as a child process that fails to start.
    /// </summary>
    public static string Dll(string projectDir, string name)
    {
        string path = Path.Combine(RepoRoot, projectDir, "bin", Configuration, "net10.0", name + ".dll");
        if (!File.Exists(path))
            throw new FileNotFoundException($"build output missing: {path}");
        return path;
    }

    public static string ServerDll => Dll("src/Server", "Server");
    public static string NetClientDll => Dll("tests/EndToEnd/NetClient", "NetClient");
    public static string DesktopDll => Dll("src/Desktop", "Desktop");
}
