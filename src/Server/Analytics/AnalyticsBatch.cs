/*
 * Turns the raw bytes of an analytics upload into a checked, typed batch, or throws at the first
 * fault, so a caller gets either the whole batch or nothing. Parse checks size, JSON form, the
 * three hex ids and the event count, then passes each event to ParseEvent, which applies the
 * limits declared here to its fields and parameters. Faults in the content surface as
 * InvalidDataException, with the event's zero-based index where one applies. The code keeps no
 * state between calls; the caller supplies the current time.
 */
using System.Globalization;
using System.Text.Json;

namespace Server.Analytics;

/// <summary>
/// One batch of analytics events as a client sends it, checked whole before anything is stored:
/// <code>{"client":"32 hex","key":"64 hex","batch":"32 hex","events":[{"seq":1,"time":"2026-01-02T03:04:05.678Z",
/// "session":1,"service":"events","name":"login","params":[["play_duration","12"],["app_version","1.0.0"]]}]}</code>
/// Parameters are an ordered list of (name, text) pairs, so the order an event was written in is the order stored.
/// </summary>
public sealed record AnalyticsBatch(string Client, string Key, string BatchId, IReadOnlyList<AnalyticsEvent> Events)
{
    public const int MAX_BYTES = 48 * 1024;
    public const int MAX_EVENTS = 100;
    public const int MAX_PARAMS = 32;
    public const int MAX_NAME = 48;
    /// <summary>
    /// Counted in UTF-16 characters, unlike MAX_BYTES, which bounds the encoded body.
    /// </summary>
    public const int MAX_VALUE = 512;
    public static readonly string[] SERVICES = { "events", "progress" };

    /// <summary>Parses and checks a batch; throws <see cref="InvalidDataException"/> naming the first fault.</summary>
    public static AnalyticsBatch Parse(ReadOnlySpan<byte> body, DateTimeOffset now)
    {
        // Checked before the body is copied and parsed, so an oversized one costs neither.
        if (body.Length > MAX_BYTES)
            throw new InvalidDataException($"a batch is at most {MAX_BYTES} bytes");
        JsonDocument doc;
        try
        {
            // A valid batch nests five deep: batch, event list, event, parameter list, pair.
            // Anything past eight levels fails as a JsonException and is reported below as not
            // JSON.
            doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + e.Message);
        }
        // The elements are only readable until the document is disposed; the batch returned holds
        // copied strings and numbers, so it outlives it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("a batch is a JSON object");
            string client = Hex(root, "client", 32);
            string key = Hex(root, "key", 64);
            string batch = Hex(root, "batch", 32);
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("\"events\" must be a list");
            int count = list.GetArrayLength();
            if (count is 0 or > MAX_EVENTS)
                throw new InvalidDataException($"a batch holds 1 to {MAX_EVENTS} events, not {count}");
            var events = new List<AnalyticsEvent>(count);
            // Starts below the lowest allowed number, so a first event with seq 0 passes. Gaps are
            // fine, repeats are not: 3, 5, 9 passes, while 3, 5, 5 fails at event 2.
            long lastSeq = -1;
            foreach (var item in list.EnumerateArray())
            {
                // The count of events accepted so far doubles as this event's zero-based index in
                // error messages.
                var e = ParseEvent(item, now, events.Count);
                if (e.Seq <= lastSeq)
                    throw new InvalidDataException($"event {events.Count}: sequence numbers must rise within a batch");
                lastSeq = e.Seq;
                events.Add(e);
            }
            return new AnalyticsBatch(client, key, batch, events);
        }
    }

    private static AnalyticsEvent ParseEvent(JsonElement item, DateTimeOffset now, int index)
    {
        string where = $"event {index}";
        if (item.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where} is not an object");
        if (!item.TryGetProperty("seq", out var seqValue) || !seqValue.TryGetInt64(out long seq) || seq < 0)
            throw new InvalidDataException($"{where}: \"seq\" must be a whole number from 0");
        string timeText = Text(item, "time", where, 40);
        // The limit compares instants, whatever offset the text carries, and leaves a day of
        // slack: a time 23 hours ahead of now passes, one 25 hours ahead fails.
        if (!DateTimeOffset.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time)
            || time > now.AddDays(1) || time.Year < 2000)
            throw new InvalidDataException($"{where}: \"time\" must be an ISO 8601 time, not in the future");
        int session = 0;
        // The session is optional: without the property it stays 0, but a negative or fractional
        // number is refused.
        if (item.TryGetProperty("session", out var sessionValue) && (!sessionValue.TryGetInt32(out session) || session < 0))
            throw new InvalidDataException($"{where}: \"session\" must be a whole number from 0");
        string service = Text(item, "service", where, MAX_NAME);
        // The match is exact and case-sensitive, so "Events" is unknown.
        if (Array.IndexOf(SERVICES, service) < 0)
            throw new InvalidDataException($"{where}: unknown service \"{service}\"");
        string name = Text(item, "name", where, MAX_NAME);
        if (!IsName(name))
            throw new InvalidDataException($"{where}: the name must be lower-case letters, digits and '_'");
        if (!item.TryGetProperty("params", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{where}: \"params\" must be a list");
        if (list.GetArrayLength() > MAX_PARAMS)
            throw new InvalidDataException($"{where}: at most {MAX_PARAMS} parameters");
        var parameters = new List<KeyValuePair<string, string>>();
        foreach (var pair in list.EnumerateArray())
        {
            // The order matters: GetArrayLength throws on anything but an array, and the indexer
            // throws when an element is missing.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{where}: a parameter is a pair of two texts");
            string key = pair[0].GetString()!;
            string value = pair[1].GetString()!;
            // Checked before the messages below quote the key whole; here it may still be of any
            // length, hence Shorten.
            if (!IsName(key))
                throw new InvalidDataException($"{where}: parameter name \"{Shorten(key)}\" must be lower-case letters, digits and '_'");
            if (value.Length > MAX_VALUE)
                throw new InvalidDataException($"{where}: the value of \"{key}\" is longer than {MAX_VALUE} characters");
            // A linear search is enough, with at most 31 earlier pairs to look through, and the
            // list keeps the order sent.
            if (parameters.Exists(p => p.Key == key))
                throw new InvalidDataException($"{where}: parameter \"{key}\" appears twice");
            parameters.Add(new(key, value));
        }
        // Converts to offset zero without moving the instant: 03:04+02:00 becomes 01:04Z.
        return new AnalyticsEvent(seq, time.ToUniversalTime(), session, service, name, parameters);
    }

    private static string Hex(JsonElement root, string property, int length)
    {
        if (!root.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"\"{property}\" is missing");
        string text = value.GetString()!;
        // Capitals are refused rather than folded, so each id has a single spelling and can be
        // compared as plain text.
        if (text.Length != length || !text.All(char.IsAsciiHexDigitLower))
            throw new InvalidDataException($"\"{property}\" must be {length} lower-case hexadecimal digits");
        return text;
    }

    private static string Text(JsonElement item, string property, string where, int max)
    {
        if (!item.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"{where}: \"{property}\" must be a text");
        string text = value.GetString()!;
        if (text.Length is 0 || text.Length > max)
            throw new InvalidDataException($"{where}: \"{property}\" must be 1 to {max} characters");
        return text;
    }

    /// <summary>
    /// The length test comes first, so text[0] is never read from an empty string. "play_duration"
    /// passes; "2nd" and "_x" fail on their first character.
    /// </summary>
    public static bool IsName(string text) =>
        text.Length is > 0 and <= MAX_NAME && char.IsAsciiLetterLower(text[0]) && text.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_');

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
