namespace Server.Analytics;

/// <summary>One event of a batch: the client's sequence number and time, its visit (session) number, the service it was sent to, its name and parameters in order.</summary>
public sealed record AnalyticsEvent(long Seq, DateTimeOffset Time, int Session, string Service, string Name, IReadOnlyList<KeyValuePair<string, string>> Params);
