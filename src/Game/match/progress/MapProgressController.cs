/*
 * Turns racers' positions into race progress by laying the course's runs end to end as one
 * distance. CreateProgressReference measures the runs and must come first, since progress reads 0
 * while the total distance is 0. UpdatePlayerProgresses then scores the match's racers and
 * rebuilds the ranking and gaps from those scores. Readers see the results of the last update, not
 * live positions.
 */
using Engine;
using Orvane;

/// <summary>
/// How far along the course each racer is, 0 at the start and 1 at the goal, measured along the bot
/// path's runs (the links between them add no length). Recomputed on request, not every frame; the
/// ranking and the gaps between neighbours are cached with it.
/// </summary>
public sealed class MapProgressController : ComponentSingleton<MapProgressController>, IRaceProgress
{
    public const string GOAL_NOT_FOUND = "[MapProgressController] Goal location not found!";

    private readonly Dictionary<int, MapProgressModel> m_progressModels = new();
    private readonly Dictionary<DemoScene, float> m_playerProgresses = new();
    private float m_totalDistance;
    /// <summary>
    /// Zero-based: the leader has 0.
    /// </summary>
    private readonly Dictionary<DemoScene, int> m_cachedPlayerRanking = new();
    private readonly Dictionary<DemoScene, float> m_cachedPlayerProgressLeadingDiff = new();
    private readonly Dictionary<DemoScene, float> m_cachedPlayerProgressBehindDiff = new();

    public IReadOnlyDictionary<DemoScene, float> PlayerProgresses => m_playerProgresses;
    public IReadOnlyDictionary<DemoScene, int> CachedPlayerRanking => m_cachedPlayerRanking;
    public IReadOnlyDictionary<DemoScene, float> CachedPlayerProgressLeadingDiff => m_cachedPlayerProgressLeadingDiff;
    public IReadOnlyDictionary<DemoScene, float> CachedPlayerProgressBehindDiff => m_cachedPlayerProgressBehindDiff;
    public IReadOnlyDictionary<int, MapProgressModel> ProgressModels => m_progressModels;
    public float TotalDistance => m_totalDistance;

    protected override void SingletonAwakened() => GameManager.I.Match.Progress = this;

    protected override void SingletonDestroyed() => GameManager.I.Match.Release(this);

    /// <summary>
    /// Clears the old runs before looking for a path, so without one the total stays 0 and progress
    /// reads 0.
    /// </summary>
    public void CreateProgressReference()
    {
        m_progressModels.Clear();
        m_totalDistance = 0f;
        var path = GameManager.I.Match.BotPathController;
        if (path is null) return;
        var segments = path.Regions.Values.OrderBy(s => s.Index).ToList();
        float sum = 0f;
        // Steps over the links by list position, while GetProgress tells links by odd Index, so
        // the two agree only if the sorted indexes alternate even and odd from an even start.
        for (int i = 0; i < segments.Count; i += 2)
        {
            var segment = segments[i];
            if (segment.Region is not { } region) continue;
            float minX = region.Bounds.Min.X;
            float maxX = region.Bounds.Max.X;
            // Reached only with an odd number of segments, when the path ends on a run.
            if (i == segments.Count - 1)
            {
                var goal = GameObject.FindObjectOfType<GoalLocationController>();
                var goalArea = goal?.GetComponent<Collider2D>();
                if (goalArea is null) Debug.LogWarning(GOAL_NOT_FOUND);
                // Progress 1 is reached on touching the goal.
                else if (segment.IsGoingRight) maxX = Math.Max(minX, goalArea.Bounds.Min.X);
                else minX = Math.Min(maxX, goalArea.Bounds.Max.X);
            }
            // The sum so far is the length of the earlier runs: with runs of 100 and 70 they start
            // at 0 and 100, and the total is 170.
            m_progressModels[segment.Index] = new MapProgressModel(segment.Index, minX, maxX, sum, segment.IsGoingRight);
            sum += maxX - minX;
        }
        m_totalDistance = sum;
    }

    /// <summary>
    /// With runs 0 and 2 each 100 long, a racer on link 1 is measured at the end of run 0, giving
    /// 100 / 200 = 0.5. An index with no measured run gives 0.
    /// </summary>
    public float GetProgress(float playerXPosition, int index)
    {
        if (m_totalDistance <= 0f) return 0f;
        bool onLink = index % 2 != 0;
        // A racer on a link counts as having reached the end of the run before it.
        if (onLink) index--;
        if (!m_progressModels.TryGetValue(index, out var run)) return 0f;
        float x = onLink ? run.EndX : playerXPosition;
        return (run.ProgressDistance + run.GetProgressInSegment(x)) / m_totalDistance;
    }

    public float GetProgress(DemoScene racer) => m_playerProgresses.TryGetValue(racer, out var p) ? p : 0f;

    public void UpdatePlayerProgresses()
    {
        foreach (var racer in GameManager.I.Match.Players)
        {
            // A destroyed racer's last score stays in the dictionary, so the ranking below filters
            // it out again.
            if (racer.IsDestroyed) continue;
            m_playerProgresses[racer] = GetProgress(racer.Transform.Position.X, racer.CurrentSegment);
        }
        m_cachedPlayerRanking.Clear();
        m_cachedPlayerProgressLeadingDiff.Clear();
        m_cachedPlayerProgressBehindDiff.Clear();
        // OrderByDescending is stable: equal progresses keep the dictionary's order.
        var ordered = m_playerProgresses.Where(p => !p.Key.IsDestroyed).OrderByDescending(p => p.Value).ToList();
        // For scores 0.6, 0.5 and 0.2, the middle racer gets rank 1, is 0.1 behind and leads by
        // 0.3. The first has nobody to trail and the last nobody to lead, so those gaps are 0.
        for (int i = 0; i < ordered.Count; i++)
        {
            var racer = ordered[i].Key;
            m_cachedPlayerRanking[racer] = i;
            m_cachedPlayerProgressBehindDiff[racer] = i == 0 ? 0f : ordered[i - 1].Value - ordered[i].Value;
            m_cachedPlayerProgressLeadingDiff[racer] = i == ordered.Count - 1 ? 0f : ordered[i].Value - ordered[i + 1].Value;
        }
    }

    /// <summary>
    /// Leaves the cached ranking and gaps as they were until the next update.
    /// </summary>
    public void ClearPlayerProgresses() => m_playerProgresses.Clear();
}
