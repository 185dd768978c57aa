/*
 * Shows a pet that trails a target transform. The template builds an object with a sprite child,
 * Awake finds that renderer, and Initialize then picks the picture, places the pet on the player
 * and sets the target. From there Update moves it a share of the remaining way each frame.
 */
using System.Numerics;
using Engine;

/// <summary>The winner's pet on the ending stage: eases toward its target and settles on a 0.1 grid.</summary>
public sealed class PetEndingPerformDisplay : Behaviour
{
    private PetType m_petType;
    private SpriteRenderer? m_sprite;
    private Transform? m_target;

    public PetType PetType => m_petType;

    protected override void Awake() => m_sprite = GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public void Initialize(PetType type, Transform player, bool isFacingRight)
    {
        m_petType = type;
        UpdateSprite();
        Transform.Position = player.Position;
        var s = Transform.LocalScale;
        // A negative X scale mirrors the picture for facing right; taking the absolute value first
        // keeps a repeated call from flipping it back.
        Transform.LocalScale = new Vector3(isFacingRight ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        SetTarget(player);
    }

    public void UpdateSprite()
    {
        // Type None leaves the current picture in place, whereas a type without a model clears it.
        if (m_petType == PetType.None || m_sprite is null) return;
        var model = PetModelSettings.I.GetModelByType(m_petType);
        m_sprite.Sprite = model is null ? null : Sprites.Get(model.Sprite);
    }

    public void SetTarget(Transform player) => m_target = player;

    /// <summary>
    /// Rounds X and Y to one decimal and drops Z: 2.34 becomes 2.3, and the tie 0.25 goes to 0.2.
    /// </summary>
    public static Vector3 GetPosition(Vector3 position) =>
        new(MathF.Round(position.X, 1, MidpointRounding.ToEven), MathF.Round(position.Y, 1, MidpointRounding.ToEven), 0f);

    protected override void Update()
    {
        // The target can be destroyed while the reference is still held; the pet then stays where
        // it is.
        if (m_target is null || !EngineObject.IsAlive(m_target)) return;
        var aim = GetPosition(m_target.Position);
        // With a follow speed of 5 and a 0.02 s frame, a gap of 1 shrinks to 0.9.
        Transform.Position += (aim - Transform.Position) * GameSettings.I.PetFollowSpeed * Time.DeltaTime;
    }

    /// <summary>The ending pet: one sprite on the ending stage's pet target.</summary>
    public static Template CreateTemplate() => new(ResourceManager.TEMPLATE_PATH + nameof(ResourceManager.Template.Ending_FollowPet), () =>
    {
        var go = new GameObject(nameof(ResourceManager.Template.Ending_FollowPet));
        var sprite = new GameObject("Sprite", go.Transform).AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 20;
        go.AddComponent<PetEndingPerformDisplay>();
        return go;
    });
}
