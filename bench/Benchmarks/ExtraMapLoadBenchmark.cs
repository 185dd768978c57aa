using BenchmarkDotNet.Attributes;
using Engine;
using Orvane;

namespace Benchmarks;

/// <summary>
/// Reading the extra map and its backdrop: from loose files of the content folder (the baseline) against from its
/// downloaded bundle, which also checks the whole file against the manifest's SHA-256 hash. Both parse the map and the
/// sprite sheet; building the map's objects is the same either way and left out.
/// </summary>
[MemoryDiagnoser]
public class ExtraMapLoadBenchmark
{
    private string m_sources = "";
    private string m_bundle = "";
    private Hash128 m_hash;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Debug.ConsoleLevel = LogLevel.Error;
        m_sources = Path.Combine(Application.ContentRoot, "BundleSources", "Summit");
        string built = Path.Combine(Application.ContentRoot, "Bundles", "1", BundleConstants.GetPlatformName()!) + "/";
        m_bundle = built + "summit";
        m_hash = AssetLoader.LoadManifest(built)!.GetAssetBundleHash("summit");
    }

    [Benchmark(Baseline = true)]
    public int FromContentFolder()
    {
        var doc = MapDocument.Load(Path.Combine(m_sources, "Summit.tmj"));
        var atlas = SpriteAtlas.Load("SummitBackdrop", Path.Combine(m_sources, "SummitBackdrop.png"), Path.Combine(m_sources, "SummitBackdrop.json"))!;
        return doc.Ground.Count + atlas.Sprites.Count;
    }

    [Benchmark]
    public int FromBundle()
    {
        var bundle = AssetBundle.LoadFromFile(m_bundle, m_hash, out _, out _)!;
        var doc = MapDocument.Parse(bundle.LoadAsset<TextAsset>("Summit")!.Text, "Summit");
        var atlas = bundle.LoadAsset<SpriteAtlas>("SummitBackdrop")!;
        bundle.Unload(false);
        return doc.Ground.Count + atlas.Sprites.Count;
    }
}
