using System.Numerics;
using Engine;
using R3;

/// <summary>A short message in a banner near the top of the screen that removes itself after a fixed time.</summary>
public sealed class SystemInfoController : Behaviour
{
    public const string TEMPLATE_NAME = ResourceManager.UI_TEMPLATE_PATH + nameof(ResourceManager.Template.UI_SystemInfo);

    private Text? m_text;

    public string InfoText => m_text?.Value ?? "";

    /// <summary>Shows <paramref name="text"/> and removes the banner after the settings' display time.</summary>
    public void Initialize(string text)
    {
        SetInfoText(text);
        Observable.Timer(TimeSpan.FromSeconds(GameSettings.I.SystemInfoDisplaySecond))
            .Subscribe(_ => GameObject.Destroy(GameObject))
            .AddTo(this);
    }

    public void SetInfoText(string text)
    {
        if (m_text is not null) m_text.Value = text;
    }

    /// <summary>Creates a banner from its template and shows <paramref name="text"/>; null when the template is missing.</summary>
    public static SystemInfoController? Show(string text)
    {
        var template = ResourceManager.I?.GetSystemInfoController();
        if (template is null) return null;
        var info = GameObject.Instantiate(template).GetComponent<SystemInfoController>();
        info?.Initialize(text);
        return info;
    }

    public static Template CreateTemplate() => new(TEMPLATE_NAME, () =>
    {
        var canvas = UIBuilder.CreateCanvas("SystemInfo", sortingOrder: 90);
        var banner = LobbyUi.Image(canvas.Transform, "Banner", new Vector2(0.5f, 1f), new Vector2(1100, 130), new Vector2(0, -190),
            Color.White, LobbyUi.Sprite("UI/Panel_Dark"), Engine.ImageType.Sliced);
        banner.RaycastTarget = false;
        var controller = canvas.GameObject.AddComponent<SystemInfoController>();
        controller.m_text = UIBuilder.CreateText(banner.Transform, "Text", "", 46f, UiStyle.Cream);
        controller.m_text.RichText = false;
        return canvas.GameObject;
    });
}
