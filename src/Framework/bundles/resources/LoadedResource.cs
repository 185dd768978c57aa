namespace Orvane;

/// <summary>One entry of the resource cache.</summary>
public sealed class LoadedResource
{
    public LoadedResource(string bundleName, object? resource, object[]? resources = null)
    {
        BundleName = bundleName;
        Resource = resource;
        Resources = resources;
    }

    /// <summary>"" for built-in resources.</summary>
    public string BundleName { get; }
    public object? Resource { get; }
    /// <summary>The assets of the all-assets forms.</summary>
    public object[]? Resources { get; }
}
