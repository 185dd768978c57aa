using Engine;

namespace Orvane;

public static class AssetUtil
{
    /// <summary>The asset of type T at <paramref name="path"/> in the built-in resources, or a new T with its defaults.</summary>
    public static T LoadOrCreateAsset<T>(string path) where T : class, new() => Resources.LoadOrCreate<T>(path);
}
