/*
 * Checks when the extra map 4 may be drawn and how its content is downloaded, installed and
 * refused. MapContent decides whether a map can be offered, and the draw from ExtraOnly shows the
 * consequence: map 4 if it is available, otherwise map 1. InstallShippedContent puts the built
 * bundles where a download would leave them, and LoadInstalled has to follow before they count as
 * ready.
 */
using Engine;
using Orvane;

public class MapContentTests : GameTestBase
{
    private static readonly string Platform = BundleConstants.GetPlatformName()!;

    /// <summary>
    /// With a rate of 1 the extra map wins the draw whenever it can be offered, so a result of 1
    /// means it was held back.
    /// </summary>
    private static MapRandomSettings ExtraOnly() =>
        new() { StandardMaps = { 1 }, ExtraMaps = { 4 }, ExtraMapRate = 1f, StandardMapPlayCount = 0 };

    /// <summary>The committed content as a finished download of this application would leave it.</summary>
    private static void InstallShippedContent()
    {
        string built = Path.Combine(RepoContent.PathOf("Bundles"), "1", Platform);
        string folder = BundleConfig.GetDownloadPath();
        Directory.CreateDirectory(folder);
        // File.Copy without overwrite throws if the target exists, so this needs a download folder
        // that does not hold these files yet.
        foreach (string file in Directory.GetFiles(built))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        BundleConfig.SaveVersion("1", new[] { "" });
    }

    [Fact]
    public void With_no_content_server_and_nothing_downloaded_the_extra_map_is_not_offered()
    {
        var draw = ExtraOnly();
        var content = MapContent.I;
        Assert.False(content.CanOffer(4));
        Assert.True(content.CanOffer(1));
        for (int i = 0; i < 20; i++)
            Assert.Equal(1, draw.SelectRandom(playCount: 10)!.MapIndex);
        // Starts as null to tell a callback that never ran from one that reported false. No frame
        // is stepped, so the answer must come during Ensure.
        bool? done = null;
        content.Ensure(4, null, ok => done = ok);
        Assert.False(done);

        content.ServerUrl = () => "http://127.0.0.1:1/content/";
        // A configured server is enough for the map to be offered; nothing has been downloaded
        // yet.
        Assert.True(content.CanOffer(4));
        Assert.Equal(4, draw.SelectRandom(playCount: 10)!.MapIndex);
    }

    [Fact]
    public void A_request_during_a_download_waits_for_it_and_both_hear_how_it_ended()
    {
        var content = MapContent.I;
        // Nothing listens there: the download fails, after its attempt.
        content.ServerUrl = () => "http://127.0.0.1:1/content/";
        var answers = new List<(string Who, bool Ok)>();
        content.Ensure(4, null, ok => answers.Add(("first", ok)));
        Assert.True(content.IsDownloading);
        // Joins the running download. Neither caller is answered yet, and later both get the same
        // result in the order they asked.
        content.Ensure(4, null, ok => answers.Add(("second", ok)));
        Assert.Empty(answers);

        for (int i = 0; i < 600 && content.IsDownloading; i++)
        {
            Frame();
            Thread.Sleep(5);
        }
        Assert.False(content.IsDownloading);
        Assert.Equal(new[] { ("first", false), ("second", false) }, answers);
    }

    [Fact]
    public void A_downloaded_map_is_loaded_from_its_bundle_with_its_backdrop_and_offered_offline()
    {
        GameSetup.Install();
        Assert.Null(Templates.Get("Map_Summit"));
        InstallShippedContent();
        MapContent.I.LoadInstalled();

        Assert.True(MapContent.I.IsReady(4));
        Assert.True(MapContent.I.CanOffer(4));
        var sky = Resources.Load<Sprite>("Backgrounds/Summit_Sky");
        Assert.NotNull(sky);
        var map = Templates.Get("Map_Summit")!.Instantiate();
        var layers = map.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => r.Sprite).ToList();
        // The map instance must use the very sprite that Resources returns for the backdrop.
        Assert.Contains(sky, layers);
        Assert.Contains(Resources.Load<Sprite>("Backgrounds/Summit_Near"), layers);
        Assert.Equal(4, ExtraOnly().SelectRandom(playCount: 10)!.MapIndex);
    }

    [Fact]
    public void A_damaged_download_is_refused_and_leaves_the_map_unavailable()
    {
        GameSetup.Install();
        InstallShippedContent();
        string bundle = BundleConfig.GetDownloadPath() + "summit";
        var bytes = File.ReadAllBytes(bundle);
        // XOR with a non-zero value always changes the byte while the file keeps its length, so
        // only a check of the content can notice it.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(bundle, bytes);
        var errors = new List<string>();
        void Record(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Debug.LogReceived += Record;
        try { MapContent.I.LoadInstalled(); }
        finally { Debug.LogReceived -= Record; }
        Assert.False(MapContent.I.IsReady(4));
        Assert.False(File.Exists(bundle));
        Assert.Contains(errors, e => e.Contains("'summit'") && e.Contains("does not match the manifest"));
    }
}
