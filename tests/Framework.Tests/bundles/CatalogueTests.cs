/*
 * Tests the text catalogue that lists downloadable bundles, along with the saved version, address
 * building and download progress around it. Catalogue texts are put together from five-line
 * entries, loaded into BundleCatalogs and checked through its lookups. Refused texts are also
 * checked for the reason in the error log.
 */
using Engine;

namespace Orvane.Tests;

public class CatalogueTests : BundleTestBase
{
    private const string HASH = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// One line per field, in the fixed order name, type, hash, CRC, size. Numbers are passed as
    /// text so that a test can supply ones that do not parse.
    /// </summary>
    private static string Entry(string name, int type = 1, string hash = HASH, string crc = "42", string size = "1024") =>
        $"{name}\n{type}\n{hash}\n{crc}\n{size}\n";

    [Fact]
    public void Eleven_lines_give_two_entries_and_a_text_round_trips_with_the_later_duplicate_winning()
    {
        var catalogs = new BundleCatalogs();
        // Blank lines are skipped, which leaves eleven: 5 + 5 make two entries, and the odd
        // "leftover" is dropped without failing the load.
        Assert.True(catalogs.Load(Entry("a") + "\n\n" + Entry("b.en", 2, size: "12.5") + "leftover\n"));
        Assert.Equal(new[] { "a", "b.en" }, catalogs.GetAllBundleNames());
        var b = catalogs.GetCatalog("b.en")!;
        Assert.Equal((BundlePackageType.Remain, 42u, 12.5f, HASH), (b.PackageType, b.Crc, b.FileSize, b.Hash.ToString()));

        var again = new BundleCatalogs();
        Assert.True(again.Load(catalogs.GetText()));
        Assert.Equal(catalogs.GetText(), again.GetText());

        Assert.True(again.Load(Entry("a", crc: "1") + Entry("a", crc: "2")));
        Assert.Equal(2u, again.GetCatalog("a")!.Crc);
        Assert.Single(again);
        // Four lines are fewer than one entry, yet the load succeeds. It also replaces what was
        // there, so the "a" loaded before is gone.
        Assert.True(again.Load("only\nfour\nlines\nhere\n"));
        Assert.Empty(again);
        Assert.Equal("", new BundleCatalogs().GetText());
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/bundle")]
    [InlineData("sub\\bundle")]
    [InlineData("C:bundle")]
    [InlineData("tab\tname")]
    public void A_name_that_would_leave_the_download_folder_refuses_the_whole_catalogue(string name)
    {
        var catalogs = new BundleCatalogs();
        // The good entry comes first, so an empty result shows that nothing read before the bad
        // name is kept.
        Assert.False(catalogs.Load(Entry("fine") + Entry(name)));
        Assert.Empty(catalogs);
        Assert.Single(Errors, e => e.Contains("Catalogue refused") && e.Contains("not a plain file name"));
        Assert.False(DirectoryHelper.IsSafeFileName(name));
    }

    /// <summary>
    /// Some values would get through a lenient parser: 4 is a number but no accepted package type,
    /// NaN is a legal float, and "1,5" would read as a number under a culture with a decimal comma.
    /// </summary>
    [Theory]
    [InlineData("4", HASH, "1", "1", "package type")]
    [InlineData("x", HASH, "1", "1", "package type")]
    [InlineData("1", "nothex", "1", "1", "hash")]
    [InlineData("1", HASH, "-1", "1", "CRC")]
    [InlineData("1", HASH, "1", "NaN", "size")]
    [InlineData("1", HASH, "1", "1,5", "size")]
    public void A_line_that_does_not_parse_fails_the_load_with_the_reason(string type, string hash, string crc, string size, string reason)
    {
        var catalogs = new BundleCatalogs();
        Assert.False(catalogs.Load($"name\n{type}\n{hash}\n{crc}\n{size}\n"));
        Assert.Contains(Errors, e => e.Contains(reason));
    }

    [Fact]
    public void The_saved_version_counts_only_for_the_application_that_installed_it()
    {
        Application.Version = "1.0.0";
        BundleConfig.SaveVersion("7", new[] { "en" });
        Assert.Equal(("7", true), (BundleConfig.SavedAssetVersion, BundleConfig.AnyDownloaded));
        Assert.Equal(new[] { "en" }, BundleConfig.SavedAssetVariants);

        // Imitates the next run of the application: the engine starts anew and the store is read
        // from its file, so only what was really saved counts.
        EngineLoop.Reset();
        PreferenceStore.Reload();
        Application.Version = "1.1.0";
        try
        {
            Assert.Null(BundleConfig.SavedAssetVersion);
            // A changed application version hides the saved asset version but not the chosen
            // variants.
            Assert.Equal(new[] { "en" }, BundleConfig.SavedAssetVariants);
            BundleConfig.ClearVersion();
            BundleConfig.ClearBundleSetting();
            EngineLoop.Reset();
            Assert.Empty(BundleConfig.SavedAssetVariants);
        }
        finally { Application.Version = "1.0.0"; }
    }

    [Fact]
    public void Addresses_glue_server_and_version_and_progress_with_no_size_stays_zero()
    {
        Assert.Equal($"http://h:1/content/7/{Platform}/", BundleConfig.GetBundleUrl("http://h:1/content/", "7", BundleLoadType.Network));
        // The address is plain concatenation: without a closing slash on the server part,
        // "content" and "7" run together as "content7".
        Assert.Equal($"http://h:1/content7/{Platform}/", BundleConfig.GetBundleUrl("http://h:1/content", "7", BundleLoadType.Network));
        Assert.Equal("", BundleConfig.GetBundleUrl("", "7", BundleLoadType.Network));
        Assert.StartsWith("file://", BundleConfig.GetBundleUrl("", "", BundleLoadType.Streaming));
        Assert.EndsWith("/Bundles/", BundleConfig.GetDownloadPath());

        // With a total of 0 there is nothing to divide by, so progress stays 0 while the finished
        // count and size still go up.
        var none = new DownloadProgress(3, 0f);
        none.OnFinish(5f);
        Assert.Equal((0f, 1, 5f), (none.Progress, none.DownloadedAssetAmount, none.DownloadedAssetSize));
        var some = new DownloadProgress(2, 100f) { ProgressAssetSize = 30f };
        some.OnFinish(50f);
        // The downloaded size includes the part still in progress: 30 + 50 = 80, and 80 of 100
        // gives 0.8.
        Assert.Equal((0.8f, 80f), (some.Progress, some.DownloadedAssetSize));
    }
}
