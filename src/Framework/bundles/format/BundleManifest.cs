using System.Text;
using System.Text.Json;

namespace Orvane;

/// <summary>
/// The list of every bundle of a content version: names (with variants), 128-bit hashes, direct and all dependencies.
/// It travels as the text asset <see cref="ASSET_NAME"/> of the platform's manifest bundle. A manifest whose names
/// would leave the bundle folder, whose hashes do not parse, or that lists a bundle twice is refused as a whole.
/// </summary>
public sealed class BundleManifest
{
    public const string ASSET_NAME = "BundleManifest.json";

    public sealed class Entry
    {
        public string Name = "";
        public string Hash = "";
        public string[] Dependencies = Array.Empty<string>();
        public string[] AllDependencies = Array.Empty<string>();
    }

    private sealed class Document
    {
        public List<Entry> Bundles = new();
    }

    private static readonly JsonSerializerOptions OPTIONS = new() { IncludeFields = true, WriteIndented = true };

    private readonly List<Entry> m_entries;
    private readonly Dictionary<string, (Entry Entry, Hash128 Hash)> m_byName = new(StringComparer.Ordinal);

    public BundleManifest(IEnumerable<Entry> entries)
    {
        m_entries = entries.ToList();
        foreach (var e in m_entries)
        {
            Hash128.TryParse(e.Hash, out var hash);
            m_byName[e.Name] = (e, hash);
        }
    }

    /// <summary>Every bundle name, variants included, in the manifest's order.</summary>
    public string[] GetAllAssetBundles() => m_entries.Select(e => e.Name).ToArray();

    /// <summary>The names that carry a variant (a dot after the first character).</summary>
    public string[] GetAllAssetBundlesWithVariant() => m_entries.Select(e => e.Name).Where(n => n.LastIndexOf('.') > 0).ToArray();

    public bool Contains(string name) => m_byName.ContainsKey(name);

    /// <summary>The bundle's hash, or <see cref="Hash128.AllSet"/> for a name the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string name) => m_byName.TryGetValue(name, out var e) ? e.Hash : Hash128.AllSet;

    public string[] GetDirectDependencies(string name) => m_byName.TryGetValue(name, out var e) ? e.Entry.Dependencies : Array.Empty<string>();

    public string[] GetAllDependencies(string name) => m_byName.TryGetValue(name, out var e) ? e.Entry.AllDependencies : Array.Empty<string>();

    public string ToJson() => JsonSerializer.Serialize(new Document { Bundles = m_entries }, OPTIONS).Replace("\r\n", "\n") + "\n";

    public byte[] ToBytes() => new UTF8Encoding(false).GetBytes(ToJson());

    /// <summary>Reads a manifest text; null with the reason when it is not one this loader can trust.</summary>
    public static BundleManifest? Parse(string json, out string error)
    {
        Document? doc;
        try { doc = JsonSerializer.Deserialize<Document>(json, OPTIONS); }
        catch (JsonException e)
        {
            error = $"it is not valid JSON ({e.Message})";
            return null;
        }
        if (doc?.Bundles == null)
        {
            error = "it lists no bundles";
            return null;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in doc.Bundles)
        {
            if (e == null || !BundleConstants.IsSafeBundleName(e.Name))
            {
                error = $"the bundle name '{BundleCatalogs.Printable(e?.Name ?? "")}' is not a plain file name";
                return null;
            }
            if (!seen.Add(e.Name))
            {
                error = $"bundle '{e.Name}' is listed twice";
                return null;
            }
            if (!Hash128.TryParse(e.Hash, out _))
            {
                error = $"bundle '{e.Name}' has no valid hash";
                return null;
            }
            e.Dependencies ??= Array.Empty<string>();
            e.AllDependencies ??= Array.Empty<string>();
            foreach (string d in e.Dependencies.Concat(e.AllDependencies))
            {
                if (!BundleConstants.IsSafeBundleName(d))
                {
                    error = $"bundle '{e.Name}' names the dependency '{BundleCatalogs.Printable(d ?? "")}', which is not a plain file name";
                    return null;
                }
            }
        }
        error = "";
        return new BundleManifest(doc.Bundles);
    }
}
