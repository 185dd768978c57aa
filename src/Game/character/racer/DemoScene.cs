using System.Numerics;
using Engine;
using Engine.Reactive;
using R3;

/// <summary>
/// One racer, human or bot, on every client. The instance whose view is this client's runs input and
/// motion; the others show the state streamed by the owner. Not connected, every racer is mine.
/// </summary>
public sealed partial class DemoScene : Behaviour, IStreamedRule<RacerStreamState>, IRacerBody
{
    public const string DANCING_ANIMATION = "Animator_Character_Dance";
    public const string SQUAT_ANIMATION = "Squat";

    public const string PARAM_IS_JUMPING = "IsJumping";
    public const string PARAM_IS_STUNNED = "IsStunned";
    public const string PARAM_IS_ATTACKING = "IsAttacking";
    public const string PARAM_IS_IMMUNE = "IsImmune";
    public const string PARAM_IS_DASHING = "IsDashing";
    public const string PARAM_IS_SQUATTING = "IsSquatting";
    public const string PARAM_IS_DODGED = "IsDodged";
    public const string PARAM_VELOCITY = "Velocity";

    // Racers without a network view (local play, tutorial, tests) still need distinct ids for the hit events.
    private const int FIRST_LOCAL_VIEW_ID = 900_000;
    private static int s_nextLocalViewId = FIRST_LOCAL_VIEW_ID;

    private IRacerAnimator m_animator = new RacerAnimatorParameters();
    private ICharacterMover? _controller;
    private readonly RacerMotion m_motion = new();
    private readonly RacerDash m_dash = new();
    private readonly RacerStun m_stun = new();
    private PlayerAttackSettings m_originalAttackSetting = new();
    private string m_playerName = "";
    private PlayerInputController? m_inputController;
    private AttackHitboxController? m_hitboxController;
    private Transform? m_characterTransform;
    private GameObject? m_selfIcon;
    private bool m_actionExecutable;
    private CharacterAnimationEventController? m_animationEventController;
    private DisplayIngameCharacterPart? m_displayCharacter;
    private PlayerType m_playerType = PlayerType.Player;
    private Transform? m_petTarget;
    private MovementType m_movementType = MovementType.Default;
    private readonly ReactiveProperty<CharacterState> m_characterState = new(CharacterState.Normal);
    private bool m_isMotionRunning;
    private SequenceHandle? m_getEggNoticeLoop;
    private SequenceHandle? m_squatSequence;
    private CharacterType m_characterType = CharacterType.Alpace;
    public bool IsGoingRight;
    private PetType m_petType = PetType.None;
    private int m_currentSegment;
    private int m_botModelIndex;
    private bool m_isGameStarted;
    private bool m_isAttackingCoolDown;
    private bool m_isSquating;
    private bool m_isTurningRun;
    private readonly List<KeyValuePair<int, MovementType>> m_movementRecorder = new();
    private Vector3 m_iceStartPos;
    private Tween? m_turningTween;
    private Vector3 m_petOffset;
    private SequenceHandle? m_chargeDashProgressCheckLoop;
    private SequenceHandle? m_resetProgressCheckLoop;
    private SequenceHandle? m_botStartDelay;

    private IRacerNetworkView? m_networkView;
    private int m_localViewId;
    private bool m_hasBackgroundFollow;
    private MatchContext? m_match;

    /// <summary>The egg this racer holds, or none; written by the egg.</summary>
    public ReactiveProperty<IRacerEgg?> OwnedGift { get; private set; } = new(null);

    // ---- template parts (assigned by the template builder before the racer wakes) ----

    /// <summary>The match this racer runs in: the one its template was given, otherwise the process's.</summary>
    public MatchContext Match { get => m_match ?? GameManager.I.Match; set => m_match = value; }

    public IRacerAnimator Animator { get => m_animator; set => m_animator = value ?? new RacerAnimatorParameters(); }
    public PlayerAttackSettings OriginalAttackSetting { get => m_originalAttackSetting; set => m_originalAttackSetting = value ?? new PlayerAttackSettings(); }
    public AttackHitboxController? HitboxController { get => m_hitboxController; set => m_hitboxController = value; }
    public Transform CharacterTransform { get => m_characterTransform ?? Transform; set => m_characterTransform = value; }
    public GameObject? SelfIcon { get => m_selfIcon; set => m_selfIcon = value; }
    public CharacterAnimationEventController? AnimationEventController { get => m_animationEventController; set => m_animationEventController = value; }
    public DisplayIngameCharacterPart? DisplayCharacter { get => m_displayCharacter; set => m_displayCharacter = value; }
    public Transform? PetTarget { get => m_petTarget; set => m_petTarget = value; }

    // ---- read access ----

    public ICharacterMover? Controller => _controller;
    public PlayerMovementSettings MovementSetting => m_motion.Settings;
    public Vector3 Velocity => m_motion.Velocity;
    public string PlayerNickName => m_playerName;
    public PlayerInputController? InputController => m_inputController;
    public bool ActionExecutable => m_actionExecutable;
    public PlayerType PlayerType { get => m_playerType; set => m_playerType = value; }
    public MovementType MovementType => m_movementType;
    public ReadOnlyReactiveProperty<CharacterState> CurrentCharacterState => m_characterState;
    public CharacterState State => m_characterState.Value;
    public SequenceHandle? GetEggNoticeLoop => m_getEggNoticeLoop;
    public CharacterType CharacterType => m_characterType;
    public JumpState JumpState => m_motion.JumpState;
    public PetType PetType => m_petType;
    public int CurrentSegment { get => m_currentSegment; set => m_currentSegment = value; }
    public int BotModelIndex => m_botModelIndex;
    public int BotChargeDashCount => m_dash.BotHitCount;
    public bool IsGameStarted => m_isGameStarted;
    public bool IsDashing => m_dash.IsDashing;
    public bool IsDashCharging => m_dash.IsCharging;
    public bool IsAttackingCoolDown { get => m_isAttackingCoolDown; set => m_isAttackingCoolDown = value; }
    public bool IsSquating => m_isSquating;
    public bool IsTurningRun => m_isTurningRun;
    public int DashCount => m_dash.Count;
    public int DodgeCount => m_stun.DodgeCount;
    public float NormalizedHorizontalSpeed => m_motion.NormalizedHorizontalSpeed;
    public bool IsMotionRunning => m_isMotionRunning;

    public bool IsBot => m_playerType == PlayerType.Bot;
    public bool IsDebugPlayer => m_playerType == PlayerType.DebugPlayer;
    public IRacerNetworkView? NetworkView => m_networkView;
    /// <summary>The network view's id; a racer whose view has none (outside a room) keeps its local id.</summary>
    public int ViewId => m_networkView is { ViewId: > 0 } view ? view.ViewId : m_localViewId;
    public bool NetworkViewIsMine => !Match.IsConnected || (m_networkView?.IsMine ?? true);
    public bool IsPlayerAndMine => m_playerType == PlayerType.Player && NetworkViewIsMine;

    /// <summary>Attached by the network layer when the racer is network-instantiated.</summary>
    public void AttachNetworkView(IRacerNetworkView view) => m_networkView = view;

    // ---- lifecycle ----

    protected override void Awake()
    {
        m_localViewId = s_nextLocalViewId++;
        _controller = GetComponent<ICharacterMover>()
            ?? (GetComponent<CharacterController2D>() is { } mover ? new CharacterControllerMover(mover) : null);
        if (_controller is null) Debug.LogError($"Racer '{GameObject.Name}' has no character mover; it will not move.");
        SetMovementSetting(MovementType.Default);
        DomainEvents.Register<OnPlayerAttacked>(HandlePlayerAttacked);
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Register<OnDashEnergyCharged>(HandleDashEnergyCharged);
    }

    protected override void Start()
    {
        MessageBroker.Publish(new OnCharacterJoin(_controller?.Transform ?? Transform));
        DomainEvents.Raise(new OnPlayerCreated(this));
    }

    protected override void OnDestroy()
    {
        MessageBroker.Publish(new OnCharacterLeave(_controller?.Transform ?? Transform));
        DomainEvents.Unregister<OnPlayerAttacked>(HandlePlayerAttacked);
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Unregister<OnDashEnergyCharged>(HandleDashEnergyCharged);
        StopMotionLoop();
        if (IsPlayerAndMine && m_hasBackgroundFollow) Match.Scene.FollowLocalRacer(this, false);
        // The state and egg holders are not disposed: other components may still read them while they let go.
        DomainEvents.Raise(new OnPlayerDestroyed(this));
    }

    /// <summary>The owner's nickname becomes the display name of the local player's racer.</summary>
    public void OnNetworkInstantiated()
    {
        if (IsPlayerAndMine && m_networkView is not null) m_playerName = m_networkView.OwnerNickname;
    }

    // ---- initialisation ----

    public void InitializeAsPlayer(CharacterType characterType, string name, bool isFacingRight)
    {
        m_actionExecutable = true;
        SetCharacterType(characterType);
        if (m_inputController is null)
        {
            m_inputController = GetComponent<PlayerInputController>() ?? GameObject.AddComponent<PlayerInputController>();
            m_inputController.Initialize(this, m_playerType);
        }
        if (m_playerType == PlayerType.Player)
        {
            m_hasBackgroundFollow = true;
            Match.Scene.FollowLocalRacer(this, true);
        }
        UpdateDirection(isFacingRight, true);
        m_playerName = name;
        if (IsPlayerAndMine)
        {
            m_selfIcon?.SetActive(true);
            // The play scene's own listener is off during the race: the local racer hears the world.
            if (GetComponent<AudioListener>() is null) GameObject.AddComponent<AudioListener>();
            StartProgressCheckLoop();
        }
    }

    public void InitializeAsBot(CharacterType characterType, string name, bool isFacingRight, int behaviourModelIndex)
    {
        SetCharacterType(characterType);
        m_playerType = PlayerType.Bot;
        m_botModelIndex = behaviourModelIndex;
        AttachBotInput();
        UpdateDirection(isFacingRight, true);
        m_playerName = name;
    }

    /// <summary>
    /// The bot brain of the racer's personality (an existing one is reused and given it anew), initialised
    /// with a fresh set of loops.
    /// </summary>
    private void AttachBotInput()
    {
        m_inputController = Match.CreateBotInput(this, m_botModelIndex) ?? m_inputController ?? GetComponent<PlayerInputController>();
        if (m_inputController is null) Debug.LogWarning($"Bot racer '{GameObject.Name}' has no bot brain; it stands still.");
        m_inputController?.Initialize(this, PlayerType.Bot);
    }

    private void SetCharacterType(CharacterType type)
    {
        m_characterType = type;
        if (m_animationEventController is not null) m_animationEventController.CharacterType = type;
        SetCharacterSprite();
    }

    /// <summary>Puts the character model's pictures on the body; a type without a model keeps none.</summary>
    public void SetCharacterSprite() => m_displayCharacter?.Apply(m_characterType, GameObject.Name);

    // ---- race start ----

    private void HandleGameStarted(OnGameStarted e)
    {
        if (IsPlayerAndMine && !Match.IsTutorial)
        {
            var panel = Match.Scene.InputPanel;
            if (panel is null)
            {
                Debug.LogWarning("No input panel: the dash gauge cannot charge, the dash stays ready.");
            }
            else
            {
                m_dash.IsCharging = true;
                panel.ResetDashEnergy();
                panel.StartChargeDashEnergy(() => m_dash.IsCharging = false);
            }
        }
        else if (NetworkViewIsMine && IsBot)
        {
            m_dash.IsCharging = true;
            StartBotDashCoolDown();
        }
        if (NetworkViewIsMine) StartGame();
    }

    public void StartGame()
    {
        Match.Scene.ActivateCharacterCamera(this);
        m_isGameStarted = true;
        if (m_playerType != PlayerType.Player)
        {
            var s = GameSettings.I;
            float delay = RandomRange(s.MinBotStartGameDelay, s.MaxBotStartGameDelay);
            StopSequence(m_botStartDelay);
            m_botStartDelay = After(delay, () =>
            {
                StartMotionLoop();
                m_actionExecutable = true;
            });
        }
        else
        {
            StartMotionLoop();
        }
        if (IsPlayerAndMine) ActivateGetEggNoticeTimer();
    }

    private void StartMotionLoop() => m_isMotionRunning = true;

    private void StopMotionLoop() => m_isMotionRunning = false;

    /// <summary>
    /// Once the race has started, the input controller's intent of this frame drives the racer. A hidden
    /// racer (its object deactivated) gets no update: it neither reads input nor moves. An exception is
    /// logged by the engine and the next frame runs again.
    /// </summary>
    protected override void Update()
    {
        if (m_isMotionRunning) ApplyIntent(m_inputController?.ReadIntent() ?? RacerIntent.None);
    }

    // ---- master client change ----

    /// <summary>Called when the master client changes: the new master takes over the bots.</summary>
    public void OnMasterClientSwitched()
    {
        if (!IsBot || !Match.IsMasterClient) return;
        AttachBotInput();
        if (m_isGameStarted)
        {
            m_actionExecutable = true;
            StartMotionLoop();
        }
    }

    // ---- race end ----

    private void HandlePlayerWon(OnPlayerWon e)
    {
        if (NetworkViewIsMine)
        {
            StopSequence(m_getEggNoticeLoop);
            StopSequence(m_chargeDashProgressCheckLoop);
            StopSequence(m_resetProgressCheckLoop);
            m_getEggNoticeLoop = m_chargeDashProgressCheckLoop = m_resetProgressCheckLoop = null;
            if (IsPlayerAndMine) Match.Scene.InputPanel?.StopChargeDashEnergy();
            if (m_inputController is not null) m_inputController.IsFrozen = true;
        }
        if (e.WinnerId == ViewId)
        {
            m_displayCharacter?.DisplayObject?.SetActive(false);
            m_selfIcon?.SetActive(false);
        }
        else
        {
            ResetAnimator();
            m_animator.Play(DANCING_ANIMATION);
        }
    }

    public void ResetAnimator()
    {
        foreach (var name in new[] { PARAM_IS_JUMPING, PARAM_IS_STUNNED, PARAM_IS_ATTACKING, PARAM_IS_IMMUNE, PARAM_IS_DASHING, PARAM_IS_SQUATTING, PARAM_IS_DODGED })
            m_animator.SetBool(name, false);
        m_animator.SetFloat(PARAM_VELOCITY, 0f);
    }

    // ---- state stream ----

    public RacerStreamState CaptureState() => new(
        CharacterTransform.LocalScale,
        m_hitboxController?.Transform.LocalPosition ?? Vector3.Zero,
        m_playerName,
        (int)m_characterType,
        m_currentSegment,
        (int)m_playerType,
        m_botModelIndex,
        (int)m_motion.JumpState,
        m_isGameStarted,
        m_dash.IsDashing,
        (int)m_characterState.Value,
        (int)m_petType);

    /// <summary>The owner's state on a remote racer; its sprites change when the character type does.</summary>
    public void ApplyState(in RacerStreamState state)
    {
        CharacterTransform.LocalScale = state.CharacterScale;
        if (m_hitboxController is not null) m_hitboxController.Transform.LocalPosition = state.HitboxPosition;
        m_playerName = state.PlayerName;
        if (ReadEnum(state.CharacterType, m_characterType, out var type) && type != m_characterType) SetCharacterType(type);
        m_currentSegment = state.CurrentSegment;
        ReadEnum(state.PlayerType, m_playerType, out m_playerType);
        m_botModelIndex = state.BotModelIndex;
        if (ReadEnum(state.JumpState, m_motion.JumpState, out var jump)) m_motion.JumpState = jump;
        m_isGameStarted = state.IsGameStarted;
        m_dash.IsDashing = state.IsDashing;
        if (ReadEnum(state.CharacterState, m_characterState.Value, out var characterState)) m_characterState.Value = characterState;
        ReadEnum(state.PetType, m_petType, out m_petType);
    }

    /// <summary>An integer that names no member keeps the current value (and is logged), so a bad peer cannot set nonsense.</summary>
    private bool ReadEnum<T>(int raw, T current, out T value) where T : struct, Enum
    {
        var candidate = (T)(object)raw;
        if (Enum.IsDefined(candidate))
        {
            value = candidate;
            return true;
        }
        Debug.LogWarning($"Racer stream of '{GameObject.Name}': {raw} is no {typeof(T).Name}; kept {current}.");
        value = current;
        return false;
    }

    // ---- helpers ----

    private SequenceHandle After(float seconds, Action action) => StartSequence(AfterRoutine(seconds, action));

    private static System.Collections.IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>Uniform between both ends, both included (from the game's one generator, so seeded races repeat).</summary>
    private static float RandomRange(float min, float max) => max <= min ? min : Orvane.RandomHelper.Float(min, max);

    private void SetAnimatorBool(string name, bool value) => m_animator.SetBool(name, value);
}
