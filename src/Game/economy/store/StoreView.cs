using System.Collections;
using System.Numerics;
using Engine;
using Orvane;
using R3;

/// <summary>
/// The pet store: every pet of the catalogue in a scrolling grid, and the applied character with the pet being
/// looked at beside it. The home controller opens and closes it and answers its requests.
/// </summary>
public sealed class StoreView : Behaviour
{
    public const string NAME = "Store";
    public const string PANEL = "Panel";
    public const int COLUMNS = 4;
    private static readonly Vector2 SPACING = new(238, 296);

    private Button? m_cancelButton;
    private Animator? m_animator;
    private RectTransform? m_root;
    private ScrollRect? m_scroll;
    private CharacterFigure? m_figure;
    private readonly List<StoreCellDisplay> m_petCells = new();
    private bool m_isLeaving;

    public Button CancelButton => m_cancelButton!;
    public UIEvent OnCancelButtonClicked => m_cancelButton!.OnClick;
    public IReadOnlyList<StoreCellDisplay> Cells => m_petCells;
    public CharacterFigure Figure => m_figure!;
    public ScrollRect Scroll => m_scroll!;

    protected override void Awake()
    {
        RxEvents.Get<RequestSetPet>().Subscribe(e => m_figure?.SetPet(e.Type)).AddTo(this);
    }

    /// <summary>Creates the cells, once: one per pet the store offers, in catalogue order.</summary>
    public void Initialize()
    {
        if (m_petCells.Count > 0 || m_root is null) return;
        var models = PetCatalogue.StoreModels;
        int rows = (models.Count + COLUMNS - 1) / COLUMNS;
        m_root.SizeDelta = m_root.SizeDelta with { Y = rows * SPACING.Y + 20 };
        for (int i = 0; i < models.Count; i++)
        {
            var position = new Vector2(SPACING.X * (i % COLUMNS + 0.5f) + 6, -SPACING.Y * (i / COLUMNS + 0.5f) - 10);
            var cell = StoreCellDisplay.Build(m_root.Transform, position);
            cell.Initialize(models[i]);
            cell.UpdateCell();
            m_petCells.Add(cell);
        }
    }

    /// <summary>The store comes in, up to date, showing the applied character and pet.</summary>
    public void PerformStore()
    {
        m_isLeaving = false;
        GameObject.SetActive(true);
        m_figure?.SetCharacter(GameManager.I.CharacterType);
        m_figure?.SetPet(GameManager.I.PetType);
        AnimatorExtension.SafePlay(m_animator, nameof(AnimationClip.Animation_Store_In));
        UpdateStore();
    }

    public void UpdateStore()
    {
        if (m_petCells.Count == 0)
        {
            Initialize();
            return;
        }
        foreach (var cell in m_petCells) cell.UpdateCell();
    }

    /// <summary>Plays the leave state, calls <paramref name="callback"/> and hides the store; a second call does nothing.</summary>
    public void Leave(Action? callback)
    {
        if (m_isLeaving) return;
        m_isLeaving = true;
        StartSequence(LeaveSequence(callback));
    }

    private IEnumerator LeaveSequence(Action? callback)
    {
        yield return m_animator.Play(nameof(AnimationClip.Animation_Store_Out), null);
        callback?.Invoke();
        GameObject.SetActive(false);
        m_isLeaving = false;
    }

    private static AnimatorController? s_controller;

    static StoreView() => EngineLoop.Resetting += () => s_controller = null;

    /// <summary>In: the store fades in while the panel rises into place; out: it fades as the panel sinks.</summary>
    private static AnimatorController Controller()
    {
        if (s_controller is not null) return s_controller;
        var c = new AnimatorController(NAME);
        c.BaseLayer.DefaultState = c.AddState(LobbyAnimations.IDLE, 0f);
        const float inSeconds = 0.35f;
        c.AddState(new AnimationClipAsset(nameof(AnimationClip.Animation_Store_In), inSeconds)
            .Add(new AlphaTrack("", (0f, 0f), (inSeconds * 0.6f, 1f)))
            .Add(new ScaleTrack(PANEL, (0f, new Vector3(0.92f, 0.92f, 1f)), (inSeconds * 0.7f, new Vector3(1.02f, 1.02f, 1f)), (inSeconds, Vector3.One))));
        c.AddState(new AnimationClipAsset(nameof(AnimationClip.Animation_Store_Out), LobbyAnimations.OUT_SECONDS)
            .Add(new AlphaTrack("", (0f, 1f), (LobbyAnimations.OUT_SECONDS, 0f)))
            .Add(new ScaleTrack(PANEL, (0f, Vector3.One), (LobbyAnimations.OUT_SECONDS, new Vector3(0.95f, 0.95f, 1f)))));
        s_controller = c;
        return c;
    }

    /// <summary>Builds the store (hidden) on the home canvas.</summary>
    public static StoreView Build(Transform parent)
    {
        var screen = LobbyUi.Screen(parent, NAME);
        var view = screen.GameObject.AddComponent<StoreView>();
        // Catches the pointer over the whole screen, so nothing of the faded selection screen below can be pressed.
        UIBuilder.CreateImage(screen.Transform, "Blocker", new Vector2(0.5f, 0.5f), new Vector2(4000, 4000), Vector2.Zero, Color.Clear).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        view.m_cancelButton = LobbyUi.IconButton(screen.Transform, "Back", "UI/Icon_Back", new Vector2(0f, 1f), new Vector2(120, 120), new Vector2(100, -90), "Red");

        var stage = new Vector2(0.22f, 0.46f);
        LobbyUi.GlowBehind(screen.Transform, stage, new Vector2(640, 640), Vector2.Zero);
        view.m_figure = CharacterFigure.Build(screen.Transform, "Character", stage, 420f, Vector2.Zero);

        var panel = LobbyUi.Panel(screen.Transform, PANEL, new Vector2(0.69f, 0.43f), new Vector2(1030, 820), Vector2.Zero);
        LobbyUi.Heading(panel.Transform, "Heading", LobbyUi.Text(LocaleStringKey.Store), 72f, new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -62));
        view.m_scroll = UIBuilder.CreateScrollView(panel.Transform, "Pets", new Vector2(0.5f, 0.5f), new Vector2(984, 680), new Vector2(0, -52), Color.Clear, 0f);
        LobbyUi.Centred(view.m_scroll);
        view.m_root = view.m_scroll.Content;

        var animator = screen.GameObject.AddComponent<Animator>();
        animator.Controller = Controller();
        view.m_animator = animator;
        screen.GameObject.SetActive(false);
        return view;
    }
}
