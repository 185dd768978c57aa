using System.Numerics;
using Engine;

/// <summary>
/// The map's bot path: its segments by index, and the lookup racers use to learn which segment they
/// are in (one point query on the path layer, not a search of the chain).
/// </summary>
public sealed class MapBotPathController : Behaviour, IBotPathSegments
{
    public const string INVERSION_MARK = "Inversion";

    private static readonly List<Collider2D> s_hits = new();

    private GameObject? m_startObj;
    private GameObject? m_endObj;
    private Dictionary<int, MapBotPathSegmentController> m_regions = new();

    public GameObject? StartObj { get => m_startObj; set => m_startObj = value; }
    public GameObject? EndObj { get => m_endObj; set => m_endObj = value; }
    public Dictionary<int, MapBotPathSegmentController> Regions { get => m_regions; set => m_regions = value; }

    protected override void Awake() => FinalizePath();

    /// <summary>Rebuilds the index table from the active segments; a repeated index is an authoring error.</summary>
    public void FinalizePath()
    {
        m_regions.Clear();
        foreach (var segment in GetComponentsInChildren<MapBotPathSegmentController>())
        {
            if (!m_regions.TryAdd(segment.Index, segment))
                throw new InvalidOperationException(
                    $"Bot path '{GameObject.Name}' has two segments with index {segment.Index} ('{m_regions[segment.Index].GameObject.Name}', '{segment.GameObject.Name}').");
        }
    }

    /// <summary>Turns the chain around for a course run the other way; an "Inversion" segment keeps its horizontal direction.</summary>
    public void InvertPath()
    {
        var segments = GetComponentsInChildren<MapBotPathSegmentController>();
        segments.Reverse();
        var regions = new Dictionary<int, MapBotPathSegmentController>();
        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            segment.Index = i;
            segment.IsGoingUp = !segment.IsGoingUp;
            if (!segment.GameObject.Name.Contains(INVERSION_MARK, StringComparison.Ordinal))
                segment.IsGoingRight = !segment.IsGoingRight;
            regions.Add(i, segment);
        }
        m_regions = regions;
    }

    public bool TryGetFirstSegment(out int index, out Vector3 direction)
    {
        if (m_regions.TryGetValue(0, out var first))
        {
            index = 0;
            direction = first.GetPathDirection();
            return true;
        }
        index = 0;
        direction = Vector3.UnitX;
        return false;
    }

    public bool TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction)
    {
        // The regions are triggers: query them whatever the global trigger setting says.
        var filter = new ContactFilter2D { UseLayerMask = true, LayerMask = GameSettings.I.BotPathfindLayerMask, UseTriggers = true };
        s_hits.Clear();
        Physics2D.OverlapPoint(new Vector2(point.X, point.Y), filter, s_hits);
        MapBotPathSegmentController? segment = null;
        foreach (var hit in s_hits)
        {
            segment = hit.GetComponent<MapBotPathSegmentController>();
            if (segment is not null) break;
        }
        if (segment is null)
        {
            index = 0;
            direction = Vector3.UnitX;
            return false;
        }
        index = segment.Index;
        direction = segment.GetPathDirection();
        return true;
    }

    protected override void OnDestroy()
    {
        GameManager.I.Match.Release(this);
    }
}
