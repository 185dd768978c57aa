namespace Engine;

/// <summary>A track of keys sorted by time; between keys the value is interpolated or held (stepped).</summary>
public abstract class KeyedTrack<T> : ClipTrack
{
    private readonly ClipKey<T>[] m_keys;

    protected KeyedTrack(string path, IEnumerable<ClipKey<T>> keys) : base(path)
    {
        m_keys = SortedByTime(keys);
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

    protected static ClipKey<T>[] ToKeys((float time, T value)[] keys)
    {
        var result = new ClipKey<T>[keys.Length];
        for (int i = 0; i < keys.Length; i++) result[i] = new ClipKey<T>(keys[i].time, keys[i].value);
        return result;
    }

    // The keys in time order, keys at the same time in the order given (a stable sort, as OrderBy). Written out: a
    // fresh process compiles LINQ's sorting anew for every key type on the first clip built, a few milliseconds each
    // in the first race's start; the keys come mostly in order already, so one pass of insertion is all it takes.
    private static ClipKey<T>[] SortedByTime(IEnumerable<ClipKey<T>> keys)
    {
        var a = keys is ClipKey<T>[] given ? (ClipKey<T>[])given.Clone() : keys.ToArray();
        for (int i = 1; i < a.Length; i++)
        {
            var key = a[i];
            int j = i - 1;
            for (; j >= 0 && a[j].Time.CompareTo(key.Time) > 0; j--) a[j + 1] = a[j];
            a[j + 1] = key;
        }
        return a;
    }
}
