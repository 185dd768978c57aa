using System.Numerics;
using Engine;

/// <summary>
/// The pause panel of a race, opened with Escape (or a gamepad's Start), the pause button in the corner,
/// or when the window loses focus: resume, the options, or leave the race. In local play and the
/// tutorial the race stands still meanwhile; in a networked race it goes on for the others, the player's
/// own racer just stops, and leaving the race leaves the room. Once a winner is announced there is
/// nothing left to pause.
/// </summary>
public sealed class PauseController : Behaviour
{
    public const string PAUSE_BUTTON = "PauseButton";
    /// <summary>Over the race's panels and notices.</summary>
    public const int SORTING_ORDER = 300;

    private const float PANEL_HEIGHT = 650f;
    private const float PANEL_HEIGHT_ONLINE = 730f;

    private GameObject? m_panel;
    private RectTransform? m_panelRect;
    private Text? m_onlineNote;
    private Button? m_pauseButton;
    private OptionsView? m_options;
    private bool m_isOpen;
    private bool m_raceOver;
    private bool m_timeStopped;
    private float m_timeScaleBefore = 1f;

    public MatchContext Match { get; set; } = GameManager.I.Match;
    public bool IsOpen => m_isOpen;
    public GameObject? Panel => m_panel;
    public Button? PauseButton => m_pauseButton;
    public OptionsView? Options => m_options;
    /// <summary>Local play and the tutorial stop while paused; a networked race cannot.</summary>
    public bool StopsTheRace => Match.IsLocalPlayOrTutorial;

    protected override void Awake() => DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        Release();
    }

    public void HandlePlayerWon(OnPlayerWon e)
    {
        m_raceOver = true;
        m_pauseButton?.GameObject.SetActive(false);
        m_options?.Close();
        Close();
    }

    protected override void LateUpdate()
    {
        if (m_raceOver || m_options is not null || OptionsView.IsOpen) return;
        if (!EscapeKey.TryTake()) return;
        if (m_isOpen) Resume();
        else Open();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Open();
    }

    public void Open()
    {
        if (m_isOpen || m_raceOver) return;
        m_isOpen = true;
        Match.PlayerControlsHeld = true;
        if (StopsTheRace && !m_timeStopped)
        {
            m_timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
            m_timeStopped = true;
        }
        // Online, a line under the buttons says the race goes on; the panel grows to hold it.
        if (m_onlineNote is not null) m_onlineNote.Transform.Parent!.GameObject.SetActive(!StopsTheRace);
        if (m_panelRect is not null) m_panelRect.SizeDelta = new Vector2(m_panelRect.SizeDelta.X, StopsTheRace ? PANEL_HEIGHT : PANEL_HEIGHT_ONLINE);
        if (m_panel is null) return;
        m_panel.SetActive(true);
        m_panel.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        Tweens.Scale(this, m_panel.Transform, Vector3.One, 0.25f, Ease.OutBack).SetUnscaled();
        GameManager.I.PlaySound(Sound.UIButton);
    }

    public void Resume()
    {
        if (!m_isOpen) return;
        GameManager.I.PlaySound(Sound.UIButton);
        Close();
    }

    public void OpenOptions()
    {
        if (!m_isOpen || m_options is not null) return;
        m_options = OptionsView.Open(() => m_options = null);
    }

    /// <summary>Out of the race to the home screen; in a networked race out of the room too (the others race on).</summary>
    public void LeaveRace()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        m_options?.Close();
        Close();
        m_raceOver = true;
        if (Match.IsTutorial) DomainEvents.Raise(new TutorialProgressLogEvent(TutorialProgress.TutorialLeave));
        if (Match.Room.InRoom) Match.Room.LeaveRoom();
        RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.HomeSceneName });
    }

    private void Close()
    {
        m_isOpen = false;
        m_panel?.SetActive(false);
        Release();
    }

    /// <summary>The race runs and the racer reads its controls again.</summary>
    private void Release()
    {
        Match.PlayerControlsHeld = false;
        if (!m_timeStopped) return;
        m_timeStopped = false;
        Time.TimeScale = m_timeScaleBefore;
    }

    /// <summary>The corner's pause button on the race's canvas, and the panel on a canvas of its own above the race.</summary>
    public static PauseController Build(Transform playCanvas, MatchContext match)
    {
        var canvas = UIBuilder.CreateCanvas("Pause Canvas", SORTING_ORDER);
        var root = LobbyUi.Screen(canvas.Transform, "Pause");
        LobbyUi.Shade(root.Transform);
        var panel = LobbyUi.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(820, PANEL_HEIGHT), Vector2.Zero);
        panel.GameObject.AddComponent<FitInsideCanvas>();
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        LobbyUi.Heading(p, "Heading", LobbyUi.Text(LocaleStringKey.Paused), 96f, top, new Vector2(760, 140), new Vector2(0, -100));
        var resume = LobbyUi.Button(p, "Resume", LobbyUi.Text(LocaleStringKey.Resume), "Yellow", UiStyle.Yellow, top, new Vector2(560, 130), new Vector2(0, -260), 60f);
        var options = LobbyUi.Button(p, "Options", LobbyUi.Text(LocaleStringKey.Options), "Blue", UiStyle.Teal, top, new Vector2(560, 110), new Vector2(0, -405), 52f);
        var leave = LobbyUi.Button(p, "Leave", LobbyUi.Text(LocaleStringKey.LeaveRace), "Red", UiStyle.Rose, top, new Vector2(560, 110), new Vector2(0, -540), 52f);
        var note = LobbyUi.Label(p, "OnlineNote", LobbyUi.Text(LocaleStringKey.LeaveRaceOnline), 36f, top, new Vector2(720, 70), new Vector2(0, -640));

        var controller = canvas.GameObject.AddComponent<PauseController>();
        controller.Match = match;
        controller.m_panel = root.GameObject;
        controller.m_panelRect = panel.RectTransform;
        controller.m_onlineNote = note;
        resume.OnClick.AddListener(controller.Resume);
        options.OnClick.AddListener(controller.OpenOptions);
        leave.OnClick.AddListener(controller.LeaveRace);
        root.GameObject.SetActive(false);

        var pause = LobbyUi.IconButton(playCanvas, PAUSE_BUTTON, "UI/Icon_Pause", new Vector2(0f, 1f), new Vector2(110, 110), new Vector2(90, -80));
        pause.OnClick.AddListener(controller.Open);
        controller.m_pauseButton = pause;
        return controller;
    }
}
