namespace Orvane;

/// <summary>A bundle of the loader by its plain name (no variant): its chosen file, its loaded bundle and its pending loads.</summary>
public sealed class BundleEntry : IEquatable<BundleEntry>
{
    public BundleEntry(string bundleName) => BundleName = bundleName;

    public string BundleName { get; }
    /// <summary>The file name with the chosen variant; resolved on first use, cleared on unload.</summary>
    public string BundleNameWithVariant = "";
    public AssetBundle? Bundle;
    public AssetBundleCreateRequest? CreateRequest;
    public BundleLoadResult? LoadingRequest;

    public bool Equals(BundleEntry? other) => other != null && other.BundleName == BundleName;
    public override bool Equals(object? obj) => Equals(obj as BundleEntry);
    public override int GetHashCode() => BundleName.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => BundleName;
}
