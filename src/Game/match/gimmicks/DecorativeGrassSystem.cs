using System.Numerics;
using Engine;

/// <summary>
/// The trees of a map area: a tree's crown shakes when a racer passes close, at most once every two
/// seconds. The grass steps of the base class do not run here.
/// </summary>
public sealed class DecorativeGrassSystem : GrassSystem
{
    private const float SHAKE_INTERVAL = 2f;
    private const float SHAKE_DISTANCE_SQUARED = 2f;

    private Transform? m_treeRoot;
    private SpriteRenderer[] m_treeRenderers = [];
    private float[] m_treeShakeTimestamp = [];
    private GrassPropertyBlock?[] m_treePropBlocks = [];

    public IReadOnlyList<SpriteRenderer> TreeRenderers => m_treeRenderers;
    public IReadOnlyList<float> TreeShakeTimestamps => m_treeShakeTimestamp;

    public void ConfigureTrees(Transform treeRoot, Vector3 trackedOffset)
    {
        m_treeRoot = treeRoot;
        m_trackedOffset = trackedOffset;
    }

    protected override void Start()
    {
        base.Start();
        m_treeShakeTimestamp = new float[m_treeRenderers.Length];
        m_treePropBlocks = new GrassPropertyBlock?[m_treeRenderers.Length];
        InitTree();
    }

    public void InitTree()
    {
        for (int i = 0; i < m_treeRenderers.Length; i++)
        {
            m_treeShakeTimestamp[i] = Time.CurrentTime - SHAKE_INTERVAL;
            var block = m_treePropBlocks[i] ??= new GrassPropertyBlock();
            block.SetFloat(GrassPropertyBlock.TIME_STAMP, m_treeShakeTimestamp[i]);
        }
    }

    protected override void Update()
    {
        m_targets.RemoveAll(t => t.IsDestroyed);
        if (m_targets.Count > 0) SetTreeProperty();
        // The sway runs on after the racer has gone; it is worked out from the time of the last shake, so only
        // drawn frames need it.
        if (!EngineLoop.RenderEnabled) return;
        float now = Time.CurrentTime;
        for (int i = 0; i < m_treeRenderers.Length; i++)
            if (m_treePropBlocks[i] is { } block) GrassShader.ApplyTree(m_treeRenderers[i], block, now);
    }

    public void SetTreeProperty()
    {
        float now = Time.CurrentTime;
        ReadTargetPositions();
        for (int i = 0; i < m_treeRenderers.Length; i++)
        {
            if (now - m_treeShakeTimestamp[i] < SHAKE_INTERVAL) continue;
            // The crown's pivot sits above the foot; a tree's place is where its trunk stands.
            var treePos = m_treeRenderers[i].Transform.Parent is { } trunk ? trunk.Position : m_treeRenderers[i].Transform.Position;
            for (int k = 0; k < m_targets.Count; k++)
            {
                var d = m_targetPositions[k] - treePos + m_trackedOffset;
                if (d.LengthSquared() >= SHAKE_DISTANCE_SQUARED || now - m_treeShakeTimestamp[i] < SHAKE_INTERVAL) continue;
                m_treeShakeTimestamp[i] = now;
                var block = m_treePropBlocks[i] ??= new GrassPropertyBlock();
                block.SetFloat(GrassPropertyBlock.TIME_STAMP, now);
            }
        }
    }

    /// <summary>Map building: the tree crowns below the tree root.</summary>
    public void GetTreeReferences()
    {
        var found = (m_treeRoot ?? Transform).GameObject.GetComponentsInChildren<SpriteRenderer>(true)
            .Where(r => r.GameObject.Name.StartsWith(MapDecorations.TREE_CROWN_PREFIX, StringComparison.Ordinal)).ToArray();
        if (found.Length > 0) m_treeRenderers = found;
    }
}
