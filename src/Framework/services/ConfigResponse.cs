namespace Orvane;

/// <summary>The outcome of one configuration fetch: its origin, and why it is not remote when it failed.</summary>
public sealed record ConfigResponse(ConfigOrigin RequestOrigin, string? Error = null);
