/*
 * Covers loading and unloading of bundles with dependencies: order, sharing, damage, broken
 * manifests and variants. Most tests build real bundles, install them in the download folder and
 * open them with InstalledLoader. Watch then records loads as "+name" and unloads as "-name" in
 * m_events, so order is checked by comparing lists. Manifests that the builder would refuse are
 * written by hand and given straight to a BundleLoader.
 */
using Engine;

namespace Orvane.Tests;

public class BundleLoaderTests : BundleTestBase
{
    private readonly List<string> m_events = new();

    /// <summary>
    /// Call it before the first load and once per loader: earlier events are missed, and a second
    /// call would record later ones twice.
    /// </summary>
    private BundleLoader Watch(AssetLoader loader)
    {
        loader.BundleLoader.BundleLoaded += n => m_events.Add("+" + n);
        loader.BundleLoader.BundleUnloaded += n => m_events.Add("-" + n);
        return loader.BundleLoader;
    }

    /// <summary>
    /// "top" reaches "base" both directly and through "mid", so a loader that does not share
    /// dependencies would load it twice. "other" stands alone. The files hold "text of NAME",
    /// written by Build.
    /// </summary>
    private void InstallChain()
    {
        Install(Build("1",
            Bundle("base", BundlePackageType.Initial, new[] { "base.txt" }),
            Bundle("mid", BundlePackageType.Initial, new[] { "mid.txt" }, "base"),
            Bundle("top", BundlePackageType.Initial, new[] { "top.txt" }, "mid", "base"),
            Bundle("other", BundlePackageType.Initial, new[] { "other.txt" })), "1");
    }

    [Fact]
    public void Dependencies_load_first_once_each_and_unload_after_their_dependants()
    {
        InstallChain();
        var loader = InstalledLoader();
        var bundles = Watch(loader);
        Assert.Equal("text of top", loader.LoadAsset<TextAsset>("top", "top")!.Text);
        // "base" appears once although two bundles need it, and it comes before both of them.
        Assert.Equal(new[] { "+base", "+mid", "+top" }, m_events);
        Assert.Equal(new[] { "base", "mid" }, loader.Manifest.GetAllDependencies("top"));

        m_events.Clear();
        bundles.UnloadAll();
        // Unloading runs in exactly the reverse order, so no bundle loses a dependency while it is
        // still loaded.
        Assert.Equal(new[] { "-top", "-mid", "-base" }, m_events);
        Assert.Empty(bundles.LoadedBundleNames);
    }

    [Fact]
    public void An_asynchronous_load_is_shared_while_pending_finishes_on_a_synchronous_load_and_keeps_the_order()
    {
        InstallChain();
        var loader = InstalledLoader();
        var bundles = Watch(loader);
        var first = bundles.LoadAsync("top");
        var second = bundles.LoadAsync("top");
        Assert.False(first.IsCompleted);
        // The second request joins the pending load instead of opening the file again, which is
        // why both share one result object.
        Assert.Same(first.AsyncResult, second.AsyncResult);
        StepUntil(() => first.IsCompleted);
        Assert.NotNull(first.Result);
        Assert.Equal(new[] { "+base", "+mid", "+top" }, m_events);

        bundles.UnloadAll();
        var pending = bundles.LoadAsync("mid");
        Assert.False(pending.IsCompleted);
        // The synchronous load cannot wait for later frames, so it completes the pending one on
        // the spot; both then hold the same bundle.
        var now = bundles.Load("mid");
        Assert.NotNull(now);
        Assert.Same(now, pending.Result);

        TextAsset? delivered = null;
        // A separate flag is needed because the callback could also deliver null; waiting for a
        // non-null asset would then hide the cause behind a timeout.
        bool called = false;
        SequenceManager.I!.Run(loader.LoadAssetAsync<TextAsset>("other", "other", t => { delivered = t; called = true; }));
        StepUntil(() => called);
        Assert.Equal("text of other", delivered!.Text);
    }

    [Fact]
    public void Safe_unload_keeps_the_named_bundles_with_their_dependencies()
    {
        InstallChain();
        var loader = InstalledLoader();
        var bundles = Watch(loader);
        bundles.Load("top");
        bundles.Load("other");
        m_events.Clear();
        bundles.SafeUnload(new[] { "mid" });
        // The order between "top" and "other" is not part of the rule. Sorting on the comparison
        // puts "-top" first, since true sorts after false and the order is descending.
        Assert.Equal(new[] { "-top", "-other" }, m_events.OrderByDescending(e => e == "-top").ToArray());
        Assert.Equal(new[] { "base", "mid" }, bundles.LoadedBundleNames.Order().ToArray());

        // Unload drops just the named bundle; its dependency "base" stays loaded.
        bundles.Unload("mid");
        Assert.Equal(new[] { "base" }, bundles.LoadedBundleNames.ToArray());
    }

    [Fact]
    public void A_dependency_cycle_loads_each_bundle_once_with_one_warning()
    {
        Directory.CreateDirectory(DownloadPath);
        // The bundles and manifest are made by hand because the builder rejects a dependency
        // cycle.
        byte[] a = BundleFile.Write(new[] { ("a.txt", BundleAssetKind.Text, "A"u8.ToArray()) });
        byte[] b = BundleFile.Write(new[] { ("b.txt", BundleAssetKind.Text, "B"u8.ToArray()) });
        File.WriteAllBytes(DownloadPath + "a", a);
        File.WriteAllBytes(DownloadPath + "b", b);
        var manifest = new BundleManifest(new[]
        {
            new BundleManifest.Entry { Name = "a", Hash = Hash128.Compute(a).ToString(), Dependencies = new[] { "b" }, AllDependencies = new[] { "b" } },
            new BundleManifest.Entry { Name = "b", Hash = Hash128.Compute(b).ToString(), Dependencies = new[] { "a" }, AllDependencies = new[] { "a" } },
        });
        var bundles = new BundleLoader(DownloadPath, manifest, null);
        bundles.BundleLoaded += n => m_events.Add("+" + n);
        Assert.NotNull(bundles.Load("a"));
        // The second load finds "a" already there, so it adds neither events nor another warning.
        Assert.NotNull(bundles.Load("a"));
        // Loading "a" goes to "b" first. "b" asks for "a", which is already being loaded, so the
        // cycle is cut there, "b" finishes and "a" follows.
        Assert.Equal(new[] { "+b", "+a" }, m_events);
        Assert.Single(Lines(LogLevel.Warning), w => w.Contains("dependency cycle"));
    }

    /// <summary>
    /// The first value selects the damage done in the test's switch, the second is the part of the
    /// error line that must appear.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "hash", "does not match the manifest" },
        { "truncated", "is truncated" },
        { "garbage", "not a bundle file" },
        { "missing file", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_or_missing_bundle_is_refused_with_one_line_and_a_damaged_one_is_deleted(string damage, string reason)
    {
        InstallChain();
        string path = DownloadPath + "base";
        byte[] good = File.ReadAllBytes(path);
        switch (damage)
        {
            // The content of "other" is a valid bundle, so only the comparison with the manifest
            // hash can reject it.
            case "hash": File.WriteAllBytes(path, File.ReadAllBytes(DownloadPath + "other")); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length - 3)]); break;
            case "garbage": File.WriteAllBytes(path, new byte[good.Length]); break;
            case "missing file": File.Delete(path); break;
        }
        var bundles = Watch(InstalledLoader());
        // Cleared here so that the single error expected below can come only from the load.
        Logged.Clear();
        // The damaged bundle is two levels down: "base" fails, so neither "mid" nor "top" may
        // load, and the failure is still reported once and not per dependant.
        Assert.Null(bundles.Load("top"));
        Assert.Empty(m_events);
        string line = Assert.Single(Errors);
        Assert.Contains("'base'", line);
        Assert.Contains(reason, line);
        // For the missing-file case the test removed the file itself; in the other cases the
        // loader did.
        Assert.False(File.Exists(path));
        if (damage != "missing file")
            Assert.Contains("deleted from the download folder", line);

        // The asynchronous path refuses the same way.
        File.WriteAllBytes(path, good[..10]);
        // The refusal of "base" is not remembered: with a file back in place it is read again and
        // gives a new error of its own.
        Logged.Clear();
        var result = bundles.LoadAsync("mid");
        StepUntil(() => result.IsCompleted);
        Assert.Null(result.Result);
        Assert.Single(Errors, e => e.Contains("is truncated"));
        Assert.DoesNotContain("base", bundles.LoadedBundleNames);
    }

    [Fact]
    public void A_manifest_that_names_a_bundle_it_does_not_list_fails_the_dependant_with_one_line()
    {
        Directory.CreateDirectory(DownloadPath);
        byte[] a = BundleFile.Write(new[] { ("a.txt", BundleAssetKind.Text, "A"u8.ToArray()) });
        File.WriteAllBytes(DownloadPath + "a", a);
        var manifest = new BundleManifest(new[]
        {
            new BundleManifest.Entry { Name = "a", Hash = Hash128.Compute(a).ToString(), Dependencies = new[] { "ghost" }, AllDependencies = new[] { "ghost" } },
        });
        var bundles = new BundleLoader(DownloadPath, manifest, null);
        Assert.Null(bundles.Load("a"));
        // Result is read without stepping a frame, so this failure has to be known as soon as
        // LoadAsync returns. Together with the call above it makes the two errors counted next.
        Assert.Null(bundles.LoadAsync("a").Result);
        Assert.Equal(2, Errors.Count(e => e.Contains("'ghost'") && e.Contains("does not list")));
        Assert.Null(bundles.Load("nothing"));
        Assert.Contains(Errors, e => e.Contains("no bundle named 'nothing'"));
    }

    [Fact]
    public void Manifests_with_names_that_leave_the_folder_are_refused()
    {
        string[] bad = { "../up", "/abs", "a/b", "a\\b", ".." };
        foreach (string name in bad)
        {
            // The bad name is tried first as a dependency of a well-named bundle and then as a
            // bundle's own name, since either could end up in a path.
            string json = new BundleManifest(new[] { new BundleManifest.Entry { Name = "ok", Hash = new string('0', 32), Dependencies = new[] { name } } }).ToJson();
            Assert.Null(BundleManifest.Parse(json, out string error));
            Assert.Contains("not a plain file name", error);
            json = new BundleManifest(new[] { new BundleManifest.Entry { Name = name, Hash = new string('0', 32) } }).ToJson();
            Assert.Null(BundleManifest.Parse(json, out error));
        }
    }

    [Fact]
    public void The_first_listed_variant_is_used_until_another_is_requested_which_unloads_the_first()
    {
        // Written before Build, which fills in its default text just for files that do not exist.
        // Both assets end up with the name "greeting", because the folder is not part of it.
        WriteSource("en/greeting.txt", "hello");
        WriteSource("ja/greeting.txt", "konnichiwa");
        Install(Build("1",
            Bundle("texts.en", BundlePackageType.Initial, new[] { "en/greeting.txt" }),
            Bundle("texts.ja", BundlePackageType.Initial, new[] { "ja/greeting.txt" })), "1", "en", "ja");
        var loader = InstalledLoader(new[] { "en", "ja" });
        Watch(loader);
        Assert.Equal("hello", loader.LoadAsset<TextAsset>("texts", "greeting")!.Text);
        Assert.True(loader.SetVariants(new[] { "ja" }));
        // Switching unloads the old variant at once, but the new one is loaded only when something
        // asks for it, so no "+texts.ja" is there yet.
        Assert.Equal(new[] { "+texts.en", "-texts.en" }, m_events);
        Assert.Equal("konnichiwa", loader.LoadAsset<TextAsset>("texts", "greeting")!.Text);
        Assert.Equal(loader.Manifest.GetAssetBundleHash("texts.ja"), loader.GetBundleHash("texts"));
        // "fr" is not among the available variants, so the call is refused and "ja" stays in use.
        Assert.False(loader.SetVariants(new[] { "fr" }));
        Assert.Equal("texts.ja", loader.RemapVariantName("texts"));
        Assert.Equal(new[] { "greeting" }, loader.GetAllAssetNames("texts"));
    }
}
