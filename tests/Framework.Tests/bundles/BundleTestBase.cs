using BundleBuilder;
using Engine;

namespace Orvane.Tests;

/// <summary>
/// A fresh engine whose logger lets every content line through quietly, a source folder for the builder, and helpers
/// that build bundles and install them in the download folder as a finished download would.
/// </summary>
public abstract class BundleTestBase : FrameworkTestBase
{
    protected readonly string Source;
    protected readonly string Output;
    protected static readonly string Platform = BundleConstants.GetPlatformName()!;

    private sealed class QuietSettings : ILoggerSettings
    {
        public bool IsEnabled(int filter) => true;
        public string GetColorHex(int filter) => "#FFFFFFFF";
        public int GetFontSize() => Logger.DEFAULT_SIZE;
    }

    protected BundleTestBase()
    {
        Logger.Init(new QuietSettings());
        Source = Path.Combine(DataDir, "source");
        Output = Path.Combine(DataDir, "served");
        Directory.CreateDirectory(Source);
    }

    protected string DownloadPath => BundleConfig.GetDownloadPath();

    protected IEnumerable<string> Errors => Lines(LogLevel.Error);

    protected void WriteSource(string relative, string text)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    protected static BuildManifest.Bundle Bundle(string name, BundlePackageType package, string[] assets, params string[] dependencies) =>
        new() { Name = name, Package = package, Assets = assets.ToList(), Dependencies = dependencies.ToList() };

    /// <summary>Builds the bundles (one text asset each, "NAME.txt" holding "text of NAME" unless written already) for this platform.</summary>
    protected string Build(string version, params BuildManifest.Bundle[] bundles)
    {
        foreach (var b in bundles)
            foreach (string asset in b.Assets)
                if (!File.Exists(Path.Combine(Source, asset)))
                    WriteSource(asset, "text of " + b.Name);
        var manifest = new BuildManifest { Version = version, Platforms = new() { Platform }, Bundles = bundles.ToList() };
        return Path.Combine(Builder.Build(manifest, Source, Output).VersionFolder, Platform);
    }

    /// <summary>Copies a built platform folder into the download folder and records it as the installed version.</summary>
    protected void Install(string builtFolder, string version, params string[] variants)
    {
        Directory.CreateDirectory(DownloadPath);
        foreach (string file in Directory.GetFiles(builtFolder))
            File.Copy(file, Path.Combine(DownloadPath, Path.GetFileName(file)), overwrite: true);
        BundleConfig.SaveVersion(version, variants);
    }

    /// <summary>A loader over the installed download folder.</summary>
    protected AssetLoader InstalledLoader(string[]? available = null)
    {
        var manifest = AssetLoader.LoadManifest(DownloadPath);
        Assert.NotNull(manifest);
        return new AssetLoader(DownloadPath, manifest!, available);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, sleeping a little for worker threads; fails after the bound.</summary>
    protected static void StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Frame(0.02f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "condition not reached within the frame bound");
    }
}
