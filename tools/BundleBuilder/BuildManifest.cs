using System.Text.Json;
using Orvane;

namespace BundleBuilder;

/// <summary>
/// What to build, as JSON beside the content it names:
/// <code>
/// { "Version": "1", "Platforms": ["StandaloneLinux"],
///   "Bundles": [ { "Name": "summit", "Package": "FirstDownload", "Assets": ["Summit/Summit.tmj"], "Dependencies": [] } ] }
/// </code>
/// Asset paths are relative to the manifest's folder and become the assets' paths inside the bundle.
/// </summary>
public sealed class BuildManifest
{
    public sealed class Bundle
    {
        public string Name = "";
        public BundlePackageType Package;
        public List<string> Assets = new();
        public List<string> Dependencies = new();
    }

    public static readonly string[] DESKTOP_PLATFORMS = { "StandaloneLinux", "StandaloneOSX", "StandaloneWindows" };

    public string Version = "";
    public List<string> Platforms = new(DESKTOP_PLATFORMS);
    public List<Bundle> Bundles = new();

    private static readonly JsonSerializerOptions OPTIONS = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    public static BuildManifest Load(string path) =>
        JsonSerializer.Deserialize<BuildManifest>(File.ReadAllText(path), OPTIONS) ?? throw new BuildException($"{path} is empty");
}
