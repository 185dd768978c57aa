namespace Orvane;

/// <summary>What a catalogue request asks for: the server address (ending with "/"), the content version and the source.</summary>
public sealed class RequestCatalogModel
{
    public RequestCatalogModel(string server, string version, BundleLoadType loadType)
    {
        Server = server;
        Version = version;
        LoadType = loadType;
    }

    public string Server { get; }
    public string Version { get; }
    public BundleLoadType LoadType { get; }
}
