/*
 * Tests the bundle builder from both ends: good manifests must give repeatable output that the
 * runtime classes can read back, and bad ones must fail without leaving output. The first test
 * builds twice through the base class helper, then opens the result with the catalogue, the bundle
 * reader and the manifest loader. The second calls the builder directly with one broken manifest
 * after another.
 */
using BundleBuilder;
using Engine;

namespace Orvane.Tests;

public class BundleBuilderTests : BundleTestBase
{
    private static readonly byte[] ONE_PIXEL_PNG = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    [Fact]
    public void The_output_is_byte_for_byte_the_same_on_a_rebuild_and_decodes_every_kind()
    {
        File.WriteAllBytes(Path.Combine(Source, "pic.png"), ONE_PIXEL_PNG);
        File.WriteAllBytes(Path.Combine(Source, "sheet.png"), ONE_PIXEL_PNG);
        // The JSON beside the image of the same name is what makes it a sheet: sheet.png yields a
        // sprite and an atlas, while pic.png has no such file and is read as a texture.
        WriteSource("sheet.json", """{ "pixelsPerUnit": 100, "frames": { "Dot": { "x": 0, "y": 0, "w": 1, "h": 1 } } }""");
        WriteSource("maps/course.tmj", "{\"map\":1}");
        var bundles = new[]
        {
            Bundle("art", BundlePackageType.FirstDownload, new[] { "sheet.png", "pic.png" }),
            Bundle("course", BundlePackageType.FirstDownload, new[] { "maps/course.tmj" }, "art"),
        };
        string first = Build("3", bundles);
        // Both builds write version 3 to the same output, so ToList has to read the bytes now.
        // Left lazy, the query would run after the second build and compare that build with
        // itself.
        var before = Directory.GetFiles(first).Order().Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToList();
        string second = Build("3", bundles);
        var after = Directory.GetFiles(second).Order().Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToList();
        Assert.Equal(new[] { Platform, "art", "catalog.txt", "course" }.Order(), before.Select(b => b.Item1).Order());
        Assert.Equal(before.Select(b => Convert.ToHexString(b.Item2)), after.Select(a => Convert.ToHexString(a.Item2)));

        var catalogs = new BundleCatalogs();
        Assert.True(catalogs.Load(File.ReadAllText(Path.Combine(first, "catalog.txt"))));
        Assert.Equal(new[] { "art", "course", Platform }, catalogs.GetAllBundleNames());
        // The catalogue keeps the size as a float holding the number of bytes.
        Assert.Equal(new FileInfo(Path.Combine(first, "art")).Length, (long)catalogs.GetCatalog("art")!.FileSize);

        var art = AssetBundle.LoadFromFile(Path.Combine(first, "art"), catalogs.GetCatalog("art")!.Hash, out _, out _)!;
        // The names come back sorted, although the bundle listed sheet.png first.
        Assert.Equal(new[] { "pic.png", "sheet.png" }, art.GetAllAssetNames());
        Assert.Equal(1, art.LoadAsset<Texture>("pic")!.Width);
        Assert.Equal("sheet/Dot", art.LoadAsset<Sprite>("sheet")!.Name);
        Assert.Single(art.LoadAssetWithSubAssets<Sprite>("sheet"));
        Assert.NotNull(art.LoadAsset<SpriteAtlas>("sheet"));
        // Asking for an existing asset under the wrong type gives null, not an exception.
        Assert.Null(art.LoadAsset<TextAsset>("pic"));
        var manifest = AssetLoader.LoadManifest(first + "/")!;
        Assert.Equal(new[] { "art" }, manifest.GetAllDependencies("course"));
    }

    [Fact]
    public void Bad_build_manifests_stop_the_build_before_anything_is_written()
    {
        var cases = new (string Reason, BuildManifest.Bundle[] Bundles)[]
        {
            ("dependency cycle: a -> b -> a", new[] { Bundle("a", 0, new[] { "a.txt" }, "b"), Bundle("b", 0, new[] { "b.txt" }, "a") }),
            ("which is not built", new[] { Bundle("a", 0, new[] { "a.txt" }, "ghost") }),
            ("must be lower-case", new[] { Bundle("../a", 0, new[] { "a.txt" }) }),
            ("must be lower-case", new[] { Bundle("a.b.c", 0, new[] { "a.txt" }) }),
            ("lies outside", new[] { Bundle("a", 0, new[] { "../outside.txt" }) }),
            ("does not exist", new[] { Bundle("a", 0, new[] { "nothing/here.png" }) }),
        };
        // Both files exist so that the cases naming them fail for the stated reason and not for a
        // missing source.
        WriteSource("a.txt", "a");
        WriteSource("b.txt", "b");
        foreach (var (reason, bundles) in cases)
        {
            var manifest = new BuildManifest { Version = "1", Platforms = new() { Platform }, Bundles = bundles.ToList() };
            // Builder.Build is called directly because the base class helper writes any missing
            // asset first, which would make the "does not exist" case succeed.
            var error = Assert.Throws<BuildException>(() => Builder.Build(manifest, Source, Output));
            Assert.Contains(reason, error.Message);
            // The cases share version 1, so a folder left by one would also fail the next; the
            // reason passed as message tells which case broke.
            Assert.False(Directory.Exists(Path.Combine(Output, "1")), reason);
        }
    }
}
