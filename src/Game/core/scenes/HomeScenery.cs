using System.Numerics;
using Engine;

/// <summary>
/// The still meadow behind the home screens, fitted to the window: one sky (one sun) scaled to cover the whole
/// view, the far and near hills repeated side by side as far as the view reaches, laid out again whenever the
/// window's shape changes, and the strip of ground under the buttons as wide as the view, so a very wide or very
/// short window shows no bare background at its edges.
/// </summary>
public sealed class HomeScenery : Behaviour
{
    /// <summary>The ground strip is painted this wide: enough for a window six times as wide as it is high.</summary>
    public const float GROUND_WIDTH = 64f;
    private const float SKY_SCALE = 2.2f;
    private static readonly Vector3 SKY_CENTRE = new(0f, 1.5f, 0f);

    private readonly List<SpriteRenderer> m_far = new();
    private readonly List<SpriteRenderer> m_near = new();
    private SpriteRenderer? m_sky;
    private SpriteRenderer? m_ground;
    private float m_laidOutFor = float.NaN;

    public SpriteRenderer? Sky => m_sky;
    public SpriteRenderer? Ground => m_ground;
    public IReadOnlyList<SpriteRenderer> Far => m_far;
    public IReadOnlyList<SpriteRenderer> Near => m_near;

    protected override void Awake()
    {
        m_sky = Picture("Sky", "Backgrounds/Meadow_Sky", -30);
        var palette = MapPalette.For(MapTheme.Meadow);
        float half = GROUND_WIDTH / 2f;
        var outline = new[] { new Vector2(-half, -5.5f), new Vector2(half, -5.5f), new Vector2(half, -2.6f), new Vector2(-half, -2.6f) };
        var go = new GameObject("Ground", Transform);
        go.Transform.Position = new Vector3(0f, -4.05f, 0f);
        m_ground = go.AddComponent<SpriteRenderer>();
        m_ground.Sprite = GroundPainter.Paint("HomeGround", outline, palette, isPlatform: false);
        m_ground.SortingLayerName = GameSortingLayers.GROUND;
        LayOut();
    }

    protected override void LateUpdate() => LayOut();

    /// <summary>Covers the camera's view: the sky scaled up as needed, enough copies of the hills either side of the middle.</summary>
    public void LayOut()
    {
        var camera = Camera.Main;
        float aspect = camera?.Aspect ?? 16f / 9f;
        if (aspect == m_laidOutFor) return;
        m_laidOutFor = aspect;
        float halfHeight = camera?.OrthographicSize ?? 5f;
        float halfWidth = halfHeight * aspect;
        if (m_sky?.Sprite is { } sky)
        {
            var size = sky.WorldSize;
            // Wide enough for the view and tall enough to reach the top edge from its centre: scaled, never repeated.
            float scale = MathF.Max(SKY_SCALE, MathF.Max(2f * halfWidth / size.X, 2f * (halfHeight - SKY_CENTRE.Y) / size.Y) * 1.02f);
            // Grown from its top edge, so the sun near the top stays in the view when the sky is scaled up.
            float top = SKY_CENTRE.Y + size.Y * SKY_SCALE / 2f;
            float y = top - size.Y * scale / 2f;
            m_sky.Transform.Position = new Vector3(SKY_CENTRE.X, y, SKY_CENTRE.Z);
            m_sky.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        // Wider windows than the strip was painted for stretch it sideways.
        if (m_ground is not null) m_ground.Transform.LocalScale = new Vector3(MathF.Max(1f, 2f * halfWidth * 1.02f / GROUND_WIDTH), 1f, 1f);
        Row(m_far, "Far", "Backgrounds/Meadow_Far", new Vector3(0f, -1.4f, 0f), -20, halfWidth);
        Row(m_near, "Near", "Backgrounds/Meadow_Near", new Vector3(0f, -2.75f, 0f), -10, halfWidth);
    }

    private void Row(List<SpriteRenderer> copies, string name, string sprite, Vector3 centre, int order, float halfWidth)
    {
        if (copies.Count == 0 && Picture(name + "_0", sprite, order) is { } first) copies.Add(first);
        if (copies.Count == 0 || copies[0].Sprite is not { } picture) return;
        float width = picture.WorldSize.X;
        // An odd number centred on the middle, reaching past both edges.
        int needed = 2 * (int)MathF.Ceiling(halfWidth / width) + 1;
        while (copies.Count < needed) copies.Add(Picture($"{name}_{copies.Count}", sprite, order)!);
        for (int i = 0; i < copies.Count; i++)
        {
            int offset = (i + 1) / 2 * (i % 2 == 0 ? 1 : -1);
            copies[i].Transform.Position = centre + new Vector3(offset * width, 0f, 0f);
        }
    }

    private SpriteRenderer? Picture(string name, string sprite, int order)
    {
        var picture = Resources.Load<Sprite>(sprite);
        if (picture is null) return null;
        var r = new GameObject(name, Transform).AddComponent<SpriteRenderer>();
        r.Sprite = picture;
        r.SortingLayerName = GameSortingLayers.BACKGROUND;
        r.SortingOrder = order;
        return r;
    }
}
