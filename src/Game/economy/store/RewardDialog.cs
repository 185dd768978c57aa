/*
 * Displays an item kind's icon with an amount, and only displays it: nothing here changes the
 * inventory. CreateTemplate builds the widgets with no icon and an empty text, so Initialize has
 * to run before the dialog has anything to show. Leave plays the leave state once and then
 * destroys the object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Orvane;

/// <summary>Shows what was just received: the kind's icon and "+ amount". Leaving shrinks it away and removes it.</summary>
public sealed class RewardDialog : BaseDialog
{
    public const string TEMPLATE_NAME = ResourceManager.UI_TEMPLATE_PATH + nameof(ResourceManager.Template.UI_RewardDialog);
    public const string PANEL = "Panel";

    private Text? m_message;
    private Image? m_image;
    private Animator? m_animator;
    /// <summary>
    /// Set by Leave and never cleared, so the leave sequence can start only once.
    /// </summary>
    private bool m_isLeaving;

    public string Message => m_message?.Value ?? "";
    public Sprite? Icon => m_image?.Sprite;

    public void Initialize(ItemType type, int amount)
    {
        SetIcon(type);
        SetAmount(amount);
    }

    /// <summary>The icon of the kind's first catalogue entry (coins: the coin).</summary>
    public void SetIcon(ItemType type)
    {
        if (m_image is null) return;
        // Entry 0 stands for the whole kind. If the catalogue has no such entry, or the entry has
        // no icon path, the sprite is cleared rather than keeping the one of an earlier call.
        var icon = ItemSettings.I.Get(type, 0)?.Icon;
        m_image.Sprite = string.IsNullOrEmpty(icon) ? null : Resources.Load<Sprite>(icon);
    }

    public void SetAmount(int amount)
    {
        // The invariant culture fixes the comma as group separator on every device: 1500 shows as
        // "+ 1,500".
        if (m_message is not null) m_message.Value = "+ " + amount.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void Leave()
    {
        if (m_isLeaving || IsDestroyed) return;
        m_isLeaving = true;
        StartSequence(LeaveSequence());
    }

    private IEnumerator LeaveSequence()
    {
        // The removal waits for the leave state to finish; destroying the object first would cut
        // the animation off.
        yield return m_animator.Play(nameof(AnimationClip.Animation_RoomCodeDialog_Out), null);
        GameObject.Destroy(GameObject);
    }

    public static Template CreateTemplate() => new(TEMPLATE_NAME, () =>
    {
        var canvas = UIBuilder.CreateCanvas("RewardDialog", sortingOrder: 100);
        canvas.GameObject.AddComponent<CanvasGroup>();
        LobbyUi.Shade(canvas.Transform);
        var panel = LobbyUi.Panel(canvas.Transform, PANEL, new Vector2(0.5f, 0.5f), new Vector2(720, 560), Vector2.Zero);
        var dialog = canvas.GameObject.AddComponent<RewardDialog>();
        LobbyUi.GlowBehind(panel.Transform, new Vector2(0.5f, 0.6f), new Vector2(360, 360), Vector2.Zero);
        dialog.m_image = LobbyUi.Image(panel.Transform, "Icon", new Vector2(0.5f, 0.6f), new Vector2(200, 200), Vector2.Zero, Color.White);
        dialog.m_image.PreserveAspect = true;
        dialog.m_image.RaycastTarget = false;
        dialog.m_message = LobbyUi.Heading(panel.Transform, "Amount", "", 84f, new Vector2(0.5f, 0.25f), new Vector2(600, 120), Vector2.Zero);
        dialog.SetCancelButton(LobbyUi.Button(panel.Transform, "OKButton", LobbyUi.Text(LocaleStringKey.OK), "Yellow", UiStyle.Yellow,
            new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(0, 10), 52f));
        var animator = canvas.GameObject.AddComponent<Animator>();
        // Built for the same PANEL name that the panel object above was given, so the two must
        // stay equal.
        animator.Controller = LobbyAnimations.Dialog(PANEL);
        dialog.m_animator = animator;
        return canvas.GameObject;
    });
}
