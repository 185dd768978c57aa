namespace Engine;

/// <summary>A track of keys sorted by time; between keys the value is interpolated or held (stepped).</summary>
public abstract class KeyedTrack<T> : ClipTrack
{
    private readonly ClipKey<T>[] m_keys;

    protected KeyedTrack(string path, IEnumerable<ClipKey<T>> keys) : base(path)
    {
        m_keys = keys.OrderBy(k => k.Time).ToArray();
        if (m_keys.Length == 0) throw new ArgumentException("A clip track needs at least one key.", nameof(keys));
    }

    public IReadOnlyList<ClipKey<T>> Keys => m_keys;
    public override float EndTime => m_keys[^1].Time;

    /// <summary>Stepped tracks (sprites, active flags) hold each key's value until the next key.</summary>
    protected virtual bool Stepped => false;

    protected abstract T Interpolate(T from, T to, float t);

    public T Evaluate(float time)
    {
        if (time <= m_keys[0].Time) return m_keys[0].Value;
        for (int i = 1; i < m_keys.Length; i++)
        {
            var next = m_keys[i];
            if (time >= next.Time) continue;
            var prev = m_keys[i - 1];
            if (Stepped) return prev.Value;
            float span = next.Time - prev.Time;
            return span <= 0f ? next.Value : Interpolate(prev.Value, next.Value, (time - prev.Time) / span);
        }
        return m_keys[^1].Value;
    }

    protected static IEnumerable<ClipKey<T>> ToKeys((float time, T value)[] keys) =>
        keys.Select(k => new ClipKey<T>(k.time, k.value));
}
