using System.Numerics;
using Engine;
using R3;

/// <summary>
/// The coin bar in the top right corner: the rolling coin count, slid in and out on request
/// ("Animation_Coin_In" / "Animation_Coin_Out"); a request with a callback runs it once the slide has ended.
/// Its add-coin button offers coins for watching an advert.
/// </summary>
public sealed class CoinUIController : Behaviour
{
    public const string NAME = "CoinUI";
    public const float SLIDE_TIME = 0.35f;
    private static readonly Vector2 SHOWN_POSITION = new(-220, -90);
    private static readonly Vector2 HIDDEN_POSITION = new(-220, 160);

    private RectTransform? m_rect;
    private ItemAmountRollingDisplay? m_amount;
    private Button? m_addCoinButton;
    private Tween? m_slide;
    private bool m_isVisible;

    public bool IsVisible => m_isVisible;
    public ItemAmountRollingDisplay? Amount => m_amount;
    public Button? AddCoinButton => m_addCoinButton;
    public Vector2 Position => m_rect?.AnchoredPosition ?? Vector2.Zero;
    public static Vector2 ShownPosition => SHOWN_POSITION;
    public static Vector2 HiddenPosition => HIDDEN_POSITION;

    /// <summary>Builds the bar on a canvas, on screen or waiting above it.</summary>
    public static CoinUIController Build(Transform canvas, bool visible)
    {
        var panel = UiStyle.Panel(canvas, NAME, new Vector2(1f, 1f), new Vector2(360, 110), visible ? SHOWN_POSITION : HIDDEN_POSITION);
        var text = UIBuilder.CreateText(panel.Transform, "Amount", "0", 56f, UiStyle.Brown, TextAnchor.MiddleRight);
        text.RectTransform.OffsetMax = new Vector2(-70, 0);
        var icon = Resources.Load<Sprite>("UI/Icon_Coin");
        UIBuilder.CreateImage(panel.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(70, 0), icon is null ? UiStyle.Yellow : Color.White, icon)
            .PreserveAspect = true;
        var controller = panel.GameObject.AddComponent<CoinUIController>();
        controller.m_rect = panel.RectTransform;
        controller.m_isVisible = visible;
        controller.m_amount = panel.GameObject.AddComponent<ItemAmountRollingDisplay>();
        controller.m_amount.Configure(text);
        // A round "+" astride the bar's right end.
        var add = UiStyle.Button(panel.Transform, "AddCoin", "+", "Green", UiStyle.Teal, new Vector2(1f, 0.5f), new Vector2(88, 88), Vector2.Zero, 72f);
        add.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        if (add.GetComponentInChildren<Text>() is { } plus)
        {
            plus.Color = Color.White;
            plus.OutlineColor = UiStyle.Brown;
            plus.OutlineWidth = 5f;
        }
        add.OnClick.AddListener(controller.OnAddCoinButtonClicked);
        controller.m_addCoinButton = add;
        return controller;
    }

    protected override void Awake()
    {
        RxEvents.Get<RequestCoinUIVisible>().Subscribe(HandleRequestCoinUIVisible).AddTo(this);
    }

    public void OnAddCoinButtonClicked()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        ResourceManager.I?.CreateGetCoinsAdsConfirmDialog(null);
    }

    public void HandleRequestCoinUIVisible(RequestCoinUIVisible e)
    {
        if (m_rect is null) return;
        // A slide still running ends where it was going, so a waiting callback is not lost.
        m_slide?.Kill(complete: true);
        m_isVisible = e.IsVisible;
        var rect = m_rect;
        var from = rect.AnchoredPosition;
        var to = e.IsVisible ? SHOWN_POSITION : HIDDEN_POSITION;
        m_slide = Tweens.Value(this, 0f, 1f, SLIDE_TIME, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t),
            e.IsVisible ? Ease.OutBack : Ease.InQuad);
        if (e.Callback is { } callback) m_slide.OnComplete(callback);
    }
}
