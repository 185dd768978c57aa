using System.Numerics;
using Engine;

/// <summary>
/// The egg's scene objects: a body that bounces on the level but passes through racers, the picture
/// with its three animation states, and the pickup area on the layer racers' bodies touch.
/// </summary>
public static class GiftTemplate
{
    public const string NAME = "Gift";
    public const int SORTING_ORDER = 100;
    private const float FRAME_SECONDS = 0.12f;
    private static readonly Vector2 BODY_SIZE = new(0.6f, 0.75f);
    /// <summary>The racers' gravity (25 units/s²) over the physics world's.</summary>
    public const float GRAVITY_SCALE = 2.5f;
    public const float DRAG = 1.5f;
    private static readonly Vector2 TRIGGER_SIZE = new(0.9f, 1.05f);

    public static GiftController Build(Transform parent, Vector3 position)
    {
        var root = new GameObject(NAME, parent) { Layer = RacerPhysics.EFFECT_LAYER };
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Mass = 1f;
        // Knocked loose it falls as the racers do and slows in the air, so a punch sends it some ten units, not across
        // the course (the knock's force is a hundred times the hit's).
        body.GravityScale = GRAVITY_SCALE;
        body.Drag = DRAG;
        var solid = root.AddComponent<BoxCollider2D>();
        solid.Size = BODY_SIZE;
        solid.Restitution = 0.3f;

        var display = new GameObject("Display", root.Transform);
        var renderer = display.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = RacerTemplates.RACER_SORTING_LAYER;
        renderer.SortingOrder = SORTING_ORDER;
        renderer.Sprite = Resources.Load<Sprite>("Props/Egg_Loop_0");
        display.AddComponent<SpriteFrameTarget>();
        var animator = display.AddComponent<Animator>();
        animator.Controller = CreateAnimatorController();

        var triggerGo = new GameObject("Trigger", root.Transform) { Layer = GameLayers.GIMMICK };
        var trigger = triggerGo.AddComponent<GiftTriggerController>();
        var area = triggerGo.AddComponent<BoxCollider2D>();
        area.Size = TRIGGER_SIZE;
        area.IsTrigger = true;
        trigger.Collider = area;

        var gift = root.AddComponent<GiftController>();
        gift.Configure(trigger, body, solid, renderer, animator);
        // The master client's loose egg is shown on the others (a held one follows its holder there).
        root.AddComponent<Network.NetworkTransformSmoother>();
        root.AddComponent<GiftNetworkLink>();
        return gift;
    }

    /// <summary>The stand-in egg of the opening: the picture and its loop, nothing to touch.</summary>
    public static OpeningGiftController BuildOpening(Transform parent, Vector3 position)
    {
        var root = new GameObject("OpeningGift", parent);
        root.Transform.Position = position;
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = RacerTemplates.RACER_SORTING_LAYER;
        renderer.SortingOrder = SORTING_ORDER;
        renderer.Sprite = Resources.Load<Sprite>("Props/Egg_Loop_0");
        root.AddComponent<SpriteFrameTarget>();
        root.AddComponent<Animator>().Controller = CreateAnimatorController();
        return root.AddComponent<OpeningGiftController>();
    }

    private static AnimatorController? s_controller;

    static GiftTemplate() => EngineLoop.Resetting += () => s_controller = null;

    /// <summary>"Animation_Egg_Loop" (carried or floating), "Animation_Egg_Shine" (loose), "Animation_Egg_Reborn" (respawn, then the loop).</summary>
    public static AnimatorController CreateAnimatorController()
    {
        if (s_controller is not null) return s_controller;
        var c = new AnimatorController("Egg");
        c.AddState(Frames(nameof(AnimationClip.Animation_Egg_Loop), "Egg_Loop"), loop: true);
        c.AddState(Frames(nameof(AnimationClip.Animation_Egg_Shine), "Egg_Shine"), loop: true);
        c.AddState(Frames(nameof(AnimationClip.Animation_Egg_Reborn), "Egg_Reborn"), loop: false);
        c.BaseLayer.DefaultState = c.BaseLayer.FindState(nameof(AnimationClip.Animation_Egg_Loop));
        c.AddTransition(nameof(AnimationClip.Animation_Egg_Reborn), nameof(AnimationClip.Animation_Egg_Loop)).WithExitTime(1f);
        s_controller = c;
        return c;
    }

    private static AnimationClipAsset Frames(string state, string frame)
    {
        var clip = new AnimationClipAsset(state, FRAME_SECONDS * 4);
        clip.Add(new SpriteTrack("", Enumerable.Range(0, 4).Select(i => (i * FRAME_SECONDS, $"Props/{frame}_{i}")).ToArray()));
        return clip;
    }
}
