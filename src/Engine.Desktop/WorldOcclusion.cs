namespace Engine.Desktop;

/// <summary>
/// What later, fully opaque pictures of one camera's pass paint over, so that earlier pictures can leave
/// those pixels out: the software rasteriser pays for every pixel drawn, and a map's sky and far hills lie
/// mostly behind the hills and the land in front of them. Rectangles are in target pixels, y down. Only
/// covering from the bottom up is used (a picture keeps its top rows), which is what layered backdrops
/// need; the frame looks as it would with everything drawn.
/// </summary>
internal sealed class WorldOcclusion
{
    /// <summary>Pictures smaller than this (either way, in pixels) neither hide others nor are worth cutting.</summary>
    public const float MIN_SIZE = 48f;

    private readonly List<(int Index, float Left, float Top, float Right, float Bottom)> m_occluders = new();
    private readonly List<float> m_edges = new();

    public int Count => m_occluders.Count;

    public void Clear() => m_occluders.Clear();

    /// <summary>A rectangle that the picture at this draw index paints fully opaque.</summary>
    public void Add(int index, float left, float top, float right, float bottom)
    {
        if (right - left < MIN_SIZE || bottom - top < MIN_SIZE) return;
        m_occluders.Add((index, left, top, right, bottom));
    }

    /// <summary>
    /// Splits the columns left..right of the picture at <paramref name="index"/> into pieces, each with the
    /// highest y from which down to <paramref name="bottom"/> pictures drawn after it cover those columns
    /// (bottom itself where nothing does). Neighbouring pieces with the same cut are one.
    /// </summary>
    public void Pieces(int index, float left, float right, float bottom, List<(float Left, float Right, float Cut)> pieces)
    {
        pieces.Clear();
        if (right <= left) return;
        // Between two neighbouring edges every later occluder either spans the whole interval or misses it.
        m_edges.Clear();
        m_edges.Add(left);
        m_edges.Add(right);
        foreach (var o in m_occluders)
        {
            if (o.Index <= index || o.Right <= left || o.Left >= right) continue;
            if (o.Left > left) m_edges.Add(o.Left);
            if (o.Right < right) m_edges.Add(o.Right);
        }
        m_edges.Sort();
        for (int e = 0; e + 1 < m_edges.Count; e++)
        {
            float a = m_edges[e], b = m_edges[e + 1];
            if (b <= a) continue;
            float cut = CutOver(index, a, b, bottom);
            if (pieces.Count > 0 && pieces[^1].Cut == cut) pieces[^1] = (pieces[^1].Left, b, cut);
            else pieces.Add((a, b, cut));
        }
    }

    // Rises from the bottom through the occluders that hold the row just above: each spans a..b, so the
    // highest top among them is covered all the way down.
    private float CutOver(int index, float a, float b, float bottom)
    {
        float cur = bottom;
        while (true)
        {
            float top = cur;
            foreach (var o in m_occluders)
                if (o.Index > index && o.Left <= a && o.Right >= b && o.Top < top && o.Bottom >= cur) top = o.Top;
            if (top >= cur) return cur;
            cur = top;
        }
    }
}
