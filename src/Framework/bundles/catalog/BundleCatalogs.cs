using System.Collections;
using System.Globalization;
using System.Text;

namespace Orvane;

/// <summary>
/// The catalogue of a content version and its text file "catalog.txt": LF-separated groups of five lines
/// (name, package type, hash, CRC, size), no header and no count. Blank lines are ignored; lines left over after the
/// last full group are ignored. A group that does not parse, or a name that is not a plain file name, fails the whole
/// load: a catalogue is either read as a whole or reported as failed, so that nothing downstream acts on half of one.
/// </summary>
public sealed class BundleCatalogs : IEnumerable<BundleCatalog>
{
    public const int CATALOG_LINE_NUM = 5;

    // Insertion-ordered: entries enumerate in the order the file lists them, a replaced entry keeping its place.
    private readonly Dictionary<string, BundleCatalog> m_catalogs = new(StringComparer.Ordinal);
    private readonly List<string> m_order = new();

    public int Count => m_catalogs.Count;

    /// <summary>Replaces the entries with those of <paramref name="text"/>. False (and empty) when it does not parse; the reason is logged.</summary>
    public bool Load(string text)
    {
        Clear();
        string[] pieces = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < CATALOG_LINE_NUM)
            return true;
        for (int i = 0; i < pieces.Length / CATALOG_LINE_NUM; i++)
        {
            int at = i * CATALOG_LINE_NUM;
            string name = pieces[at];
            string? problem = null;
            uint type = 0, crc = 0;
            float size = 0;
            Hash128 hash = default;
            if (!BundleConstants.IsSafeBundleName(name))
                problem = "its name is not a plain file name";
            else if (!uint.TryParse(pieces[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out type) || type > (uint)BundlePackageType.Future)
                problem = "its package type is not 0 to 3";
            else if (!Hash128.TryParse(pieces[at + 2], out hash))
                problem = "its hash is not 32 hexadecimal digits";
            else if (!uint.TryParse(pieces[at + 3], NumberStyles.None, CultureInfo.InvariantCulture, out crc))
                problem = "its CRC is not an unsigned 32-bit number";
            else if (!float.TryParse(pieces[at + 4], NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size < 0)
                problem = "its size is not a non-negative number";
            if (problem != null)
            {
                BundleLog.Error(nameof(BundleCatalogs), $"Catalogue refused: entry {i + 1} ('{Printable(name)}') is unusable, {problem}.");
                Clear();
                return false;
            }
            SetCatalog(new BundleCatalog(name, (BundlePackageType)type, hash, crc, size));
        }
        return true;
    }

    public string GetText()
    {
        var text = new StringBuilder();
        foreach (var entry in this)
        {
            text.Append(entry.BundleName).Append('\n')
                .Append(((int)entry.PackageType).ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(entry.Hash.ToString()).Append('\n')
                .Append(entry.Crc.ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(FormatSize(entry.FileSize)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The size line's form, shared with the bundle builder: invariant culture, shortest round-trip text.</summary>
    public static string FormatSize(float size) => size.ToString("R", CultureInfo.InvariantCulture);

    public BundleCatalog? GetCatalog(string name) => m_catalogs.GetValueOrDefault(name);

    public void SetCatalog(BundleCatalog entry)
    {
        if (!m_catalogs.ContainsKey(entry.BundleName))
            m_order.Add(entry.BundleName);
        m_catalogs[entry.BundleName] = entry;
    }

    public bool RemoveCatalog(string name)
    {
        if (!m_catalogs.Remove(name))
            return false;
        m_order.Remove(name);
        return true;
    }

    public bool Contains(string name) => m_catalogs.ContainsKey(name);

    public List<string> GetAllBundleNames() => new(m_order);

    public void Clear()
    {
        m_catalogs.Clear();
        m_order.Clear();
    }

    public IEnumerator<BundleCatalog> GetEnumerator()
    {
        foreach (string name in m_order)
            yield return m_catalogs[name];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A name as it may appear in a log line: control characters shown as '?', long names cut.</summary>
    internal static string Printable(string name)
    {
        var cleaned = new string(name.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return cleaned.Length > 80 ? cleaned[..80] + "..." : cleaned;
    }
}
