using System.Text.Json;

namespace Server.Http;

/// <summary>
/// The remote configuration an operator edits: a JSON object of keys and plain values (texts, numbers, booleans) for
/// the production environment, plus an optional "Environments" object whose members override those keys for one
/// environment identifier. The file is read again whenever it changes (a watcher for promptness, and a cheap time
/// stamp check on every read so a missed notification never serves stale values). A file that does not parse or has
/// the wrong shape keeps the last good configuration and logs why.
/// </summary>
public sealed class RemoteConfigFile : IDisposable
{
    public const string PRODUCTION = "production";
    public const string ENVIRONMENTS_KEY = "Environments";
    public const int MAX_FILE_BYTES = 64 * 1024;
    public const int MAX_ENVIRONMENT_LENGTH = 64;

    /// <summary>One loaded configuration: production's entries and each environment's overrides, as raw JSON values.</summary>
    public sealed record Snapshot(IReadOnlyDictionary<string, JsonElement> Production,
        IReadOnlyDictionary<string, IReadOnlyDictionary<string, JsonElement>> Environments)
    {
        public static readonly Snapshot Empty = new(new Dictionary<string, JsonElement>(), new Dictionary<string, IReadOnlyDictionary<string, JsonElement>>());

        /// <summary>The entries of <paramref name="environment"/> (production's with its overrides), and the environment served.</summary>
        public (string Environment, IReadOnlyDictionary<string, JsonElement> Entries) For(string? environment)
        {
            if (environment is null || environment == PRODUCTION || !Environments.TryGetValue(environment, out var overrides))
                return (PRODUCTION, Production);
            var merged = new Dictionary<string, JsonElement>(Production);
            foreach (var (key, value) in overrides)
                merged[key] = value;
            return (environment, merged);
        }
    }

    private readonly string m_path;
    private readonly Action<string> m_log;
    private readonly object m_gate = new();
    private readonly FileSystemWatcher? m_watcher;
    private Snapshot m_current = Snapshot.Empty;
    private (DateTime Time, long Length)? m_stamp;
    private bool m_missingLogged;
    private long m_reloads, m_refusedReloads;

    public RemoteConfigFile(string path, Action<string>? log = null)
    {
        m_path = Path.GetFullPath(path);
        m_log = log ?? (line => Console.Error.WriteLine(line));
        Refresh();
        string? folder = Path.GetDirectoryName(m_path);
        if (folder != null && Directory.Exists(folder))
        {
            m_watcher = new FileSystemWatcher(folder, Path.GetFileName(m_path))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            FileSystemEventHandler changed = (_, _) => Refresh();
            m_watcher.Changed += changed;
            m_watcher.Created += changed;
            m_watcher.Deleted += changed;
            m_watcher.Renamed += (_, _) => Refresh();
            m_watcher.EnableRaisingEvents = true;
        }
    }

    public string FilePath => m_path;
    public long Reloads => Interlocked.Read(ref m_reloads);
    public long RefusedReloads => Interlocked.Read(ref m_refusedReloads);

    /// <summary>The configuration in force, read again first if the file changed since the last read.</summary>
    public Snapshot Current
    {
        get
        {
            Refresh();
            lock (m_gate) return m_current;
        }
    }

    /// <summary>Reads the file when its time stamp or length changed. A missing file serves an empty configuration.</summary>
    public void Refresh()
    {
        lock (m_gate)
        {
            var info = new FileInfo(m_path);
            if (!info.Exists)
            {
                if (!m_missingLogged)
                    m_log($"[config] no remote configuration at {m_path}: serving an empty one (no version gate, status running)");
                m_missingLogged = true;
                if (m_stamp != null)
                {
                    // A file removed on purpose ends its configuration; one being replaced comes back at the next read.
                    m_current = Snapshot.Empty;
                    m_stamp = null;
                }
                return;
            }
            m_missingLogged = false;
            var stamp = (info.LastWriteTimeUtc, info.Length);
            if (m_stamp == stamp)
                return;
            string text;
            try
            {
                if (info.Length > MAX_FILE_BYTES)
                    throw new InvalidDataException($"the file is {info.Length} bytes, more than {MAX_FILE_BYTES}");
                text = File.ReadAllText(m_path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // Half-written or locked: keep what is served and try again at the next change or read.
                m_log($"[config] cannot read {m_path}: {e.Message}; the last good configuration stays");
                Interlocked.Increment(ref m_refusedReloads);
                if (e is InvalidDataException) m_stamp = stamp;
                return;
            }
            m_stamp = stamp;
            try
            {
                m_current = Parse(text);
                Interlocked.Increment(ref m_reloads);
                m_log($"[config] loaded {m_path}: {m_current.Production.Count} keys, {m_current.Environments.Count} environments");
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                Interlocked.Increment(ref m_refusedReloads);
                m_log($"[config] {m_path} refused, the last good configuration stays: {e.Message}");
            }
        }
    }

    /// <summary>Parses and checks the file's text; throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> naming the fault.</summary>
    public static Snapshot Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the configuration must be a JSON object of keys and values");
        var production = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var environments = new Dictionary<string, IReadOnlyDictionary<string, JsonElement>>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Name == ENVIRONMENTS_KEY)
            {
                if (member.Value.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"\"{ENVIRONMENTS_KEY}\" must be an object of environment identifiers");
                foreach (var environment in member.Value.EnumerateObject())
                {
                    if (!IsEnvironmentName(environment.Name))
                        throw new InvalidDataException($"environment \"{environment.Name}\" is not a plain identifier (letters, digits and '-', at most {MAX_ENVIRONMENT_LENGTH})");
                    if (environment.Value.ValueKind != JsonValueKind.Object)
                        throw new InvalidDataException($"environment \"{environment.Name}\" must be an object of keys and values");
                    var entries = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                    foreach (var entry in environment.Value.EnumerateObject())
                        entries[entry.Name] = PlainValue(entry);
                    environments[environment.Name] = entries;
                }
                continue;
            }
            production[member.Name] = PlainValue(member);
        }
        return new Snapshot(production, environments);
    }

    public static bool IsEnvironmentName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MAX_ENVIRONMENT_LENGTH && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    private static JsonElement PlainValue(JsonProperty entry) => entry.Value.ValueKind switch
    {
        JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => entry.Value.Clone(),
        _ => throw new InvalidDataException($"the value of \"{entry.Name}\" must be a text, a number or true/false"),
    };

    public void Dispose() => m_watcher?.Dispose();
}
