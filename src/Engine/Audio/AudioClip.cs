using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Sound samples in memory: interleaved floats −1..1. Built from WAV files or generated samples;
/// a missing or damaged file gives a silent clip and a log line. A deferred clip knows its length
/// from the start and makes its samples only when asked (<see cref="Prepare"/>, on a worker thread),
/// so timing works without them and a player never waits for them on the main thread.
/// </summary>
public sealed class AudioClip
{
    private static readonly List<AudioClip> s_deferred = new();

    static AudioClip() => EngineLoop.Resetting += ResetDeferred;

    private static bool s_prepareDeferred;
    private readonly Func<float[]>? m_render;
    private readonly int m_sampleCount;
    private float[]? m_samples;
    private Task? m_preparing;

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public bool IsSilentPlaceholder { get; private init; }
    /// <summary>The backend's device buffer; owned and created by the backend.</summary>
    public object? NativeHandle { get; set; }

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        m_samples = samples;
        m_sampleCount = channels > 0 ? samples.Length / channels : 0;
        SampleRate = sampleRate;
        Channels = channels;
    }

    private AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        Name = name;
        m_sampleCount = sampleCount;
        SampleRate = sampleRate;
        Channels = 1;
        m_render = render;
    }

    /// <summary>True once the samples exist (always for clips made from samples or files).</summary>
    public bool IsReady => Volatile.Read(ref m_samples) is not null;

    /// <summary>
    /// The samples; a deferred clip that is not ready renders them on the calling thread (or waits for
    /// the worker already at it). Players check <see cref="IsReady"/> first and never block.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref m_samples) is { } ready) return ready;
            Prepare();
            Task? preparing;
            lock (s_deferred) preparing = m_preparing;
            preparing?.GetAwaiter().GetResult();
            return Volatile.Read(ref m_samples) ?? Array.Empty<float>();
        }
    }

    /// <summary>Starts making a deferred clip's samples on a worker thread; does nothing when they exist or are on the way.</summary>
    public void Prepare()
    {
        if (m_render is null || IsReady) return;
        lock (s_deferred)
            m_preparing ??= Task.Run(Render);
    }

    private void Render()
    {
        float[] rendered;
        try { rendered = m_render!(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError($"Sound '{Name}' cannot be made ({e.Message}); it stays silent");
            rendered = Array.Empty<float>();
        }
        // The length was promised up front: pad or cut to it, so timing and sound agree.
        var samples = new float[m_sampleCount];
        int n = Math.Min(samples.Length, rendered.Length);
        for (int i = 0; i < n; i++)
        {
            float v = rendered[i];
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        Volatile.Write(ref m_samples, samples);
    }

    /// <summary>A mono clip of a known length whose samples <paramref name="render"/> makes when first needed.</summary>
    public static AudioClip Deferred(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        if (sampleRate <= 0 || sampleCount < 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': {sampleCount} samples at {sampleRate} Hz is not playable");
        var clip = new AudioClip(name, sampleCount, sampleRate, render);
        bool prepareNow;
        lock (s_deferred)
        {
            s_deferred.Add(clip);
            prepareNow = s_prepareDeferred;
        }
        if (prepareNow) clip.PrepareInOrder();
        return clip;
    }

    /// <summary>
    /// From now on every deferred clip is made in the background, one after another in the order they
    /// were created, on one worker so the main thread keeps its cores. An audible backend calls this;
    /// a silent run never makes a sample.
    /// </summary>
    public static void PrepareDeferredInBackground()
    {
        List<AudioClip> pending;
        lock (s_deferred)
        {
            if (s_prepareDeferred) return;
            s_prepareDeferred = true;
            pending = s_deferred.ToList();
        }
        foreach (var clip in pending) clip.PrepareInOrder();
    }

    private static Task s_queue = Task.CompletedTask;

    private void PrepareInOrder()
    {
        lock (s_deferred)
        {
            if (m_render is null || m_preparing is not null || IsReady) return;
            m_preparing = s_queue = s_queue.ContinueWith(_ => Render(), TaskScheduler.Default);
        }
    }

    /// <summary>Forgets the background rule and the list of deferred clips (engine reset in tests).</summary>
    internal static void ResetDeferred()
    {
        lock (s_deferred)
        {
            s_deferred.Clear();
            s_prepareDeferred = false;
        }
    }

    public int SampleCount => m_sampleCount;
    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? (float)SampleCount / SampleRate : 0f;

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': {sampleRate} Hz with {channels} channels is not playable");
        int usable = samples.Length - samples.Length % channels;
        var copy = new float[usable];
        for (int i = 0; i < usable; i++)
        {
            float s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, sampleRate, channels);
    }

    public static AudioClip Silent(string name) => new(name, Array.Empty<float>(), 44100, 1) { IsSilentPlaceholder = true };

    public static AudioClip FromWavFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Sound file {path} cannot be read ({e.Message}); it stays silent");
            return Silent(name);
        }
        return FromWavBytes(name, bytes, path);
    }

    /// <summary>PCM 8/16/24/32-bit and float 32-bit WAV, mono or stereo.</summary>
    public static AudioClip FromWavBytes(string name, byte[] b, string source = "")
    {
        string where = source.Length > 0 ? source : name;
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE"))
        {
            Debug.LogError($"Sound file {where} is not a WAV file; it stays silent");
            return Silent(name);
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > b.Length) size = b.Length - body; // tolerate a truncated last chunk
            if (Tag(b, pos, "fmt ") && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
            }
            else if (Tag(b, pos, "data"))
            {
                if (channels is < 1 or > 2 || rate <= 0 || !(format == 1 && bits is 8 or 16 or 24 or 32 || format == 3 && bits == 32))
                {
                    Debug.LogError($"Sound file {where}: unsupported WAV format {format}, {bits} bits, {channels} channels; it stays silent");
                    return Silent(name);
                }
                return new AudioClip(name, Decode(b.AsSpan(body, size), format, bits), rate, channels) is var c && c.Samples.Length % channels == 0
                    ? c : FromSamples(name, c.Samples, rate, channels);
            }
            pos = body + size + (size & 1);
        }
        Debug.LogError($"Sound file {where} has no sample data; it stays silent");
        return Silent(name);
    }

    private static float[] Decode(ReadOnlySpan<byte> d, int format, int bits)
    {
        int step = bits / 8;
        var s = new float[d.Length / step];
        for (int i = 0; i < s.Length; i++)
        {
            var p = d.Slice(i * step, step);
            s[i] = (format, bits) switch
            {
                (3, 32) => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(p), -1f, 1f),
                (_, 8) => (p[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(p) / 32768f,
                (_, 24) => ((p[0] | p[1] << 8 | (sbyte)p[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(p) / 2147483648f,
            };
            if (!float.IsFinite(s[i])) s[i] = 0f;
        }
        return s;
    }

    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
