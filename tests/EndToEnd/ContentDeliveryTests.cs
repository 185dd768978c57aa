/*
 * Takes game content along its whole route, from source file to loaded asset, in one process with
 * a real server beside it. Each test writes sources through ContentServer, builds a version and
 * starts the server. Those that download then fetch the catalogue, let DownloadService choose the
 * files for a package type and variants, and fetch them; the loading tests finish by initialising
 * BundleSystem on the download folder. That order matters, since each step reads what the one
 * before left on disk or in the static service instances. Because those instances are
 * process-wide, the class sits in a named xUnit collection, whose classes do not run in parallel
 * with each other.
 */
using System.Net;
using Orvane;

namespace EndToEnd;

/// <summary>Bundles built by the builder, served by the real room server process, downloaded, checked and loaded in this process.</summary>
[Collection("content delivery")]
public class ContentDeliveryTests
{
    private static readonly string Platform = ContentServer.Platform;

    /// <summary>
    /// Seeded, so the same length and seed give the same bytes on each run, while another seed
    /// gives a same-sized file with different content. The update test relies on this to change a
    /// bundle without changing its length.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void A_fresh_download_takes_its_package_and_an_update_fetches_only_the_changed_bundle()
    {
        using var content = new ContentServer();
        content.Write("level.bin", Noise(200_000, 1));
        content.Write("menu.txt", "menu"u8.ToArray());
        content.Write("later.txt", "later"u8.ToArray());
        // One bundle for each package type, so the selection can be told apart. The array is
        // reused for version 2, which leaves the changed bytes of level.bin as the only difference
        // between the two builds.
        var v1 = new[] { ("level", BundlePackageType.FirstDownload, "level.bin"), ("menu", BundlePackageType.Initial, "menu.txt"), ("later", BundlePackageType.Remain, "later.txt") };
        content.Build("1", v1);
        content.StartServer();

        Assert.True(content.FetchCatalogue("1"));
        var service = DownloadService.I!;
        Assert.True(service.PrepareDownload(BundlePackageType.FirstDownload, Array.Empty<string>()));
        // Asking for FirstDownload also takes the Initial bundle but leaves out the Remain one.
        // The platform-named manifest comes last.
        Assert.Equal(new[] { "level", "menu", Platform }, service.Requests.Select(r => r.BundleName));
        var reports = new List<float>();
        // Three files are waiting, so a limit of two is one that the peak count could really
        // exceed.
        service.MaxDownloadRequest = 2;
        Assert.True(content.Download(p => reports.Add(p.Progress)));
        Assert.InRange(service.PeakRunningRequests, 1, 2);
        // Pairs each report with the next one: 0.2, 0.5, 1 is checked as (0.2, 0.5) and (0.5, 1).
        // The count comes first because an empty list would pass the pair check and then throw on
        // the last-element index.
        Assert.True(reports.Count > 0 && reports.Zip(reports.Skip(1)).All(p => p.First <= p.Second) && reports[^1] <= 1f);

        string folder = BundleConfig.GetDownloadPath();
        // File names are appended directly to the folder, so GetDownloadPath has to end with a
        // separator.
        Assert.True(File.Exists(folder + "level") && File.Exists(folder + "menu") && File.Exists(folder + Platform));
        Assert.False(File.Exists(folder + "later"));
        Assert.Equal("1", BundleConfig.SavedAssetVersion);
        // The saved catalogue describes what is on disk, not what the server offers: the skipped
        // bundle is missing from it, and the manifest is not listed as a bundle.
        var local = new BundleCatalogs();
        Assert.True(local.Load(File.ReadAllText(folder + "catalog.txt")));
        Assert.Equal(new[] { "level", "menu" }, local.GetAllBundleNames().Order());

        bool ready = false;
        BundleSystem.I!.Initialize("", ok => ready = ok);
        ContentServer.StepUntil(() => ready);
        Assert.Equal(200_000, BundleSystem.I.Load<TextAsset>("level", "level")!.Bytes.Length);

        // Version 2 changes only the level: only it (and the manifest, always) is fetched again.
        content.Write("level.bin", Noise(200_000, 2));
        content.Build("2", v1);
        // Started covers the whole log since construction, so the earlier entries are counted here
        // and skipped below.
        int before = content.Started.Count();
        Assert.True(content.FetchCatalogue("2"));
        Assert.True(service.PrepareDownload(BundlePackageType.FirstDownload, Array.Empty<string>()));
        Assert.True(content.Download());
        Assert.Equal(new[] { "level", Platform }, content.Started.Skip(before));
        Assert.Equal("2", BundleConfig.SavedAssetVersion);

        // A version without the menu removes its file and entry at the catalogue fetch.
        content.Build("3", ("level", BundlePackageType.FirstDownload, "level.bin"));
        Assert.True(content.FetchCatalogue("3"));
        Assert.False(File.Exists(folder + "menu"));
        Assert.DoesNotContain("menu", File.ReadAllText(folder + "catalog.txt"));
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void An_interrupted_download_resumes_where_it_stopped()
    {
        using var content = new ContentServer();
        const int SIZE = 600_000;
        content.Write("big.bin", Noise(SIZE, 3));
        content.Build("1", ("big", BundlePackageType.Initial, "big.bin"));
        // The rate limit keeps the transfer running long enough to be stopped midway; over
        // loopback an unlimited one could finish before the part file is ever seen at 100,000
        // bytes.
        content.StartServer("--content-rate 400000");

        Assert.True(content.FetchCatalogue("1"));
        var service = DownloadService.I!;
        service.PrepareDownload(BundlePackageType.Initial, Array.Empty<string>());
        var entry = service.RemoteCatalogs!.GetCatalog("big")!;
        // The part file's path depends on the hash in the remote entry, so it can only be worked
        // out once the catalogue has been fetched.
        string part = BundleCache.DataPath("big", entry.Hash) + BundleCache.PART_SUFFIX;
        // Null means the callback has not run. It must still be null after StopDownload, which
        // shows that stopping reports neither success nor failure.
        bool? first = null;
        service.StartDownload(ok => first = ok, null);
        ContentServer.StepUntil(() => File.Exists(part) && new FileInfo(part).Length > 100_000);
        service.StopDownload();
        long kept = new FileInfo(part).Length;
        Assert.InRange(kept, 100_000, SIZE - 1);
        Assert.Null(first);
        // What the server had read for the stopped transfer, in-flight bytes the client never wrote included.
        long sentBeforeResume = content.SettledHttpBytes();

        // Goes through the full sequence again, as a returning player would; fetching the same
        // version must leave the partial file in place.
        Assert.True(content.FetchCatalogue("1"));
        Assert.True(service.PrepareDownload(BundlePackageType.Initial, Array.Empty<string>()));
        Assert.True(content.Download());
        Assert.Contains(content.Logged, l => l.Message.Contains("File 'big' resumed from byte"));
        // A matching hash over the whole file proves that the kept bytes and the resumed ones were
        // joined without a gap or an overlap.
        Assert.Equal(entry.Hash, Hash128.Compute(File.ReadAllBytes(BundleConfig.GetDownloadPath() + "big")));
        Assert.False(File.Exists(part));

        // The second request was a range: the server sent what was missing (and a catalogue), not the file again.
        ContentServer.StepUntil(() => long.Parse(content.LastStatus()["httpRanges"]) >= 1, 5);
        long resumedBytes = content.SettledHttpBytes() - sentBeforeResume;
        // With 150,000 bytes kept, the server may send 450,000 to 515,536 more. The 65,536 of
        // slack covers the catalogue, and since at least 100,000 bytes were kept, sending the
        // whole file again would overshoot it.
        Assert.InRange(resumedBytes, SIZE - kept, SIZE - kept + 64 * 1024);
    }

    [Fact]
    public void Only_the_requested_variant_is_downloaded_and_loaded()
    {
        using var content = new ContentServer();
        content.Write("en/greeting.txt", "hello"u8.ToArray());
        content.Write("ja/greeting.txt", "konnichiwa"u8.ToArray());
        content.Build("1", ("texts.en", BundlePackageType.Initial, "en/greeting.txt"), ("texts.ja", BundlePackageType.Initial, "ja/greeting.txt"));
        content.StartServer();

        Assert.True(content.FetchCatalogue("1"));
        Assert.True(DownloadService.I!.PrepareDownload(BundlePackageType.Initial, new[] { "ja" }));
        Assert.Equal(new[] { "texts.ja", Platform }, DownloadService.I.Requests.Select(r => r.BundleName));
        Assert.True(content.Download());
        Assert.Equal(new[] { "ja" }, BundleConfig.SavedAssetVariants);

        bool ready = false;
        BundleSystem.I!.Initialize("ja", ok => ready = ok);
        ContentServer.StepUntil(() => ready);
        // The bundle is asked for by its base name; the variant given to Initialize is what leads
        // "texts" to texts.ja.
        Assert.Equal("konnichiwa", BundleSystem.I.Load<TextAsset>("texts", "greeting")!.Text);
    }

    [Fact]
    public void A_file_that_does_not_match_its_catalogue_is_refused_and_never_reaches_the_download_folder()
    {
        using var content = new ContentServer();
        content.Write("level.bin", Noise(50_000, 4));
        string built = content.Build("1", ("level", BundlePackageType.Initial, "level.bin"));
        var original = File.ReadAllBytes(Path.Combine(built, "level"));
        var swapped = (byte[])original.Clone();
        // Flipping the last byte alters the content but not the length, so a size comparison alone
        // would not notice it. The catalogue still describes the original bytes.
        swapped[^1] ^= 0xFF;
        File.WriteAllBytes(Path.Combine(built, "level"), swapped);
        content.StartServer();

        Assert.True(content.FetchCatalogue("1"));
        DownloadService.I!.PrepareDownload(BundlePackageType.Initial, Array.Empty<string>());
        var hash = DownloadService.I.RemoteCatalogs!.GetCatalog("level")!.Hash;
        Assert.False(content.Download());
        string line = Assert.Single(content.Errors);
        Assert.Contains("Download failed for file level with error: CRC", line);
        Assert.False(File.Exists(BundleConfig.GetDownloadPath() + "level"));
        // The rejected part must go as well, or the next attempt would resume on top of bad data.
        Assert.False(File.Exists(BundleCache.DataPath("level", hash) + BundleCache.PART_SUFFIX));
        Assert.Null(BundleConfig.SavedAssetVersion);

        // A catalogue naming a file outside the download folder is refused whole.
        File.AppendAllText(Path.Combine(built, "catalog.txt"), $"../escape\n0\n{hash}\n1\n1\n");
        Assert.False(content.FetchCatalogue("1"));
        // Errors still holds the checksum failure from above, so this searches the list instead of
        // expecting a single entry.
        Assert.Contains(content.Errors, e => e.Contains("Catalogue refused") && e.Contains("../escape"));
    }

    [Fact]
    public void Downloaded_bundles_load_their_dependencies_first_and_the_resource_cache_frees_what_a_cycle_did_not_use()
    {
        using var content = new ContentServer();
        foreach (string name in new[] { "base", "level", "menu" })
            content.Write(name + ".txt", System.Text.Encoding.UTF8.GetBytes("text of " + name));
        // Uses the overload that takes whole bundle objects, because the tuple form has no place
        // for dependencies.
        content.Build("1",
            new BundleBuilder.BuildManifest.Bundle { Name = "base", Package = BundlePackageType.Initial, Assets = { "base.txt" } },
            new BundleBuilder.BuildManifest.Bundle { Name = "level", Package = BundlePackageType.Initial, Assets = { "level.txt" }, Dependencies = { "base" } },
            new BundleBuilder.BuildManifest.Bundle { Name = "menu", Package = BundlePackageType.Initial, Assets = { "menu.txt" } });
        content.StartServer();
        Assert.True(content.FetchCatalogue("1"));
        Assert.True(DownloadService.I!.PrepareDownload(BundlePackageType.Initial, Array.Empty<string>()));
        Assert.True(content.Download());
        bool ready = false;
        BundleSystem.I!.Initialize("", ok => ready = ok);
        ContentServer.StepUntil(() => ready);
        var loader = ((AssetLoader)BundleSystem.I.Loader!).BundleLoader;
        var order = new List<string>();
        // Subscribed after initialisation but before the first load, so the list records each
        // bundle these loads bring in, the dependency included.
        loader.BundleLoaded += n => order.Add("+" + n);
        loader.BundleUnloaded += n => order.Add("-" + n);

        var cache = ResourceSystem.I!;
        Assert.Equal("text of level", cache.Load<TextAsset>("level", "level")!.Text);
        Assert.Equal("text of menu", cache.Load<TextAsset>("menu", "menu")!.Text);
        Assert.Equal(new[] { "+base", "+level", "+menu" }, order);

        // The next cycle uses only the menu: the level and its dependency go, the level first.
        order.Clear();
        // These three calls make up one cycle. The reset drops the use recorded by the loads
        // above, the mark counts as new use, and the clear frees what has none; marking before the
        // reset would not protect the menu.
        cache.ResetAssetCacheReferences();
        cache.MarkBundle("menu");
        cache.Clear(false);
        Assert.Equal(new[] { "-level", "-base" }, order);
        Assert.Equal(new[] { "menu" }, loader.LoadedBundleNames);
        Assert.True(cache.IsCached<TextAsset>("menu", "menu"));
        Assert.False(cache.IsCached<TextAsset>("level", "level"));
    }

    /// <summary>
    /// Three spellings of a climb out of the folder: plain dots, percent-encoded slashes and
    /// percent-encoded dots.
    /// </summary>
    [Theory]
    [InlineData("1/../../secret.txt")]
    [InlineData("..%2F..%2Fsecret.txt/x/y")]
    [InlineData("1/%2e%2e/catalog.txt")]
    public async Task The_server_serves_nothing_outside_its_content_folder(string path)
    {
        using var content = new ContentServer();
        content.Write("a.txt", "a"u8.ToArray());
        content.Build("1", ("a", BundlePackageType.Initial, "a.txt"));
        // Root is the parent of the served folder, so the first path, resolved against that
        // folder, names a file that exists.
        File.WriteAllText(Path.Combine(content.Root, "secret.txt"), "secret");
        content.StartServer();
        using var client = new HttpClient();
        var response = await client.GetAsync(content.BaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Valid requests must still succeed, otherwise a server that answered 404 to everything
        // would pass.
        Assert.Equal("1", (await client.GetStringAsync(content.BaseUrl + "version")).Trim());
        var ok = await client.GetAsync($"{content.BaseUrl}1/{Platform}/catalog.txt");
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }
}
