/*
 * Covers bundles that ship with the application, read where they lie or copied into the download
 * folder. Ship prepares the streaming folder, after which each test fetches the catalogues with
 * the Streaming load type, prepares a request list and starts the copy. Results arrive through
 * callbacks while frames are stepped. A nullable bool tells "not answered yet" from a reported
 * failure.
 */
using Engine;

namespace Orvane.Tests;

/// <summary>Bundles shipped in the application's streaming content folder: loaded in place, or copied into the download folder.</summary>
public class StreamingCopyTests : BundleTestBase
{
    /// <summary>
    /// Read when the test object is created, before Ship redirects the static content root, so
    /// Dispose can put the old value back for later tests.
    /// </summary>
    private readonly string m_contentRoot = Application.ContentRoot;

    public override void Dispose()
    {
        Application.ContentRoot = m_contentRoot;
        base.Dispose();
    }

    /// <summary>
    /// Builds one Initial and one Remain bundle and copies the output into a streaming folder for
    /// the test. The content root is changed before the streaming path is requested, so that the
    /// files land under DataDir. File names are appended directly to that path, which must
    /// therefore end in a separator.
    /// </summary>
    private void Ship()
    {
        string built = Build("1",
            Bundle("a", BundlePackageType.Initial, new[] { "a.txt" }),
            Bundle("b", BundlePackageType.Remain, new[] { "b.txt" }));
        Application.ContentRoot = Path.Combine(DataDir, "app");
        string streaming = BundleConstants.GetStreamingBundlesPath();
        Directory.CreateDirectory(streaming);
        foreach (string file in Directory.GetFiles(built))
            File.Copy(file, streaming + Path.GetFileName(file));
    }

    [Fact]
    public void Shipped_bundles_load_in_place_and_copy_into_the_download_folder_without_touching_the_saved_version()
    {
        Ship();
        // This load works before any catalogue is fetched or anything is copied, and it sets no
        // asset version.
        Assert.Equal("text of a", BundleSystem.I!.Load<TextAsset>("a", "a")!.Text);
        Assert.Null(BundleSystem.I.LoadedAssetVersion);

        bool? fetched = null;
        SequenceManager.I!.Run(DownloadService.I!.DownloadCatalogs(new RequestCatalogModel("", "", BundleLoadType.Streaming), ok => fetched = ok));
        StepUntil(() => fetched.HasValue);
        Assert.True(fetched);

        var service = DownloadService.I;
        Assert.True(service.PrepareDownload(BundlePackageType.Remain, Array.Empty<string>()));
        Assert.All(service.Requests.Where(r => r.Catalog != null), r => Assert.Equal(BundleLoadType.Streaming, r.LoadType));

        // An explicit name list limits the queue: "b" is left out, and the platform manifest
        // follows "a".
        Assert.True(service.PrepareLoadFromStreaming(BundlePackageType.Remain, new List<string> { "a" }, Array.Empty<string>()));
        Assert.Equal(new[] { "a", Platform }, service.Requests.Select(r => r.BundleName));
        bool? copied = null;
        service.StartDownload(ok => copied = ok, null);
        StepUntil(() => copied.HasValue);
        Assert.True(copied);
        Assert.True(File.Exists(DownloadPath + "a") && File.Exists(DownloadPath + Platform));
        Assert.False(File.Exists(DownloadPath + "b"));
        // Copying shipped files does not count as a download, so no version is saved, although "a"
        // now has an entry in the local catalogue.
        Assert.False(BundleConfig.AnyDownloaded);
        Assert.Null(BundleConfig.SavedAssetVersion);
        Assert.Equal(new[] { "a" }, service.LocalCatalogs.GetAllBundleNames());

        // Already on the device with the same CRC: nothing but the manifest is queued again.
        Assert.True(service.PrepareLoadFromStreaming(BundlePackageType.Remain, null, Array.Empty<string>()));
        // A null list sets no limit by name. "a" is skipped as already present, which leaves "b"
        // and the manifest.
        Assert.Equal(new[] { "b", Platform }, service.Requests.Select(r => r.BundleName));
        Assert.Equal(new List<string> { "b" }, service.GetLocalNotExistBundleNames(new List<string> { "a", "b" }));
    }

    [Fact]
    public void A_new_catalogue_request_is_refused_while_a_download_runs()
    {
        Ship();
        bool? fetched = null;
        SequenceManager.I!.Run(DownloadService.I!.DownloadCatalogs(new RequestCatalogModel("", "", BundleLoadType.Streaming), ok => fetched = ok));
        StepUntil(() => fetched.HasValue);
        var service = DownloadService.I;
        service.PrepareLoadFromStreaming(BundlePackageType.Remain, null, Array.Empty<string>());
        bool? done = null;
        // No frame is stepped between this call and the two refusals below, so the first download
        // is still running when they are made.
        service.StartDownload(ok => done = ok, null);
        bool? refused = null;
        SequenceManager.I.Run(service.DownloadCatalogs(new RequestCatalogModel("", "", BundleLoadType.Streaming), ok => refused = ok));
        bool? second = null;
        service.StartDownload(ok => second = ok, null);
        // Both refusals have arrived without stepping a frame; a callback still outstanding would
        // leave null and fail here.
        Assert.False(refused);
        Assert.False(second);
        Assert.Contains(Errors, e => e.Contains("already downloading"));
        // The refused calls must not disturb the running copy, which still ends in success.
        StepUntil(() => done.HasValue);
        Assert.True(done);
    }
}
