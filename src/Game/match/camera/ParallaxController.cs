/*
 * Turns the followed transforms' movement into layer movement. InitController rebuilds the list of
 * layers from the active direct children, sets each one up and records the starting positions.
 * From then on FixedUpdate compares each axis with its lastPos and hands the difference to the
 * images, which apply their own speed and tiling. IsFollow and an axis set to Direction.Fix both
 * stop the scrolling.
 */
using Engine;

/// <summary>
/// Scrolls a map's background layers as the local racer moves, each at its own speed; a jump of more
/// than 5 units (a respawn) moves nothing.
/// </summary>
public sealed class ParallaxController : Behaviour
{
    public const float MAX_FOLLOW_DELTA = 5f;
    private const float MIN_FOLLOW_DELTA = 0.001f;

    public Movement horizontal = new() { direction = Direction.Negative };
    public Movement vertical = new() { direction = Direction.Fix };
    private bool m_isFollow;
    private List<ParallaxImage>? images;

    /// <summary>
    /// While this is false lastPos stands still, so on resuming the distance covered meanwhile
    /// counts as one delta: 3 units scroll at once, 8 units scroll nothing.
    /// </summary>
    public bool IsFollow { get => m_isFollow; set => m_isFollow = value; }
    public IReadOnlyList<ParallaxImage> Images => images ?? (IReadOnlyList<ParallaxImage>)Array.Empty<ParallaxImage>();

    public void InitController()
    {
        InitList();
        // The scan must finish before InitImage runs, because InitImage adds copies under this
        // same parent.
        ScanForImages();
        m_isFollow = true;
        foreach (var image in images!) image.InitImage(horizontal, vertical);
        if (horizontal.transformToFollow is { } h) horizontal.lastPos = h.Position.X;
        if (vertical.transformToFollow is { } v) vertical.lastPos = v.Position.Y;
    }

    public void InitList()
    {
        if (images is null) { images = new List<ParallaxImage>(); return; }
        foreach (var image in images)
            if (EngineObject.IsAlive(image)) image.CleanUpImage();
        images.Clear();
    }

    public void ScanForImages()
    {
        // Appends without checking for duplicates, so call InitList first; a layer listed twice
        // would move twice per step.
        images ??= new List<ParallaxImage>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var image = child.GetComponent<ParallaxImage>();
            if (image is not null) images.Add(image);
        }
    }

    protected override void FixedUpdate()
    {
        // Only pictures move here: a run that draws nothing (headless bots, tests) has nothing to scroll.
        if (images is null || !m_isFollow || !EngineLoop.RenderEnabled) return;
        FollowTransformX();
        FollowTransformY();
    }

    public void FollowTransformX()
    {
        if (horizontal.direction == Direction.Fix || horizontal.transformToFollow is not { } t || !EngineObject.IsAlive(t)) return;
        float now = t.Position.X;
        float delta = horizontal.lastPos - now;
        // Returns without updating lastPos, so tiny moves add up until they reach the minimum.
        if (MathF.Abs(delta) < MIN_FOLLOW_DELTA) return;
        if (MathF.Abs(delta) <= MAX_FOLLOW_DELTA)
            foreach (var image in images!) image.MoveX(delta, true);
        // Updated even after a jump that was too long to scroll, so the next step is measured from
        // the new place.
        horizontal.lastPos = now;
    }

    public void FollowTransformY()
    {
        if (vertical.direction == Direction.Fix || vertical.transformToFollow is not { } t || !EngineObject.IsAlive(t)) return;
        float now = t.Position.Y;
        float delta = vertical.lastPos - now;
        if (MathF.Abs(delta) < MIN_FOLLOW_DELTA) return;
        if (MathF.Abs(delta) <= MAX_FOLLOW_DELTA)
            foreach (var image in images!) image.MoveY(delta);
        vertical.lastPos = now;
    }
}
