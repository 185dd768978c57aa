/*
 * Turns button presses into observable events and keeps the punch cool-down and dash energy as
 * plain fields, so the logic also runs with no widgets bound. Presses enter through the Press
 * methods and leave through the subjects. Two sequences change the fields over time: one counts
 * the cool-down down, the other fills the dash gauge step by step, and ChargeDashEnergy adds to
 * the same energy at once. LateUpdate copies the fields to the bound widgets. Missing scene parts
 * are created when their properties are first read.
 */
using System.Collections;
using Engine;
using R3;

/// <summary>
/// The input panel of the play scene: the joystick, the attack, jump and dash buttons, the punch
/// cool-down fill and the dash gauge. Widgets feed the button presses in and read the fills out.
/// </summary>
public sealed class InputUIController : Behaviour
{
    public const string DASH_READY_ANIMATION = "Animation_Dash_Ready";
    public const string DASH_GLOW_ANIMATION = "Animation_CDGlow";
    /// <summary>The punch cool-down counts down in steps of this many milliseconds.</summary>
    public const int COOLDOWN_STEP_MS = 10;

    private IJoystickReading? m_joyStick;
    private readonly Subject<Unit> m_attackButton = new();
    private readonly Subject<Unit> m_jumpButton = new();
    private readonly Subject<Unit> m_dashButton = new();
    private float m_attackCoolDownImage;
    private float m_dashChargeImage;
    private GameObject? m_dashReadyGroup;
    private IRacerAnimator m_dashReadyAnimation = new RacerAnimatorParameters();
    private IRacerAnimator m_dashButtonAnimation = new RacerAnimatorParameters();
    private GameObject? m_inputButtonGroup;
    private GameObject? m_dashButtonObject;
    private GameObject? m_joystickObject;
    private SequenceHandle? m_attackTimer;
    /// <summary>
    /// Non-null exactly while a cool-down is pending; it restores the button and runs the caller's
    /// callback once.
    /// </summary>
    private Action? m_attackTimerEnd;
    private SequenceHandle? m_dashChargeSequence;
    /// <summary>
    /// Survives StopChargeDashEnergy, so a direct charge that fills the gauge still reports to the
    /// last caller of StartChargeDashEnergy.
    /// </summary>
    private Action? m_dashChargeCallback;
    private float m_dashEnergy;
    private float m_addDashEnergy;
    private bool m_attackButtonInteractable = true;
    private Button? m_attackButtonWidget;
    private Button? m_jumpButtonWidget;
    private Button? m_dashButtonWidget;
    private Image? m_attackCoolDownImageWidget;
    private Image? m_dashChargeImageWidget;

    public IJoystickReading? Joystick { get => m_joyStick; set => m_joyStick = value; }
    public Observable<Unit> AttackPressed => m_attackButton;
    public Observable<Unit> JumpPressed => m_jumpButton;
    public Observable<Unit> DashPressed => m_dashButton;
    public GameObject InputButtonGroup { get => m_inputButtonGroup ??= CreatePart("InputButtonGroup", Transform); set => m_inputButtonGroup = value; }
    public GameObject DashButtonObject { get => m_dashButtonObject ??= CreatePart("DashButton", InputButtonGroup.Transform); set => m_dashButtonObject = value; }
    public GameObject DashReadyGroup { get => m_dashReadyGroup ??= CreateHiddenPart("DashReady", DashButtonObject.Transform); set => m_dashReadyGroup = value; }
    public GameObject? JoystickObject { get => m_joystickObject; set => m_joystickObject = value; }
    public IRacerAnimator DashReadyAnimation { get => m_dashReadyAnimation; set => m_dashReadyAnimation = value; }
    public IRacerAnimator DashButtonAnimation { get => m_dashButtonAnimation; set => m_dashButtonAnimation = value; }

    public float AttackCoolDownFill => m_attackCoolDownImage;
    public bool AttackButtonInteractable => m_attackButtonInteractable;
    public float DashChargeFill => m_dashChargeImage;
    public float DashEnergy => m_dashEnergy;
    /// <summary>
    /// A request that Update hands to ChargeDashEnergy on its next run; setting it twice before
    /// then keeps only the last value.
    /// </summary>
    public float AddDashEnergy { get => m_addDashEnergy; set => m_addDashEnergy = value; }
    public bool IsDashReadyShown => DashReadyGroup.ActiveSelf;
    public bool IsCharging => m_dashChargeSequence?.IsRunning ?? false;

    // ---- widgets ----

    /// <summary>Connects the on-screen widgets: buttons act on the finger going down, images show the fills.</summary>
    public void BindWidgets(Button? attack, Button? jump, Button? dash, Image? attackCoolDown, Image? dashCharge)
    {
        m_attackButtonWidget = attack;
        m_jumpButtonWidget = jump;
        m_dashButtonWidget = dash;
        m_attackCoolDownImageWidget = attackCoolDown;
        m_dashChargeImageWidget = dashCharge;
        attack?.OnPointerDown.AddListener(PressAttack);
        jump?.OnPointerDown.AddListener(PressJump);
        dash?.OnPointerDown.AddListener(PressDash);
        if (dash is not null) m_dashButtonObject ??= dash.GameObject;
        PushWidgets();
    }

    /// <summary>The controls as they stand on the screen (pixels): the stick's ring and the buttons that are shown.</summary>
    public IEnumerable<RectF> ScreenRects()
    {
        // Both rules apply: the stick's object must be active in the hierarchy, and the stick must
        // be a FloatingJoystick with a background ring.
        if (m_joystickObject is { ActiveInHierarchy: true } && m_joyStick is FloatingJoystick { Background: { } ring }) yield return ring.ScreenRect;
        foreach (var button in new[] { m_attackButtonWidget, m_jumpButtonWidget, m_dashButtonWidget })
            if (button is { GameObject.ActiveInHierarchy: true } && button.GetComponent<RectTransform>() is { } rect) yield return rect.ScreenRect;
    }

    public Button? AttackButton => m_attackButtonWidget;
    public Button? JumpButton => m_jumpButtonWidget;
    public Button? DashButton => m_dashButtonWidget;

    private void PushWidgets()
    {
        if (m_attackButtonWidget is not null) m_attackButtonWidget.Interactable = m_attackButtonInteractable;
        if (m_attackCoolDownImageWidget is not null) m_attackCoolDownImageWidget.FillAmount = m_attackCoolDownImage;
        // Energy may overshoot the full value, so the fill is limited only here: with a full value
        // of 100, 98 + 5 gives 1.03, shown as 1.
        if (m_dashChargeImageWidget is not null) m_dashChargeImageWidget.FillAmount = Math.Clamp(m_dashChargeImage, 0f, 1f);
    }

    protected override void LateUpdate() => PushWidgets();

    // ---- buttons (pointer-down) ----

    public void PressAttack()
    {
        // The check is repeated here because the method is public and can be called without the
        // widget; jump and dash have no such gate.
        if (m_attackButtonInteractable) m_attackButton.OnNext(Unit.Default);
    }

    public void PressJump() => m_jumpButton.OnNext(Unit.Default);

    public void PressDash() => m_dashButton.OnNext(Unit.Default);

    protected override void Awake()
    {
        // Read for its side effect: the getter creates the hidden ready group, and the dash button
        // and button group above it if they are missing.
        _ = DashReadyGroup;
    }

    /// <summary>
    /// Drops any charge requested before the panel started.
    /// </summary>
    protected override void Start() => m_addDashEnergy = 0f;

    protected override void Update()
    {
        if (m_addDashEnergy > 0f)
        {
            ChargeDashEnergy(m_addDashEnergy);
            // Cleared whatever ChargeDashEnergy returns, so a request refused while the buttons
            // are hidden is not retried.
            m_addDashEnergy = 0f;
        }
    }

    protected override void OnDestroy()
    {
        // Ending the cool-down first lets its callback run, so the caller is not left waiting, and
        // it runs before the subjects are disposed.
        EndAttackCoolDownNow();
        m_attackButton.Dispose();
        m_jumpButton.Dispose();
        m_dashButton.Dispose();
    }

    // ---- punch cool-down ----

    public void SetAttackButtonCoolDown(float duration, Action callback)
    {
        // A cool-down still running is finished first, callback included, so each call's callback
        // runs before the next cool-down starts.
        EndAttackCoolDownNow();
        m_attackButtonInteractable = false;
        SetAttackButtonCoolDownImage(1f);
        // The fields are cleared before the callback runs, so a callback that starts a new
        // cool-down finds none pending and does not end this one again.
        m_attackTimerEnd = () =>
        {
            m_attackTimer = null;
            m_attackTimerEnd = null;
            m_attackButtonInteractable = true;
            SetAttackButtonCoolDownImage(0f);
            callback();
        };
        m_attackTimer = StartSequence(AttackCoolDownRoutine(duration));
    }

    /// <summary>
    /// Measures against a fixed end time rather than summing frames, so uneven frames add no drift.
    /// For 0.5 s with 0.377 s left, 37.7 steps round up to 38, giving 380 ms and a fill of 0.76.
    /// </summary>
    private IEnumerator AttackCoolDownRoutine(float duration)
    {
        int totalMs = Math.Max(0, (int)MathF.Round(duration * 1000f));
        double end = Time.CurrentTimeAsDouble + duration;
        int shown = totalMs;
        while (true)
        {
            double left = end - Time.CurrentTimeAsDouble;
            // Whole steps left, rounded up so that the display reaches 0 exactly when the time is over.
            int remainingMs = left <= 1e-6 ? 0 : (int)Math.Ceiling(left * 1000.0 / COOLDOWN_STEP_MS - 1e-6) * COOLDOWN_STEP_MS;
            // Rounding up can exceed a duration that is not a whole number of steps: 5 ms would
            // become 10, a fill of 2.
            remainingMs = Math.Min(remainingMs, totalMs);
            if (remainingMs != shown)
            {
                shown = remainingMs;
                SetAttackButtonCoolDownImage(totalMs == 0 ? 0f : remainingMs / (duration * 1000f));
            }
            if (remainingMs <= 0) break;
            yield return null;
        }
        m_attackTimerEnd?.Invoke();
    }

    /// <summary>
    /// Stops the routine before running the end action, so the routine cannot reach that action as
    /// well. Does nothing when no cool-down is pending.
    /// </summary>
    private void EndAttackCoolDownNow()
    {
        if (m_attackTimerEnd is null) return;
        StopSequence(m_attackTimer);
        m_attackTimerEnd();
    }

    public void SetAttackButtonCoolDownImage(float fillAmount) => m_attackCoolDownImage = fillAmount;

    /// <summary>
    /// Hides the controls but not the panel's own object. While the group is inactive,
    /// ChargeDashEnergy refuses energy.
    /// </summary>
    public void SetInputButtonActive(bool active)
    {
        if (m_joyStick is Component stick) stick.GameObject.SetActive(active);
        m_joystickObject?.SetActive(active);
        InputButtonGroup.SetActive(active);
    }

    // ---- dash gauge ----

    public void ResetDashEnergy()
    {
        m_dashEnergy = 0f;
        DashReadyGroup.SetActive(false);
        m_dashChargeImage = 0f;
    }

    /// <summary>
    /// Does nothing when the gauge is already full, and the callback is then neither stored nor
    /// called. Otherwise any running charge is stopped first, so two routines never add energy
    /// together.
    /// </summary>
    public void StartChargeDashEnergy(Action callback)
    {
        if (m_dashEnergy >= GameSettings.I.FullDashEnergy) return;
        m_dashChargeCallback = callback;
        StopChargeDashEnergy();
        m_dashChargeSequence = StartSequence(SlowChargeRoutine());
    }

    public void StopChargeDashEnergy()
    {
        StopSequence(m_dashChargeSequence);
        m_dashChargeSequence = null;
    }

    private IEnumerator SlowChargeRoutine()
    {
        var g = GameSettings.I;
        while (m_dashEnergy < g.FullDashEnergy)
        {
            // The first increment comes before any wait: with a full value of 100 and steps of 10,
            // ten increments need only nine waits.
            m_dashEnergy += g.DashEnergyIncrement;
            m_dashChargeImage = m_dashEnergy / g.FullDashEnergy;
            if (m_dashEnergy < g.FullDashEnergy)
            {
                yield return Wait.Seconds(g.UpdateDashEnergyDuration);
                continue;
            }
            // Cleared before the callback, so IsCharging is already false there and the callback
            // can start a new charge without stopping this routine midway.
            m_dashChargeSequence = null;
            PlayDashReadyAnimation();
            m_dashChargeCallback?.Invoke();
            yield break;
        }
    }

    /// <summary>
    /// Adds energy at once and returns whether it was taken. Hidden buttons refuse it silently; a
    /// full gauge also refuses it, but only after the glow and sound have played.
    /// </summary>
    public bool ChargeDashEnergy(float value)
    {
        if (!InputButtonGroup.ActiveInHierarchy) return false;
        m_dashButtonAnimation.Play(DASH_GLOW_ANIMATION);
        GameManager.I.Match.Scene.PlaySound(Sound.DashCharge);
        var g = GameSettings.I;
        if (m_dashEnergy >= g.FullDashEnergy) return false;

        m_dashEnergy += value;
        m_dashChargeImage = m_dashEnergy / g.FullDashEnergy;
        var text = new GameObject("ChargeDashTextDisplay", DashButtonObject.Transform).AddComponent<ChargeDashTextDisplay>();
        text.Initialize(value);

        if (m_dashEnergy >= g.FullDashEnergy)
        {
            PlayDashReadyAnimation();
            m_dashChargeCallback?.Invoke();
            // The gauge is full, so the slow charge has nothing left to add; stopping it also
            // makes IsCharging false.
            StopChargeDashEnergy();
        }
        return true;
    }

    public void PlayDashReadyAnimation()
    {
        GameManager.I.Match.Scene.PlaySound(Sound.DashFull);
        DashReadyGroup.SetActive(true);
        m_dashReadyAnimation.Play(DASH_READY_ANIMATION);
    }

    private static GameObject CreatePart(string name, Transform parent) => new GameObject(name, parent);

    private static GameObject CreateHiddenPart(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        // Deactivated at once, so a ready group made on demand does not show before the gauge is
        // full.
        go.SetActive(false);
        return go;
    }
}
