/*
 * Builds the title screen in code and exposes its buttons and texts to the code that drives it.
 * Build creates the root, attaches this behaviour, fills its fields and returns the screen hidden,
 * so the caller has to activate it and subscribe to the click events. The view handles no clicks
 * itself.
 */
using System.Numerics;
using Engine;

/// <summary>The title screen: the logo, Play, the credits, the connection line and the version.</summary>
public sealed class HomeView : Behaviour
{
    private Button? m_playButton;
    private Button? m_creditButton;
    private Text? m_infoText;
    private Text? m_versionText;
    private Button? m_optionsButton;

    /// <summary>
    /// The fields are filled by Build, not by a constructor. The null-forgiving mark checks
    /// nothing, so on a view made another way these would return null and the click events below
    /// would throw.
    /// </summary>
    public Button PlayButton => m_playButton!;
    public Button CreditButton => m_creditButton!;
    public Button OptionsButton => m_optionsButton!;
    public UIEvent OnPlayButtonClicked => m_playButton!.OnClick;
    public UIEvent OnCreditButtonClicked => m_creditButton!.OnClick;
    /// <summary>
    /// Before the label exists, reading gives an empty string and writing is ignored.
    /// </summary>
    public string InfoText { get => m_infoText?.Value ?? ""; set { if (m_infoText is not null) m_infoText.Value = value; } }
    public string VersionText => m_versionText?.Value ?? "";

    public static HomeView Build(Transform parent, string name)
    {
        var root = LobbyUi.Screen(parent, name);
        var view = root.GameObject.AddComponent<HomeView>();
        UiStyle.Title(root.Transform, new Vector2(0.5f, 0.68f), Vector2.Zero);
        view.m_playButton = LobbyUi.Button(root.Transform, "Play", LobbyUi.Text(LocaleStringKey.Play), "Yellow", UiStyle.Yellow,
            new Vector2(0.5f, 0.34f), new Vector2(620, 160), Vector2.Zero, 72f);
        view.m_creditButton = LobbyUi.Button(root.Transform, "Credits", LobbyUi.Text(LocaleStringKey.Credits), "Blue", UiStyle.Teal,
            new Vector2(0.5f, 0.17f), new Vector2(380, 100), Vector2.Zero, 44f);
        // Starts empty; its content comes later through InfoText.
        view.m_infoText = LobbyUi.Label(root.Transform, "Info", "", 34f, new Vector2(0f, 0f), new Vector2(1100, 60), new Vector2(640, 50), Color.White, TextAnchor.MiddleLeft);
        view.m_infoText.OutlineColor = UiStyle.Brown;
        view.m_infoText.OutlineWidth = 4f;
        // Anchored to the right edge, so the negative x offset moves the label back into the
        // screen.
        view.m_versionText = LobbyUi.Label(root.Transform, "Version", "", 34f, new Vector2(1f, 0f), new Vector2(400, 60), new Vector2(-230, 50), Color.White, TextAnchor.MiddleRight);
        view.m_versionText.OutlineColor = UiStyle.Brown;
        view.m_versionText.OutlineWidth = 4f;
        view.m_versionText.Value = "Ver " + Application.Version;
        view.m_optionsButton = OptionsView.AddButton(root.Transform, new Vector2(1f, 1f), new Vector2(-100, -90));
        // Hidden once complete, because HomeEscape recognises the current screen by
        // ActiveInHierarchy and a view that was only built must not count as shown.
        root.GameObject.SetActive(false);
        return view;
    }
}
