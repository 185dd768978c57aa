/*
 * Checks the resource cache against its two sources: factories registered under a path, and text
 * assets inside built bundles. The bundle tests install a build, initialize BundleSystem and step
 * frames until its callback reports success, and only then load. Call counters, cache keys and the
 * list of loaded bundles show what the cache kept or repeated. The last test drives a ResourceUnit
 * through ResourceLoader and watches its progress reports.
 */
using Engine;

namespace Orvane.Tests;

public class ResourceCacheTests : BundleTestBase
{
    /// <summary>
    /// Has no asset of its own. It stands in as a Behaviour type argument, to show that such a
    /// request resolves to the Template entry.
    /// </summary>
    private sealed class Marker : Behaviour { }

    private static ResourceSystem Cache => ResourceSystem.I!;

    [Fact]
    public void Built_in_assets_load_once_and_scene_object_requests_share_one_entry()
    {
        int built = 0;
        Templates.Register(new Template("Templates/Box", () => { built++; return new GameObject("Box"); }));
        int loads = 0;
        // The factory counts its runs, so the three loads that follow must leave the counter at 1.
        Resources.Register<TextAsset>("Texts/Hello", () => { loads++; return new TextAsset("Hello", "hi"u8.ToArray()); });

        Assert.Equal("hi", Cache.Load<TextAsset>("Texts/Hello")!.Text);
        Assert.Same(Cache.Load<TextAsset>("Texts/Hello"), Cache.Load<TextAsset>("Texts/Hello"));
        Assert.Equal(1, loads);
        Assert.StartsWith("/", ResourceSystem.CacheKey<TextAsset>("", "Texts/Hello"));

        Assert.NotNull(Cache.Load<Template>("Templates/Box"));
        // The key does not separate a Behaviour type from Template at the same path. Loading the
        // box as a Template therefore also makes it count as cached for Marker, without a second
        // entry.
        Assert.Equal(ResourceSystem.CacheKey<Template>("", "Templates/Box"), ResourceSystem.CacheKey<Marker>("", "Templates/Box"));
        Assert.True(Cache.IsCached<Marker>("", "Templates/Box"));
        // Loading a template does not run its factory; an object would be built only when a copy
        // is made.
        Assert.Equal(0, built);
        Assert.Null(Cache.Load<TextAsset>("Texts/Missing"));
    }

    [Fact]
    public void Mark_and_clear_frees_what_this_cycle_did_not_use_and_unloads_unmarked_bundles()
    {
        // "level" depends on "shared", while "level2" has no dependency and is related to "level"
        // only by its name. That difference lets the test tell dependency tracking from prefix
        // matching.
        Install(Build("1",
            Bundle("shared", BundlePackageType.Initial, new[] { "shared.txt" }),
            Bundle("level", BundlePackageType.Initial, new[] { "level.txt" }, "shared"),
            Bundle("level2", BundlePackageType.Initial, new[] { "level2.txt" }),
            Bundle("menu", BundlePackageType.Initial, new[] { "menu.txt" })), "1");
        bool ready = false;
        BundleSystem.I!.Initialize("", ok => ready = ok);
        StepUntil(() => ready);
        var bundles = (AssetLoader)BundleSystem.I.Loader!;

        Assert.Equal("text of level", Cache.Load<TextAsset>("level", "level")!.Text);
        Assert.NotNull(Cache.Load<TextAsset>("level2", "level2"));
        Assert.NotNull(Cache.Load<TextAsset>("menu", "menu"));
        // "shared" was never requested by name; it is listed because loading "level" pulled it in.
        Assert.Equal(new[] { "level", "shared", "level2", "menu" }, Cache.LoadedBundles);

        // New cycle: only the menu is used again, and "level" is marked to stay (which by prefix also keeps "level2").
        Cache.ResetAssetCacheReferences();
        Cache.Load<TextAsset>("menu", "menu");
        Cache.MarkBundle("level");
        Cache.Clear(false);
        Assert.True(Cache.IsCached<TextAsset>("menu", "menu"));
        // Nothing loaded "level2" in this cycle, so only the prefix match of the mark on "level"
        // can have kept it.
        Assert.True(Cache.IsCached<TextAsset>("level2", "level2"));
        // Only marked bundles (and their dependencies) stay loaded; cached assets of the others stay usable.
        Assert.Equal(new[] { "level", "shared" }, bundles.BundleLoader.LoadedBundleNames.Order().ToArray());
        Assert.Equal("text of menu", Cache.Load<TextAsset>("menu", "menu")!.Text);

        // The reset also discards the use of "menu" just above. With no load and no mark in the
        // new cycle, the clear empties both the cache and the loaded bundles.
        Cache.ResetAssetCacheReferences();
        Cache.Clear(false);
        Assert.Equal(0, Cache.CachedCount);
        Assert.Empty(bundles.BundleLoader.LoadedBundleNames);
    }

    [Fact]
    public void Asynchronous_loads_call_back_from_bundles_and_built_in_resources_and_survive_a_throwing_callback()
    {
        Install(Build("1", Bundle("menu", BundlePackageType.Initial, new[] { "menu.txt" })), "1");
        bool ready = false;
        BundleSystem.I!.Initialize("", ok => ready = ok);
        StepUntil(() => ready);
        Resources.Register<TextAsset>("Texts/Local", () => new TextAsset("Local", "local"u8.ToArray()));

        var got = new List<string?>();
        Cache.LoadAsync<TextAsset>("menu", "menu", t => got.Add(t?.Text));
        Cache.LoadAsync<TextAsset>("Texts/Local", t => got.Add(t?.Text));
        // The bundle exists but the asset does not, so the callback still runs, with null, and the
        // fallback text records it.
        Cache.LoadAsync<TextAsset>("menu", "absent", t => got.Add(t?.Text ?? "none"));
        Cache.LoadAsync<TextAsset>("Texts/Local", _ => throw new InvalidOperationException("callback failure"));
        // Only three of the four callbacks add an entry, since the fourth throws. The extra frames
        // afterwards give a repeated callback time to show up as a fourth entry.
        StepUntil(() => got.Count == 3);
        Frames(3);
        // Both sides are sorted because the order of completion is not part of the check.
        Assert.Equal(new[] { "local", "text of menu", "none" }.Order(), got.Order());
        Assert.True(Cache.IsCached<TextAsset>("menu", "menu"));
    }

    private sealed class FourUnit : ResourceUnit { }
    /// <summary>
    /// Each member name is appended to the prefix given to Initialize, so Arm becomes "Parts/Arm".
    /// Four members make each progress step 1/4.
    /// </summary>
    private enum Parts { Head, Body, Arm, Leg }

    [Fact]
    public void A_unit_of_four_reports_quarter_steps_and_the_loader_loads_a_unit_once()
    {
        foreach (var part in Enum.GetNames<Parts>())
            Templates.Register(new Template("Parts/" + part, () => new GameObject(part)));
        var unit = new FourUnit();
        unit.Initialize<Parts>("Parts/");
        var reports = new List<float>();
        unit.OnLoadProgress += reports.Add;
        int callbacks = 0, loadings = 0;
        ResourceLoader.I!.OnLoading += _ => loadings++;
        ResourceLoader.I.Load(unit, () => callbacks++);
        StepUntil(() => callbacks == 1);
        // Progress is the share finished before each part: 0/4, 1/4, 2/4, 3/4. The value 1 is not
        // reported; completion shows through the callback and IsLoaded.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, reports);
        Assert.True(unit.IsLoaded);
        Assert.Equal("Parts/Arm", unit.Get(Parts.Arm)!.Name);

        // Loading a finished unit again still raises OnLoading and calls back, but reports no
        // progress, so the count stays at 4.
        ResourceLoader.I.Load(unit, () => callbacks++);
        StepUntil(() => callbacks == 2);
        Assert.Equal(4, reports.Count);
        Assert.Equal(2, loadings);
        // Asking for a part as the wrong type throws instead of returning null.
        Assert.Throws<InvalidCastException>(() => unit.Get<string>(Parts.Head));
    }
}
