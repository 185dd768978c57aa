/*
 * Assembles the racer, its pet and the dash-energy orb as trees of objects and components,
 * together with the animation state machine that drives a racer's picture. Install registers the
 * builders under their template names, and each builder then returns a root with its components
 * attached and wired. Object names are a contract here: the clips address the parts BuildRacer
 * creates by paths such as "Display/Body", so a renamed child has to be renamed in the clips too.
 * The state machine is built on first use and kept in a static field, so racers share one instance
 * and nothing belonging to a single racer or match may be stored in it.
 */
using System.Numerics;
using Engine;
using Network;

/// <summary>
/// The racer, pet and energy-orb templates. Names: "Brindle_Character" and "Follow_Pet" (network templates), "DashEnergy".
/// </summary>
public static class RacerTemplates
{
    public const string BRINDLE_CHARACTER = "Brindle_Character";
    public const string FOLLOW_PET = "Follow_Pet";
    public const string RACER_SORTING_LAYER = SortingLayer.DEFAULT;

    // Character art is 128 px at 100 px per unit, feet at y = 122: the body's centre sits this high above the feet.
    private const float ART_FEET_OFFSET = (122f - 64f) / 100f;
    /// <summary>The racer's box: a little narrower than the drawing.</summary>
    public static readonly Vector2 BODY_SIZE = new(0.8f, 1.1f);
    /// <summary>
    /// Relative to the racer's root, not to the drawn character; 0.55 is half of BODY_SIZE's height
    /// of 1.1.
    /// </summary>
    public static readonly Vector3 HITBOX_REST = new(0f, 0.55f, 0f);

    /// <summary>
    /// The order matters: BuildRacer assigns the faces by index and leaves only entry 0 visible.
    /// The strings are also object names and clip path segments, so a new face needs a renderer in
    /// BuildRacer as well, or the clips address a child that does not exist.
    /// </summary>
    private static readonly string[] FACES = { "Face_Normal", "Face_Jump", "Face_Attack", "Face_Dizzy", "Face_Dash" };

    /// <summary>Registers the templates; the racers they build run in <paramref name="match"/>.</summary>
    public static void Install(MatchContext match)
    {
        // The lambda captures the match, so a racer built from this template later still gets the
        // match that was passed to Install. The two network templates carry the path prefix; the
        // orb is registered under its bare name.
        Templates.Register(new Template(ResourceManager.NETWORK_TEMPLATE_PATH + BRINDLE_CHARACTER, () => BuildRacer(match)));
        Templates.Register(new Template(ResourceManager.NETWORK_TEMPLATE_PATH + FOLLOW_PET, BuildPet));
        Templates.Register(new Template(DashEnergyController.TEMPLATE_NAME, BuildDashEnergy));
        Templates.Register(InputPanelTemplate.CreateTemplate());
    }

    /// <summary>
    /// Root: the racer and its mover. Children: the drawn character (its x scale is the facing) with the
    /// body, the five faces, the held object and the squat figure; the pet target; the punch hitbox;
    /// the self marker; the shadow.
    /// </summary>
    public static GameObject BuildRacer(MatchContext match)
    {
        var root = new GameObject(BRINDLE_CHARACTER);
        // Groups the racer's renderers so that they sort as one unit: the orders below, from -1
        // for the shadow to 6 for the self marker, settle what covers what within a racer.
        root.AddComponent<SortingGroup>().SortingLayerName = RACER_SORTING_LAYER;
        RacerPhysics.AddBody(root, BODY_SIZE);

        // Character and Display are separate because both are scaled: the facing sits in
        // Character's x scale, while the clips write Display's scale for the bob. On a single
        // object the clips would overwrite the facing.
        var character = new GameObject("Character", root.Transform);
        var display = new GameObject("Display", character.Transform);
        // The offset is (122 - 64) / 100 = 0.58 units, which brings the drawn feet level with the
        // root's origin.
        display.Transform.LocalPosition = new Vector3(0f, ART_FEET_OFFSET, 0f);
        var part = new DisplayIngameCharacterPart
        {
            DisplayObject = display,
            Body = Renderer(display, "Body", 0),
            NormalFace = Renderer(display, FACES[0], 1),
            JumpFace = Renderer(display, FACES[1], 1),
            AttackFace = Renderer(display, FACES[2], 1),
            DizzyFace = Renderer(display, FACES[3], 1),
            DashFace = Renderer(display, FACES[4], 1),
            Object = Renderer(display, "Object", 2),
            Squat = Renderer(display, "Squat", 0),
        };
        // Leaves Face_Normal on, matching the default state Idle. The lookup by name needs the
        // renderers above to exist already, hence the null-forgiving operator.
        foreach (var face in FACES.Skip(1)) display.Transform.Find(face)!.GameObject.SetActive(false);
        part.Squat.GameObject.SetActive(false);

        // The animator sits on Character because the clip paths start at its child, "Display/...".
        var animator = character.AddComponent<Animator>();
        animator.Controller = CreateAnimatorController();
        // Its clips only pick the face and bob the drawing; the squat's end is timed by the state, not by the picture.
        animator.SamplesOnlyWhenDrawn = true;
        var animationEvents = character.AddComponent<CharacterAnimationEventController>();
        // Connects the sound events of the Jump, attack and squat clips to this racer's own
        // component. Clips and handler meet through the method name, and the string parameter
        // carries the name of the sound; a clip event with another function name needs its own
        // handler here.
        animator.AddEventHandler(nameof(IngameAnimationEventController.PlaySound), e => animationEvents.PlaySound(e.StringParameter));

        var petTarget = new GameObject("PetTarget", root.Transform);

        var hitboxObject = new GameObject("Hitbox", root.Transform);
        hitboxObject.Transform.LocalPosition = HITBOX_REST;
        var hitboxShape = hitboxObject.AddComponent<ShapeRenderer>();
        hitboxShape.Shape = ShapeKind.Circle;
        hitboxShape.Size = new Vector2(2f, 2f);
        hitboxShape.SortingLayerName = RACER_SORTING_LAYER;
        // Above the body parts (0 to 2) and below the self marker (6).
        hitboxShape.SortingOrder = 5;
        var hitbox = hitboxObject.AddComponent<AttackHitboxController>();
        // The controller only sets a colour; the wrapper turns that into a faint or invisible
        // circle.
        hitbox.Sprite = new HitboxTint(hitboxShape);
        hitbox.Collider = RacerPhysics.AddHitboxArea(hitboxObject, hitbox);

        var selfIcon = new GameObject("SelfIcon", root.Transform);
        selfIcon.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        SetSprite(selfIcon.AddComponent<SpriteRenderer>(), "Props/SelfMarker", 6);
        selfIcon.SetActive(false);

        var shadow = new GameObject("Shadow", root.Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        SetSprite(shadowRenderer, "Props/Shadow", -1);
        shadow.AddComponent<CharacterShadowController>().Sprite = shadowRenderer;

        var racer = root.AddComponent<DemoScene>();
        racer.Match = match;
        racer.Animator = new AnimatorRacerAnimator(animator);
        racer.CharacterTransform = character.Transform;
        racer.PetTarget = petTarget.Transform;
        racer.HitboxController = hitbox;
        racer.SelfIcon = selfIcon;
        racer.AnimationEventController = animationEvents;
        racer.DisplayCharacter = part;
        // A fresh instance for each racer. RacerNetworkLink also reads it to bound the force and
        // reach of a punch announced by another client, so changing these values changes which
        // hits are accepted.
        racer.OriginalAttackSetting = new PlayerAttackSettings();
        // The racer and its hitbox refer to each other, so this half of the link can only be set
        // once both components exist.
        hitbox.DemoScene = racer;
        root.AddComponent<NetworkTransformSmoother>();
        root.AddComponent<RacerNetworkLink>();
        return root;
    }

    /// <summary>
    /// Builds the pet without a picture: no sprite is loaded here, and the renderer is handed to
    /// PetController. Its order of -2 is lower than any used in BuildRacer.
    /// </summary>
    public static GameObject BuildPet()
    {
        var root = new GameObject(FOLLOW_PET);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = RACER_SORTING_LAYER;
        renderer.SortingOrder = -2;
        root.AddComponent<PetController>().Sprite = renderer;
        root.AddComponent<NetworkTransformSmoother>();
        root.AddComponent<PetNetworkLink>();
        return root;
    }

    /// <summary>
    /// The orb is a dynamic body with a small circle collider, so physics moves it and lets it
    /// bounce. Its layer is set when the object is created, before the body and collider are added.
    /// </summary>
    public static GameObject BuildDashEnergy()
    {
        var root = new GameObject(DashEnergyController.TEMPLATE_NAME) { Layer = RacerPhysics.EFFECT_LAYER };
        SetSprite(root.AddComponent<SpriteRenderer>(), "Props/EnergyOrb", 10);
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Mass = DashEnergyController.ORB_MASS;
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = 0.15f;
        circle.Restitution = 0.4f;
        root.AddComponent<DashEnergyController>();
        return root;
    }

    /// <summary>
    /// Adds a child with an empty sprite renderer; the name given here is the one the clip paths
    /// must use.
    /// </summary>
    private static SpriteRenderer Renderer(GameObject parent, string name, int order)
    {
        var go = new GameObject(name, parent.Transform);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayerName = RACER_SORTING_LAYER;
        r.SortingOrder = order;
        return r;
    }

    private static void SetSprite(SpriteRenderer renderer, string sprite, int order)
    {
        renderer.SortingLayerName = RACER_SORTING_LAYER;
        renderer.SortingOrder = order;
        renderer.Sprite = Resources.Load<Sprite>(sprite);
    }

    private static AnimatorController? s_controller;

    /// <summary>
    /// States: "Idle", "Run", "Jump", "attack_L", "Dash", "Stunned", "Immune", "Squat", "Dodged",
    /// "Animator_Character_Dance". Each state shows one face (the squat shows the whole crouching figure).
    /// </summary>
    public static AnimatorController CreateAnimatorController()
    {
        // Later calls return the shared instance. The field is assigned only at the end, so a
        // build that throws leaves nothing half-finished behind.
        if (s_controller is not null) return s_controller;
        var c = new AnimatorController("Racer");
        foreach (var p in new[] { DemoScene.PARAM_IS_JUMPING, DemoScene.PARAM_IS_STUNNED, DemoScene.PARAM_IS_ATTACKING, DemoScene.PARAM_IS_IMMUNE,
                     DemoScene.PARAM_IS_DASHING, DemoScene.PARAM_IS_SQUATTING, DemoScene.PARAM_IS_DODGED })
            c.AddParameter(p, AnimatorParameterType.Bool);
        c.AddParameter(DemoScene.PARAM_VELOCITY, AnimatorParameterType.Float);

        c.AddState(FaceClip("Idle", 1f, "Face_Normal", bob: 0.02f), loop: true);
        c.AddState(FaceClip("Run", 0.3f, "Face_Normal", bob: 0.06f), loop: true);
        c.AddState(FaceClip("Jump", 0.3f, "Face_Jump", bob: 0f).AddEvent(0f, nameof(IngameAnimationEventController.PlaySound), nameof(Sound.Jump)), loop: false);
        c.AddState(FaceClip(AttackHitboxController.ATTACK_ANIMATION, 0.4f, "Face_Attack", bob: 0f).AddEvent(0f, nameof(IngameAnimationEventController.PlaySound), nameof(Sound.Beat)));
        c.AddState(FaceClip("Dash", 0.2f, "Face_Dash", bob: 0.04f), loop: true);
        c.AddState(FaceClip("Stunned", 0.4f, "Face_Dizzy", bob: 0.05f), loop: true);
        c.AddState(BlinkClip("Immune", 0.2f), loop: true);
        c.AddState(SquatClip(DemoScene.SQUAT_ANIMATION, 0.5f).AddEvent(0f, nameof(IngameAnimationEventController.PlaySound), nameof(Sound.Squat)));
        c.AddState(DodgeClip("Dodged", 0.4f));
        c.AddState(FaceClip(DemoScene.DANCING_ANIMATION, 0.5f, "Face_Jump", bob: 0.15f), loop: true);
        c.BaseLayer.DefaultState = c.BaseLayer.FindState("Idle");

        // The two any-state transitions interrupt whatever is playing. Stunned also requires that
        // the racer is not dashing, so with both flags set the dash is shown, and the stun appears
        // once the dash flag clears.
        c.AddAnyStateTransition("Dash").WhenTrue(DemoScene.PARAM_IS_DASHING);
        c.AddAnyStateTransition("Stunned").WhenTrue(DemoScene.PARAM_IS_STUNNED).WhenFalse(DemoScene.PARAM_IS_DASHING);
        c.AddTransition("Dash", "Idle").WhenFalse(DemoScene.PARAM_IS_DASHING);
        // A stun ends in one of two ways: into Immune when that flag is set, or straight to Idle
        // when the stun flag clears without it.
        c.AddTransition("Stunned", "Immune").WhenTrue(DemoScene.PARAM_IS_IMMUNE);
        c.AddTransition("Stunned", "Idle").WhenFalse(DemoScene.PARAM_IS_STUNNED);
        c.AddTransition("Immune", "Idle").WhenFalse(DemoScene.PARAM_IS_IMMUNE);
        // No transition leads into Squat, the attack or the dance, so those states have to be
        // played by name. A squat turns into Dodged if that flag is set while it plays; otherwise
        // it returns to Idle after one full pass, 0.5 seconds.
        c.AddTransition("Squat", "Dodged").WhenTrue(DemoScene.PARAM_IS_DODGED);
        c.AddTransition("Squat", "Idle").WithExitTime(1f);
        c.AddTransition("Dodged", "Idle").WithExitTime(1f);
        c.AddTransition(AttackHitboxController.ATTACK_ANIMATION, "Idle").WhenFalse(DemoScene.PARAM_IS_ATTACKING);
        c.AddTransition("Idle", "Jump").WhenTrue(DemoScene.PARAM_IS_JUMPING);
        c.AddTransition("Run", "Jump").WhenTrue(DemoScene.PARAM_IS_JUMPING);
        c.AddTransition("Jump", "Idle").WhenFalse(DemoScene.PARAM_IS_JUMPING);
        // Both comparisons are strict, so at exactly 0.1 neither fires and the current state
        // stays.
        c.AddTransition("Idle", "Run").When(DemoScene.PARAM_VELOCITY, AnimatorConditionMode.Greater, 0.1f);
        c.AddTransition("Run", "Idle").When(DemoScene.PARAM_VELOCITY, AnimatorConditionMode.Less, 0.1f);
        s_controller = c;
        return c;
    }

    /// <summary>Shows one face (the others off, the squat figure off) and bobs the drawing.</summary>
    private static AnimationClipAsset FaceClip(string name, float length, string face, float bob)
    {
        var clip = new AnimationClipAsset(name, length);
        // Every part gets a key, including those to be hidden, because the previous state may have
        // left any of them on; a part without a track would keep its old visibility.
        foreach (var f in FACES) clip.Add(new ActiveTrack("Display/" + f, (0f, f == face)));
        clip.Add(new ActiveTrack("Display/Body", (0f, true)));
        clip.Add(new ActiveTrack("Display/Object", (0f, true)));
        clip.Add(new ActiveTrack("Display/Squat", (0f, false)));
        // Stretches upwards while narrowing by half as much: Run's bob of 0.06 gives (0.97, 1.06,
        // 1) at 0.15 of its 0.3 seconds. With a bob of 0 the track still runs and holds the scale
        // at one.
        var up = new Vector3(1f - bob * 0.5f, 1f + bob, 1f);
        clip.Add(new ScaleTrack("Display", (0f, Vector3.One), (length * 0.5f, up), (length, Vector3.One)));
        return clip;
    }

    private static AnimationClipAsset SquatClip(string name, float length)
    {
        var clip = new AnimationClipAsset(name, length);
        foreach (var f in FACES) clip.Add(new ActiveTrack("Display/" + f, (0f, false)));
        clip.Add(new ActiveTrack("Display/Body", (0f, false)));
        clip.Add(new ActiveTrack("Display/Object", (0f, false)));
        clip.Add(new ActiveTrack("Display/Squat", (0f, true)));
        // Holds the scale at one, so a bob interrupted halfway does not leave the crouching figure
        // stretched.
        clip.Add(new ScaleTrack("Display", (0f, Vector3.One)));
        return clip;
    }

    /// <summary>Dodged: still ducked (the squat figure), shaken sideways as the punch passes over.</summary>
    private static AnimationClipAsset DodgeClip(string name, float length)
    {
        var clip = SquatClip(name, length);
        var lean = new Vector3(0.12f, 0f, 0f);
        // For the 0.4 second clip the figure is at +0.12, -0.12 and +0.12 units at 0.1, 0.2 and
        // 0.3 seconds, and the last key brings it back to zero.
        clip.Add(new PositionTrack("Display/Squat", (0f, Vector3.Zero), (length * 0.25f, lean), (length * 0.5f, -lean), (length * 0.75f, lean), (length, Vector3.Zero)));
        return clip;
    }

    /// <summary>Immune: the normal face, the whole drawing blinking.</summary>
    private static AnimationClipAsset BlinkClip(string name, float length)
    {
        var clip = FaceClip(name, length, "Face_Normal", bob: 0f);
        // FaceClip has already added constant tracks for these two paths, so the blink depends on
        // the later track winning. With a length of 0.2 they show for 0.1 seconds and hide for
        // 0.1. The held object keeps its constant track and stays visible.
        clip.Add(new ActiveTrack("Display/Body", (0f, true), (length * 0.5f, false)));
        clip.Add(new ActiveTrack("Display/Face_Normal", (0f, true), (length * 0.5f, false)));
        return clip;
    }

    /// <summary>The hitbox circle drawn faintly in its state's colour; at rest it is not drawn.</summary>
    private sealed class HitboxTint(Renderer renderer) : ITintTarget
    {
        private static readonly Color IDLE = AttackHitboxController.TintOf(HitboxState.Idle);

        public Color Color
        {
            get => renderer.Color;
            // The incoming alpha is not drawn: it becomes 0 for the idle colour and 0.35 for any
            // other, so reading the colour back may not return the value that was set. A state
            // whose tint equals the idle one would be invisible too.
            set => renderer.Color = new Color(value.R, value.G, value.B, value == IDLE ? 0f : 0.35f);
        }
    }
}
