using Engine;

namespace Orvane;

/// <summary>Records bundle load times: the current load of each bundle, and the first completed load of every bundle used.</summary>
public static class BundleMonitor
{
    public static Dictionary<string, BundleLoadInfo> LoadedInfos { get; } = new();
    public static Dictionary<string, BundleLoadInfo> AllUsedInfos { get; } = new();

    static BundleMonitor() => EngineLoop.Resetting += () =>
    {
        LoadedInfos.Clear();
        AllUsedInfos.Clear();
    };

    public static void StartLoad(string name) =>
        LoadedInfos[name] = new BundleLoadInfo { Name = name, StartTime = Time.RealtimeSinceStartup };

    public static void LoadComplete(string name)
    {
        if (!LoadedInfos.TryGetValue(name, out var info))
            return;
        info.LoadTime = Time.RealtimeSinceStartup - info.StartTime;
        AllUsedInfos.TryAdd(name, info);
    }

    public static void Unload(string name) => LoadedInfos.Remove(name);
}
