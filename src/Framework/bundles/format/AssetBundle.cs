using Engine;

namespace Orvane;

/// <summary>
/// A loaded bundle file: its assets by path or by file name, decoded on first request and kept while the bundle
/// is loaded. Unloading drops the bundle's bytes; objects already handed out stay usable.
/// </summary>
public sealed class AssetBundle
{
    private BundleFile? m_file;
    private readonly Dictionary<string, object[]> m_decoded = new(StringComparer.Ordinal);

    private AssetBundle(string name, BundleFile file)
    {
        Name = name;
        m_file = file;
    }

    public string Name { get; }
    public bool IsUnloaded => m_file == null;
    public int Size { get; private init; }

    /// <summary>
    /// Reads and checks a bundle file: whole (its stated length), sound (every table bound) and, when
    /// <paramref name="expectedHash"/> is given, the file the manifest names. Null with the reason otherwise;
    /// <paramref name="damaged"/> tells a file that exists but is not acceptable from one that cannot be read.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, Hash128? expectedHash, out string error, out bool damaged)
    {
        damaged = false;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : $"the file cannot be read ({e.Message})";
            return null;
        }
        return FromBytes(Path.GetFileName(path), data, expectedHash, out error, out damaged);
    }

    public static AssetBundle? FromBytes(string name, byte[] data, Hash128? expectedHash, out string error, out bool damaged)
    {
        damaged = true;
        var file = BundleFile.TryRead(data, out error);
        if (file == null)
            return null;
        if (expectedHash is { } expected && expected != Hash128.AllSet)
        {
            var actual = Hash128.Compute(data);
            if (actual != expected)
            {
                error = $"its hash {actual} does not match the manifest's {expected}";
                return null;
            }
        }
        damaged = false;
        return new AssetBundle(name, file) { Size = data.Length };
    }

    /// <summary>Reads and checks the file on a worker thread; completes on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, Hash128? expectedHash) => new(path, expectedHash);

    public string[] GetAllAssetNames() => m_file?.Entries.Select(e => e.Path).ToArray() ?? Array.Empty<string>();

    /// <summary>The asset named by its path or its file name (ignoring case), as a <typeparamref name="T"/>: its main object, else its first sub-asset of that type.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        var objects = Decode(name);
        if (objects == null)
            return null;
        foreach (var o in objects)
            if (o is T t)
                return t;
        return null;
    }

    /// <summary>The asset and its sub-assets (a sheet's sprites and texture) of type <typeparamref name="T"/>; empty when none.</summary>
    public T[] LoadAssetWithSubAssets<T>(string name) where T : class => Decode(name)?.OfType<T>().ToArray() ?? Array.Empty<T>();

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class =>
        new(() => (object?)LoadAsset<T>(name), () => Array.Empty<object>());

    public AssetBundleRequest LoadAssetWithSubAssetsAsync<T>(string name) where T : class =>
        new(() => LoadAsset<T>(name), () => LoadAssetWithSubAssets<T>(name).Cast<object>().ToArray());

    public bool Contains(string name) => Find(name) != null;

    /// <summary>Drops the bytes; with <paramref name="unloadAllLoadedObjects"/> also forgets the decoded objects.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        m_file = null;
        if (unloadAllLoadedObjects)
            m_decoded.Clear();
    }

    private BundleFileEntry? Find(string name)
    {
        if (m_file == null)
            return null;
        foreach (var e in m_file.Entries)
            if (string.Equals(e.Path, name, StringComparison.OrdinalIgnoreCase))
                return e;
        foreach (var e in m_file.Entries)
            if (string.Equals(e.ShortName, name, StringComparison.OrdinalIgnoreCase))
                return e;
        return null;
    }

    private object[]? Decode(string name)
    {
        if (Find(name) is not { } entry)
            return null;
        if (m_decoded.TryGetValue(entry.Path, out var cached))
            return cached;
        var bytes = m_file!.GetBytes(entry);
        string source = Name + ":" + entry.Path;
        object[] objects;
        switch (entry.Kind)
        {
            case BundleAssetKind.Texture:
                objects = new object[] { Texture.FromPngBytes(source, bytes.ToArray()) };
                break;
            case BundleAssetKind.Sound:
                objects = new object[] { AudioClip.FromWavBytes(entry.ShortName, bytes.ToArray(), source) };
                break;
            case BundleAssetKind.SpriteSheet:
                if (!BundleFile.TryUnpackSpriteSheet(bytes.Span, out string json, out byte[] png))
                {
                    Debug.LogError($"Sprite sheet {source} is damaged");
                    return null;
                }
                var texture = Texture.FromPngBytes(source, png);
                var atlas = SpriteAtlas.Parse(entry.ShortName, texture, json, source);
                if (atlas == null)
                    return null;
                objects = new object[] { atlas, texture }.Concat(atlas.Sprites.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => (object)s.Value)).ToArray();
                break;
            default:
                objects = new object[] { new TextAsset(entry.ShortName, bytes.ToArray()) };
                break;
        }
        m_decoded[entry.Path] = objects;
        return objects;
    }
}
