using System.Numerics;
using Engine;

/// <summary>
/// A pet trailing its racer. Only the client that created it has the racer and moves it; every client
/// knows the racer's view id, so every client hides the winner's pet.
/// </summary>
public sealed class PetController : Behaviour, IStreamedRule<PetStreamState>
{
    /// <summary>Within this distance on both axes the pet takes its racer's facing.</summary>
    public const float SETTLE_DISTANCE = 0.1f;

    private PetType m_petType = PetType.None;
    private DemoScene? m_target;
    private int m_targetViewId;
    private SpriteRenderer? m_sprite;

    public PetType PetType => m_petType;
    public DemoScene? Target => m_target is { IsDestroyed: false } ? m_target : null;
    public int TargetViewId => m_targetViewId;
    public SpriteRenderer? Sprite { get => m_sprite; set => m_sprite = value; }

    protected override void Awake() => DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);

    protected override void OnDestroy() => DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);

    public void Initialize(PetType type, DemoScene player)
    {
        m_petType = type;
        UpdateSprite();
        SetTarget(player);
    }

    public void SetPetType(PetType type) => m_petType = type;

    /// <summary>The first pet model of this type gives the picture; a type without one shows none (and says so).</summary>
    public void UpdateSprite()
    {
        if (m_sprite is null) return;
        var model = PetModelSettings.I.GetModelByType(m_petType);
        if (model is null && m_petType != PetType.None)
            Debug.LogWarning($"No pet model for {m_petType}; the pet is shown without its picture.");
        m_sprite.Sprite = model is null || string.IsNullOrEmpty(model.Sprite) ? null : Resources.Load<Sprite>(model.Sprite);
    }

    public void SetTarget(DemoScene player)
    {
        m_target = player;
        SetDirection(player.IsGoingRight);
        m_targetViewId = player.ViewId;
    }

    public void SetDirection(bool isGoingRight) => SetFacing(isGoingRight ? -1f : 1f);

    private void SetFacing(float scaleX)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scaleX, s.Y, s.Z);
    }

    /// <summary>
    /// The aim on a grid of tenths, always at depth 0. Rounded as the decimal the float reads as, so that
    /// a value written 0.35 is a half (and goes to the even 0.4) although its binary form is a shade less.
    /// </summary>
    public static Vector3 GetPosition(Vector3 postion) => new(RoundToTenth(postion.X), RoundToTenth(postion.Y), 0f);

    private static float RoundToTenth(float value) =>
        !float.IsFinite(value) ? 0f
        : MathF.Abs(value) > 1e9f ? value
        : (float)Math.Round((decimal)value, 1, MidpointRounding.ToEven);

    protected override void Update()
    {
        var target = Target;
        if (target?.PetTarget is null) return;
        var aim = GetPosition(target.PetTarget.Position);
        var pos = Transform.Position;
        var d = aim - pos;
        Transform.Position = pos + d * GameSettings.I.PetFollowSpeed * Time.DeltaTime;

        if (MathF.Abs(d.X) >= SETTLE_DISTANCE || MathF.Abs(d.Y) >= SETTLE_DISTANCE || target.IsTurningRun)
            SetFacing(d.X > 0f ? -1f : 1f);
        else
            SetFacing(target.IsGoingRight ? -1f : 1f);
    }

    public void HandlePlayerWon(OnPlayerWon e)
    {
        if (e.WinnerId == m_targetViewId) GameObject.SetActive(false);
    }

    public PetStreamState CaptureState() => new(Transform.LocalScale.X, (int)m_petType, m_targetViewId);

    public void ApplyState(in PetStreamState state)
    {
        SetFacing(state.Facing < 0f ? -1f : 1f);
        if (Enum.IsDefined((PetType)state.PetType)) m_petType = (PetType)state.PetType;
        else Debug.LogWarning($"Pet stream: {state.PetType} is no PetType; kept {m_petType}.");
        UpdateSprite();
        m_targetViewId = state.TargetViewId;
    }
}
