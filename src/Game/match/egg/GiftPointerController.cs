using System.Numerics;
using Engine;
using R3;

/// <summary>
/// An arrow at the screen's edge pointing at the egg while the egg is off screen; hidden right after a
/// respawn, while the bots' view of the egg is frozen, so it does not point at the old spot.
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

    public RectTransform? PointerTransform => m_pointerTransform;
    public RectTransform? IconTransform => m_iconTransform;
    public float BorderSize { get => m_borderSize; set => m_borderSize = value; }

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

    /// <summary>At the target's screen point, kept the border size inside the screen's edges.</summary>
    public void MovePointerTowardsTargetPosition()
    {
        if (Camera.Main is not { } camera || m_targetTransform is null || m_pointerTransform is null) return;
        var screen = camera.WorldToScreenPoint(m_targetTransform.Position);
        float maxX = MathF.Max(m_borderSize, Screen.Width - m_borderSize);
        float maxY = MathF.Max(m_borderSize, Screen.Height - m_borderSize);
        var clamped = new Vector2(Math.Clamp(screen.X, m_borderSize, maxX), Math.Clamp(screen.Y, m_borderSize, maxY));
        // The pointer lives on a screen-space canvas: place it in canvas units from the bottom-left corner.
        var local = m_canvas is { } canvas ? canvas.ScreenToCanvas(clamped) : clamped;
        m_pointerTransform.AnchoredPosition = local;
        if (m_iconTransform is not null) m_iconTransform.AnchoredPosition = local;
    }

    public void RotatePointerTowardsTargetPosition()
    {
        if (Camera.Main is not { } camera || m_targetTransform is null || m_pointerTransform is null) return;
        var d = m_targetTransform.Position - camera.Transform.Position;
        float angle = GetAngleFromVectorFloat(new Vector2(d.X, d.Y));
        // The left-pointing picture for the left half, turned by the rest, so the arrow never shows upside down.
        bool left = angle > 90f && angle < 270f && m_leftSprite is not null;
        if (m_arrowImage is not null && (left ? m_leftSprite : m_rightSprite) is { } sprite) m_arrowImage.Sprite = sprite;
        m_pointerTransform.Transform.LocalRotation = left ? angle - 180f : angle;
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
        var icon = UIBuilder.CreateImage(root.Transform, "Icon", Vector2.Zero, new Vector2(54f, 64f), Vector2.Zero, Color.White, Resources.Load<Sprite>(EGG_SPRITE));
        icon.RaycastTarget = false;
        var pointer = root.GameObject.AddComponent<GiftPointerController>();
        pointer.Configure(arrow.RectTransform, icon.RectTransform, canvas, right, Resources.Load<Sprite>(ARROW_LEFT_SPRITE));
        return pointer;
    }
}
