using System.Numerics;
using Engine;
using R3;

/// <summary>
/// An arrow at the screen's edge pointing at the egg while the egg is off screen: on the edge where the egg
/// lies beyond, clear of the controls and the corner buttons, pointing out through that edge
/// (<see cref="EdgePointerPlacement"/>). Hidden right after a respawn, while the bots' view of the egg is
/// frozen, so it does not point at the old spot.
/// </summary>
public sealed class GiftPointerController : Behaviour
{
    public const string ARROW_SPRITE = "UI/Icon_Arrow_Right";
    public const string ARROW_LEFT_SPRITE = "UI/Icon_Arrow_Left";
    public const string EGG_SPRITE = "UI/Icon_Egg";

    private RectTransform? m_pointerTransform;
    private RectTransform? m_iconTransform;
    private float m_borderSize = 60f;
    private IDisposable? m_giftPointerDisposable;
    private Transform? m_targetTransform;
    private Canvas? m_canvas;
    private Image? m_arrowImage;
    private Sprite? m_rightSprite;
    private Sprite? m_leftSprite;
    private Func<IEnumerable<RectF>>? m_avoid;
    private EdgePointerPlacement.Placement m_placement;

    public RectTransform? PointerTransform => m_pointerTransform;
    public RectTransform? IconTransform => m_iconTransform;
    public float BorderSize { get => m_borderSize; set => m_borderSize = value; }
    /// <summary>Where the pointer was put last (screen pixels) and the edge it sits on.</summary>
    public EdgePointerPlacement.Placement Placement => m_placement;

    /// <summary>The screen rectangles the pointer keeps clear of (the controls, the corner buttons), asked for each frame.</summary>
    public void KeepClearOf(Func<IEnumerable<RectF>> rects) => m_avoid = rects;

    public void Configure(RectTransform pointer, RectTransform icon, Canvas canvas, Sprite? right = null, Sprite? left = null)
    {
        m_arrowImage = pointer.GetComponent<Image>();
        m_rightSprite = right;
        m_leftSprite = left;
        m_pointerTransform = pointer;
        m_iconTransform = icon;
        m_canvas = canvas;
    }

    protected override void Awake()
    {
        GameObject.SetActive(false);
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        m_giftPointerDisposable?.Dispose();
    }

    public void HandleGameStarted(OnGameStarted e)
    {
        m_targetTransform = GameManager.I.Match.Gift?.Transform;
        m_giftPointerDisposable?.Dispose();
        m_giftPointerDisposable = Observable.EveryUpdate().Subscribe(_ => DisplayGiftPointer());
    }

    public void HandlePlayerWon(OnPlayerWon e)
    {
        m_giftPointerDisposable?.Dispose();
        m_giftPointerDisposable = null;
        GameObject.SetActive(false);
    }

    public void DisplayGiftPointer()
    {
        var gift = GameManager.I.Match.Gift;
        bool hidden = Camera.Main is null || m_targetTransform is not { IsDestroyed: false } || gift is null || gift.IsVisible()
            || GameManager.I.Match.GiftPositionTracker.TrackingFrozen;
        if (hidden)
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        MovePointerTowardsTargetPosition();
        RotatePointerTowardsTargetPosition();
    }

    /// <summary>On the edge the egg lies beyond, kept the border size inside the screen and clear of the controls.</summary>
    public void MovePointerTowardsTargetPosition()
    {
        if (Camera.Main is not { } camera || m_targetTransform is null || m_pointerTransform is null) return;
        var target = camera.WorldToScreenPoint(m_targetTransform.Position);
        var size = m_pointerTransform.ScreenRect.Size;
        var avoid = m_avoid?.Invoke().ToList() ?? new List<RectF>();
        m_placement = EdgePointerPlacement.Place(target, new Vector2(Screen.Width, Screen.Height), m_borderSize, size, avoid);
        // The pointer lives on a screen-space canvas: place it in canvas units from the bottom-left corner.
        var local = m_canvas is { } canvas ? canvas.ScreenToCanvas(m_placement.Position) : m_placement.Position;
        m_pointerTransform.AnchoredPosition = local;
        if (m_iconTransform is not null) m_iconTransform.AnchoredPosition = local;
    }

    /// <summary>Straight out through its edge; the left-pointing picture on the left edge, so the arrow never shows upside down.</summary>
    public void RotatePointerTowardsTargetPosition()
    {
        if (m_pointerTransform is null) return;
        bool left = m_placement.Edge == EdgePointerPlacement.Edge.Left && m_leftSprite is not null;
        if (m_arrowImage is not null && (left ? m_leftSprite : m_rightSprite) is { } sprite) m_arrowImage.Sprite = sprite;
        m_pointerTransform.Transform.LocalRotation = left ? 0f : m_placement.Angle;
    }

    /// <summary>The direction's angle in degrees, in [0, 360).</summary>
    public static float GetAngleFromVectorFloat(Vector2 direction)
    {
        float n = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        if (n < 0f) n += 360f;
        return n;
    }

    /// <summary>The pointer on the play canvas: an arrow and the egg icon, both anchored at the bottom-left corner.</summary>
    public static GiftPointerController Build(Canvas canvas)
    {
        var root = UIBuilder.CreateStretched(canvas.Transform, "Gift Pointer");
        var right = Resources.Load<Sprite>(ARROW_SPRITE);
        var arrow = UIBuilder.CreateImage(root.Transform, "Arrow", Vector2.Zero, new Vector2(96f, 96f), Vector2.Zero, Color.White, right);
        arrow.RaycastTarget = false;
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var icon = UIBuilder.CreateImage(root.Transform, "Icon", Vector2.Zero, new Vector2(54f, 64f), Vector2.Zero, Color.White, Resources.Load<Sprite>(EGG_SPRITE));
        icon.RaycastTarget = false;
        icon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var pointer = root.GameObject.AddComponent<GiftPointerController>();
        pointer.Configure(arrow.RectTransform, icon.RectTransform, canvas, right, Resources.Load<Sprite>(ARROW_LEFT_SPRITE));
        return pointer;
    }
}
