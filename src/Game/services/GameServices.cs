using Orvane;

/// <summary>
/// Where the game's services live: the room server's HTTP side, for the remote configuration and for analytics. The
/// executable installs the address (the embedded server's, or the one of the server named on its command line).
/// </summary>
public static class GameServices
{
    /// <summary>Gives both services the HTTP side's base address ("http://HOST:PORT/"), asked afresh before each exchange; null while none is known.</summary>
    public static void Install(Func<string?> baseUrl)
    {
        RemoteConfigService.I.ServerUrl = baseUrl;
        AnalyticsPipeline.I.ServerUrl = baseUrl;
    }
}
