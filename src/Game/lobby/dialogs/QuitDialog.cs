/*
 * Asks the player to confirm leaving the game. Open builds the whole dialog in code, wires both
 * buttons and returns the component. From then on a click or the Escape key polled in Update leads
 * to Cancel, which removes the canvas, while the other button leads to Quit, which ends the
 * application.
 */
using System.Numerics;
using Engine;

/// <summary>
/// "Quit Yolk Rush?" over the home screen, asked when the player presses Escape on the title: Quit closes the
/// game the clean way (everything saved, the room left), Cancel or Escape goes back.
/// </summary>
public sealed class QuitDialog : Behaviour
{
    public const string NAME = "QuitDialog";
    public const int SORTING_ORDER = 350;

    private Button? m_quit;
    private Button? m_cancel;

    /// <summary>
    /// Filled in by Open, so both button properties are non-null only on a dialog created there.
    /// </summary>
    public Button QuitButton => m_quit!;
    public Button CancelButton => m_cancel!;

    /// <summary>
    /// Searches the scene on each read, so there is no flag to keep in step; Open itself does not
    /// check it.
    /// </summary>
    public static bool IsOpen => GameObject.FindObjectOfType<QuitDialog>() is not null;

    public static QuitDialog Open()
    {
        var canvas = UIBuilder.CreateCanvas("Quit Canvas", SORTING_ORDER);
        var root = LobbyUi.Screen(canvas.Transform, NAME);
        LobbyUi.Shade(root.Transform);
        var panel = LobbyUi.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(960, 460), Vector2.Zero);
        LobbyUi.Label(panel.Transform, "Question", LobbyUi.Text(LocaleStringKey.QuitQuestion), 60f, new Vector2(0.5f, 0.68f), new Vector2(860, 140), Vector2.Zero);
        var dialog = canvas.GameObject.AddComponent<QuitDialog>();
        // Both buttons share one anchor and sit 200 to either side; at 340 wide, that leaves a gap
        // of 60 between them.
        dialog.m_cancel = LobbyUi.Button(panel.Transform, "Cancel", LobbyUi.Text(LocaleStringKey.Cancel), "Yellow", UiStyle.Yellow, new Vector2(0.5f, 0.25f),
            new Vector2(340, 120), new Vector2(-200, 0), 52f);
        dialog.m_quit = LobbyUi.Button(panel.Transform, "Quit", LobbyUi.Text(LocaleStringKey.Quit), "Red", UiStyle.Rose, new Vector2(0.5f, 0.25f),
            new Vector2(340, 120), new Vector2(200, 0), 52f);
        dialog.m_cancel.OnClick.AddListener(dialog.Cancel);
        dialog.m_quit.OnClick.AddListener(dialog.Quit);
        GameManager.I.PlaySound(Sound.UIButton);
        return dialog;
    }

    protected override void Update()
    {
        if (EscapeKey.TryTake()) Cancel();
    }

    public void Cancel()
    {
        // A click and Escape can both arrive before the removal takes effect; the second must not
        // repeat the sound.
        if (IsDestroyPending) return;
        GameManager.I.PlaySound(Sound.UIButton);
        GameObject.Destroy(GameObject);
    }

    public void Quit()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        Application.Quit();
    }
}
