/*
 * Turns a manifest into output folders in three stages. Validate rejects bad names and dependency
 * graphs, and the later lookups and recursion rely on what it has checked. Then every bundle is
 * packed in memory, and the hashes of those bytes go into a manifest bundle together with direct
 * and full dependency lists. Last, each platform folder is replaced and filled; the platforms
 * receive identical content bundles and differ in the manifest bundle's name and the catalogue
 * entry for it.
 */
using System.IO.Hashing;
using System.Text;
using Orvane;

namespace BundleBuilder;

/// <summary>
/// Packs the bundles of a build manifest into OUT/VERSION/PLATFORM/: one bundle file per bundle, the platform's
/// manifest bundle (named after the platform) and "catalog.txt" listing both. The output depends only on the input
/// files: assets are ordered by path, bundles by name, no times or machine names are written, so a rebuild gives the
/// same bytes. Bad input (a name that is not plain, a missing asset or dependency, a dependency cycle) stops the build
/// before anything is written.
/// </summary>
public static class Builder
{
    public const int MAX_NAME = 64;

    public sealed record Result(string VersionFolder, IReadOnlyList<string> Files);

    public static Result Build(string manifestPath, string outputRoot)
    {
        var manifest = BuildManifest.Load(manifestPath);
        // Asset paths are resolved against the manifest's own folder, so the result does not
        // depend on the working directory.
        return Build(manifest, Path.GetDirectoryName(Path.GetFullPath(manifestPath))!, outputRoot);
    }

    public static Result Build(BuildManifest manifest, string sourceRoot, string outputRoot)
    {
        Validate(manifest);
        sourceRoot = Path.GetFullPath(sourceRoot);
        var bundles = manifest.Bundles.OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        // All packed bytes are held here until the platform loop, so an unreadable asset fails the
        // build while the previous output is still untouched.
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
            files[bundle.Name] = BundleFile.Write(bundle.Assets.Select(a => ReadAsset(sourceRoot, a, bundle.Name)));

        var byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var entries = bundles.Select(b => new BundleManifest.Entry
        {
            Name = b.Name,
            Hash = Hash128.Compute(files[b.Name]).ToString(),
            Dependencies = b.Dependencies.ToArray(),
            AllDependencies = Closure(b.Name, byName).ToArray(),
        });
        // The manifest bundle is built after the content bundles because it records their hashes;
        // it is not listed in itself.
        byte[] manifestBundle = BundleFile.Write(new[] { (BundleManifest.ASSET_NAME, BundleAssetKind.Text, new BundleManifest(entries).ToBytes()) });

        string versionFolder = Path.Combine(Path.GetFullPath(outputRoot), manifest.Version);
        var written = new List<string>();
        // A platform named twice would otherwise be deleted, rebuilt and counted twice in the
        // result.
        foreach (string platform in manifest.Platforms.Distinct().Order(StringComparer.Ordinal))
        {
            string folder = Path.Combine(versionFolder, platform);
            // The whole folder goes, so bundles that were dropped from the manifest do not linger
            // beside the new ones.
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            var catalogs = new BundleCatalogs();
            foreach (var bundle in bundles)
                catalogs.SetCatalog(Entry(bundle.Name, bundle.Package, files[bundle.Name]));
            catalogs.SetCatalog(Entry(platform, BundlePackageType.Initial, manifestBundle));
            // The platform name serves as a file name next to the bundle names; Validate has ruled
            // out a clash between the two.
            foreach (var (name, bytes) in files.Append(new(platform, manifestBundle)))
            {
                File.WriteAllBytes(Path.Combine(folder, name), bytes);
                written.Add(Path.Combine(folder, name));
            }
            string catalogPath = Path.Combine(folder, BundleConstants.CATALOG_FILE_NAME);
            // UTF8Encoding(false) leaves out the byte order mark, so the file starts directly with
            // the catalogue text.
            File.WriteAllText(catalogPath, catalogs.GetText(), new UTF8Encoding(false));
            written.Add(catalogPath);
        }
        return new Result(versionFolder, written);
    }

    /// <summary>
    /// Hash, CRC and length all cover the complete bundle file, exactly as it is written to disk.
    /// </summary>
    private static BundleCatalog Entry(string name, BundlePackageType package, byte[] bytes) =>
        new(name, package, Hash128.Compute(bytes), Crc32.HashToUInt32(bytes), bytes.Length);

    private static (string, BundleAssetKind, byte[]) ReadAsset(string root, string asset, string bundle)
    {
        // GetFullPath collapses ".." before the prefix is compared, so "../x.png" is seen where it
        // really points. The added separator keeps a sibling such as "content2" from matching the
        // root "content".
        string path = Path.GetFullPath(Path.Combine(root, asset));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new BuildException($"bundle '{bundle}': asset '{asset}' lies outside {root}");
        if (!File.Exists(path))
            throw new BuildException($"bundle '{bundle}': asset '{asset}' does not exist");
        // The name inside the bundle keeps the manifest's spelling, with forward slashes on every
        // system.
        string inside = asset.Replace('\\', '/');
        byte[] bytes = File.ReadAllBytes(path);
        switch (Path.GetExtension(path).ToLowerInvariant())
        {
            case ".png":
                // A picture with a JSON file of the same base name is packed together with it:
                // "Hero.png" beside "Hero.json" becomes one sprite sheet under the name of the
                // picture.
                string atlas = Path.ChangeExtension(path, ".json");
                return File.Exists(atlas)
                    ? (inside, BundleAssetKind.SpriteSheet, BundleFile.PackSpriteSheet(File.ReadAllBytes(atlas), bytes))
                    : (inside, BundleAssetKind.Texture, bytes);
            case ".wav":
                return (inside, BundleAssetKind.Sound, bytes);
            case ".json" or ".tmj" or ".txt" or ".csv":
                return (inside, BundleAssetKind.Text, bytes);
            default:
                return (inside, BundleAssetKind.Bytes, bytes);
        }
    }

    private static void Validate(BuildManifest manifest)
    {
        // The version becomes a folder name. Dots are allowed for values like "1.2", but IsPlain
        // still refuses "." and "..".
        if (!IsPlain(manifest.Version, allowDot: true))
            throw new BuildException($"version '{manifest.Version}' is not a plain name");
        if (manifest.Platforms.Count == 0)
            throw new BuildException("no platforms to build for");
        foreach (string platform in manifest.Platforms)
            if (!IsPlain(platform, allowDot: false))
                throw new BuildException($"platform '{platform}' is not a plain name");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in manifest.Bundles)
        {
            if (!IsBundleName(bundle.Name))
                throw new BuildException($"bundle name '{bundle.Name}' must be lower-case letters, digits, '_' or '-', with at most one '.' before a variant");
            // HashSet.Add returns false for a repeat, so this line both records the name and
            // detects duplicates.
            if (manifest.Platforms.Contains(bundle.Name) || !names.Add(bundle.Name))
                throw new BuildException($"bundle name '{bundle.Name}' is used twice");
            if (bundle.Assets.Count == 0)
                throw new BuildException($"bundle '{bundle.Name}' has no assets");
            // Compared without case, so "A.png" and "a.png" count as the same asset.
            if (bundle.Assets.Distinct(StringComparer.OrdinalIgnoreCase).Count() != bundle.Assets.Count)
                throw new BuildException($"bundle '{bundle.Name}' lists an asset twice");
        }
        // Needs the unique names established above, as ToDictionary throws on a repeated key.
        var byName = manifest.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        foreach (var bundle in manifest.Bundles)
            foreach (string dependency in bundle.Dependencies)
                if (!byName.ContainsKey(dependency))
                    throw new BuildException($"bundle '{bundle.Name}' depends on '{dependency}', which is not built");
        // The search starts from every bundle, since a cycle may not be reachable from the first
        // one. It runs after the check for unknown dependencies because it indexes byName
        // directly.
        foreach (var bundle in manifest.Bundles)
            FindCycle(bundle.Name, byName, new List<string>());
    }

    private static void FindCycle(string name, Dictionary<string, BuildManifest.Bundle> byName, List<string> path)
    {
        // path is the chain from the starting bundle to here. SkipWhile drops the lead-in: with
        // path a, b, c and b met again, the message reads "b -> c -> b".
        if (path.Contains(name))
            throw new BuildException("dependency cycle: " + string.Join(" -> ", path.SkipWhile(n => n != name).Append(name)));
        path.Add(name);
        foreach (string dependency in byName[name].Dependencies)
            FindCycle(dependency, byName, path);
        // Leaving the chain again lets two bundles share a dependency without it being taken for a
        // cycle.
        path.RemoveAt(path.Count - 1);
    }

    /// <summary>Every dependency, direct or not, dependencies first, each once.</summary>
    private static List<string> Closure(string name, Dictionary<string, BuildManifest.Bundle> byName)
    {
        // Visits depth first and adds a bundle after its dependencies. If a needs b and c, and
        // both need d, the order is d, b, c, a, and a itself is then removed. The recursion ends
        // only because Validate has excluded cycles.
        var order = new List<string>();
        Visit(name);
        order.Remove(name);
        return order;

        void Visit(string current)
        {
            foreach (string dependency in byName[current].Dependencies.Order(StringComparer.Ordinal))
                if (!order.Contains(dependency))
                    Visit(dependency);
            if (!order.Contains(current))
                order.Add(current);
        }
    }

    private static bool IsBundleName(string name)
    {
        // The length test comes first so that indexing the first and last character cannot fail.
        // "summit.hd" passes, "a.b.c" and ".hd" do not.
        if (name.Length == 0 || name.Length > MAX_NAME || name[0] == '.' || name[^1] == '.' || name.Count(c => c == '.') > 1)
            return false;
        return name.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-' or '.');
    }

    private static bool IsPlain(string name, bool allowDot) =>
        name.Length is > 0 and <= MAX_NAME && name != "." && name != ".."
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' || allowDot && c == '.');
}
