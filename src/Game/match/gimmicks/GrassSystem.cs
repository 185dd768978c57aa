using System.Numerics;
using Engine;
using Engine.Reactive;
using R3;

/// <summary>
/// Drives the grass patches of a map area: each patch bends toward its nearest racer, and the first time
/// a racer comes close it rustles, lies flat for the rest of the race and throws up leaves.
/// </summary>
public class GrassSystem : Behaviour
{
    protected Vector3 m_trackedOffset;
    protected float m_triggerGrassDistance = 3f;
    protected float m_maxHeightAfterStepOn = 0.35f;
    protected Transform? m_grassRoot;
    protected SlowGrassGimmickController[] m_grasses = [];
    protected readonly List<Transform> m_targets = new();
    protected int[] m_grassTargetIndexes = [];
    protected float[] m_grassMaxHeights = [];
    protected GrassPropertyBlock?[] m_grassPropBlocks = [];
    protected AudioClip? m_grassFirstSquashedSE;
    protected AudioClip? m_grassSquashedSE;
    // This frame's positions of the targets, read once for all patches (or trees).
    protected Vector3[] m_targetPositions = [];
    // The patches stand still: their places are worked out again only when a transform above them moves.
    private Vector3[] m_grassPositions = [];
    private int[] m_grassVersions = [];

    public IReadOnlyList<Transform> Targets => m_targets;
    public IReadOnlyList<SlowGrassGimmickController> Grasses => m_grasses;
    public IReadOnlyList<float> GrassMaxHeights => m_grassMaxHeights;
    public IReadOnlyList<int> GrassTargetIndexes => m_grassTargetIndexes;
    public float MaxHeightAfterStepOn => m_maxHeightAfterStepOn;
    public float TriggerGrassDistance => m_triggerGrassDistance;

    public void Configure(Transform grassRoot, Vector3 trackedOffset, float triggerGrassDistance, float maxHeightAfterStepOn)
    {
        m_grassRoot = grassRoot;
        m_trackedOffset = trackedOffset;
        m_triggerGrassDistance = triggerGrassDistance;
        m_maxHeightAfterStepOn = maxHeightAfterStepOn;
    }

    protected override void Awake()
    {
        MessageBroker.Receive<OnCharacterJoin>().Subscribe(e => { if (!m_targets.Contains(e.trans)) m_targets.Add(e.trans); }).AddTo(this);
        MessageBroker.Receive<OnCharacterLeave>().Subscribe(e => m_targets.Remove(e.trans)).AddTo(this);
    }

    protected override void Start()
    {
        int n = m_grasses.Length;
        m_grassTargetIndexes = new int[n];
        m_grassMaxHeights = new float[n];
        m_grassPropBlocks = new GrassPropertyBlock?[n];
        m_grassFirstSquashedSE = GameManager.I.GetSound(Sound.Grass);
        m_grassSquashedSE = GameManager.I.GetSound(Sound.Grass2);
        Array.Fill(m_grassMaxHeights, 1f);
        m_grassPositions = new Vector3[n];
        m_grassVersions = new int[n];
        Array.Fill(m_grassVersions, -1);
    }

    /// <summary>Reads every target's position into <see cref="m_targetPositions"/>.</summary>
    protected void ReadTargetPositions()
    {
        if (m_targetPositions.Length < m_targets.Count) m_targetPositions = new Vector3[m_targets.Count];
        for (int k = 0; k < m_targets.Count; k++) m_targetPositions[k] = m_targets[k].Position;
    }

    private Vector3 GrassPosition(int i)
    {
        var t = m_grasses[i].Transform;
        if (i >= m_grassVersions.Length) return t.Position;
        if (m_grassVersions[i] != t.Version)
        {
            m_grassPositions[i] = t.Position;
            m_grassVersions[i] = t.Version;
        }
        return m_grassPositions[i];
    }

    protected override void Update()
    {
        m_targets.RemoveAll(t => t.IsDestroyed);
        if (m_targets.Count == 0) return;
        CaclulateClosestTarget();
        // The bend and height only shape the pictures, and each drawn frame applies them afresh from the patch's
        // state: undrawn frames (headless races) leave the clumps' transforms alone.
        if (EngineLoop.RenderEnabled) SetGrassProperty();
    }

    public void CaclulateClosestTarget()
    {
        float reach = m_triggerGrassDistance * 0.5f;
        ReadTargetPositions();
        for (int i = 0; i < m_grasses.Length; i++)
        {
            var patch = m_grasses[i];
            var p = GrassPosition(i);
            float best = float.PositiveInfinity;
            int bestIndex = 0;
            for (int k = 0; k < m_targets.Count; k++)
            {
                float d = Vector3.DistanceSquared(m_targetPositions[k], p);
                if (k == 0 || d < best) { best = d; bestIndex = k; }
                if (MathF.Sqrt(best) > reach) continue;
                bool standing = m_grassMaxHeights[i] >= 1f;
                if (!patch.IsPlayedSound) patch.PlaySound(standing ? m_grassFirstSquashedSE : m_grassSquashedSE);
                if (standing)
                {
                    m_grassMaxHeights[i] = m_maxHeightAfterStepOn;
                    LeafEffect.Spawn(p);
                }
            }
            m_grassTargetIndexes[i] = bestIndex;
        }
    }

    public void SetGrassProperty()
    {
        for (int i = 0; i < m_grasses.Length; i++)
        {
            var block = m_grassPropBlocks[i] ??= new GrassPropertyBlock();
            var target = m_targets[Math.Clamp(m_grassTargetIndexes[i], 0, m_targets.Count - 1)];
            var pos = target.Position + m_trackedOffset;
            block.SetVector(GrassPropertyBlock.PLAYER_POSITION, new Vector4(pos, 0f));
            block.SetFloat(GrassPropertyBlock.MAX_HEIGHT, m_grassMaxHeights[i]);
            GrassShader.ApplyGrass(m_grasses[i], block);
        }
    }

    /// <summary>Map building: the patches below the grass root.</summary>
    public virtual void GetGrassReferences()
    {
        var found = (m_grassRoot ?? Transform).GameObject.GetComponentsInChildren<SlowGrassGimmickController>(true);
        if (found.Count > 0) m_grasses = found.ToArray();
    }

    /// <summary>Map building: a rustle emitter on every patch.</summary>
    public void AddSoundEmitters()
    {
        var clip = GameManager.I.GetSound(Sound.Grass);
        foreach (var patch in m_grasses)
        {
            var source = patch.GetComponent<AudioSource>() ?? patch.GameObject.AddComponent<AudioSource>();
            source.Clip = clip;
            source.PlayOnAwake = false;
            patch.AudioSource = source;
        }
    }
}
