using System.Numerics;
using Engine;
using Orvane;

/// <summary>
/// A notice banner. An ordinary notice pops in, stays a moment, shrinks away and removes itself;
/// the tutorial notice pops in and stays until hidden, and is kept for the next board.
/// </summary>
public sealed class NoticeDisplay : Behaviour
{
    public const string TEMPLATE_NAME = ResourceManager.UI_TEMPLATE_PATH + nameof(ResourceManager.Template.UI_Notice);
    public const float NOTICE_SECONDS = 2.2f;
    public const float IN_SECONDS = 0.3f;
    public const float OUT_SECONDS = 0.25f;
    private const float POP_SCALE = 1.12f;

    private Text? m_text;
    private Animator? m_animator;
    private bool m_isShown;

    public string DisplayedText => m_text?.Value ?? "";
    /// <summary>True from showing a tutorial notice until it is hidden.</summary>
    public bool IsShown => m_isShown;
    public Animator? Animator => m_animator;

    public void Peform(string text, bool isTutorialNotice)
    {
        if (m_text is not null) m_text.Value = text;
        if (isTutorialNotice) ShowTutorialNotice();
        else DisplayNotice();
    }

    /// <summary>Plays the notice once, then removes it (at once when it has no animation).</summary>
    public void DisplayNotice() =>
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_Notice), () => GameObject.Destroy(GameObject)));

    public void ShowTutorialNotice()
    {
        m_isShown = true;
        m_animator.SafePlay(nameof(AnimationClip.Animation_Notice_In));
    }

    public void Hide()
    {
        m_isShown = false;
        m_animator.SafePlay(nameof(AnimationClip.Animation_Notice_Out));
    }

    private static AnimatorController? s_controller;

    /// <summary>The banner's three states, scaling the whole notice (its own object).</summary>
    public static AnimatorController CreateAnimatorController()
    {
        if (s_controller is not null) return s_controller;
        var c = new AnimatorController("Notice");
        var pop = new Vector3(POP_SCALE, POP_SCALE, 1f);
        var none = new Vector3(0f, 0f, 1f);
        float t = NOTICE_SECONDS;
        var notice = new AnimationClipAsset(nameof(AnimationClip.Animation_Notice), t)
            .Add(new ScaleTrack("", (0f, none), (0.18f, pop), (0.3f, Vector3.One), (t - OUT_SECONDS, Vector3.One), (t, none)));
        var noticeIn = new AnimationClipAsset(nameof(AnimationClip.Animation_Notice_In), IN_SECONDS)
            .Add(new ScaleTrack("", (0f, none), (IN_SECONDS * 0.6f, pop), (IN_SECONDS, Vector3.One)));
        var noticeOut = new AnimationClipAsset(nameof(AnimationClip.Animation_Notice_Out), OUT_SECONDS)
            .Add(new ScaleTrack("", (0f, Vector3.One), (OUT_SECONDS, none)));
        c.AddState(noticeOut);
        c.AddState(notice);
        c.AddState(noticeIn);
        // Hidden until a state is played.
        c.BaseLayer.DefaultState = c.BaseLayer.FindState(nameof(AnimationClip.Animation_Notice_Out));
        s_controller = c;
        return c;
    }

    /// <summary>The template: the ribbon banner across the upper screen with its text, built to sit under a canvas.</summary>
    public static Template CreateTemplate() => new(TEMPLATE_NAME, () =>
    {
        var root = new GameObject("UI_Notice");
        var rect = root.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.78f), new Vector2(1200, 210), Vector2.Zero);
        root.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var banner = UIBuilder.CreateImage(root.Transform, "Banner", new Vector2(0.5f, 0.5f), new Vector2(1200, 210), Vector2.Zero, UiStyle.Yellow);
        if (Resources.Load<Sprite>("UI/Banner") is { } sprite)
        {
            banner.Sprite = sprite;
            banner.Type = Engine.ImageType.Sliced;
            banner.Color = Color.White;
        }
        banner.RaycastTarget = false;
        var textRect = UIBuilder.CreateRect(root.Transform, "Message", new Vector2(0.5f, 0.53f), new Vector2(1000, 170), Vector2.Zero);
        var text = UIBuilder.CreateText(textRect.Transform, "Text", "", 50f, Color.White);
        text.OutlineColor = UiStyle.Brown;
        text.OutlineWidth = 6f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateAnimatorController();
        var display = root.AddComponent<NoticeDisplay>();
        display.m_text = text;
        display.m_animator = animator;
        return root;
    });
}
