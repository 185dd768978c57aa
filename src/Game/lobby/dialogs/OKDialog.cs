/*
 * Shows a message over the screen with a single button. CreateTemplate builds the hierarchy and
 * hands the text, panel and button to the component, and the other methods work on those
 * references. The button is stored as the base class's cancel button, so OnCloseClicked listens
 * through the inherited click event. This class attaches nothing to the button itself: closing
 * goes through Leave, which is a separate call.
 */
using System.Numerics;
using Engine;

/// <summary>A message with one button; leaving shrinks it away and removes it.</summary>
public sealed class OKDialog : BaseDialog
{
    public const float LEAVE_SECONDS = 0.2f;
    public const string TEMPLATE_NAME = ResourceManager.UI_TEMPLATE_PATH + nameof(ResourceManager.Template.UI_OKDialog);

    private Text? m_message;
    private Transform? m_panel;
    private bool m_leaving;

    public string Message => m_message?.Value ?? "";

    public void SetMessage(string message)
    {
        if (m_message is not null) m_message.Value = message;
    }

    /// <summary>
    /// Listeners add up over repeated calls; while no cancel button is set, the action is dropped
    /// silently.
    /// </summary>
    public void OnCloseClicked(Action action) => OnCancelButtonClicked?.AddListener(action);

    public void Leave()
    {
        if (m_leaving) return;
        // Set before the tween starts, so a second call during the 0.2 seconds cannot start
        // another shrink or removal.
        m_leaving = true;
        if (m_panel is null) { GameObject.Destroy(GameObject); return; }
        Tweens.Scale(this, m_panel, new Vector3(0.01f, 0.01f, 1f), LEAVE_SECONDS, Ease.InBack)
            .OnComplete(() => GameObject.Destroy(GameObject));
    }

    /// <summary>The dialog's template: a shaded screen over everything with a panel, the message and an OK button.</summary>
    public static Template CreateTemplate() => new(TEMPLATE_NAME, () =>
    {
        // 100 lies above the room code dialog's 80 and the info banner's 90, but below the quit
        // dialog's 350.
        var canvas = UIBuilder.CreateCanvas("OKDialog", sortingOrder: 100);
        UIBuilder.CreateImage(canvas.Transform, "Shade", new Vector2(0.5f, 0.5f), new Vector2(4000, 4000), Vector2.Zero, UiStyle.Shade);
        var panel = UiStyle.Panel(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1000, 520), Vector2.Zero);
        var messageRect = UIBuilder.CreateRect(panel.Transform, "Message", new Vector2(0.5f, 0.62f), new Vector2(860, 260), Vector2.Zero);
        var message = UIBuilder.CreateText(messageRect.Transform, "Text", "", 52f, UiStyle.Brown);
        message.RichText = false;
        var ok = UiStyle.Button(panel.Transform, "OKButton", LobbyUi.Text(LocaleStringKey.OK), "Yellow", UiStyle.Yellow, new Vector2(0.5f, 0.18f), new Vector2(360, 120), Vector2.Zero);
        var dialog = canvas.GameObject.AddComponent<OKDialog>();
        // Without the text SetMessage does nothing, and without the panel Leave removes the dialog
        // at once, unanimated.
        dialog.m_message = message;
        dialog.m_panel = panel.Transform;
        dialog.SetCancelButton(ok);
        return canvas.GameObject;
    });
}
