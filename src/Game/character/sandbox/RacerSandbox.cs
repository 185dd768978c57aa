using System.Numerics;
using Engine;

/// <summary>
/// A test course for the racers (the executable's --sandbox): flat ground, a slope, a one-way
/// platform and a wall. The arrow keys, space and Z drive one racer; W A S D, F and R the debug racer.
/// Local play: punches are decided on this client.
/// </summary>
public static class RacerSandbox
{
    public const string NAME = "RacerSandbox";
    public const float GROUND_Y = 0f;

    public const string DEMO_NAME = "RacerSandboxDemo";

    public static void Register(MatchContext match)
    {
        SceneManager.Register(NAME, _ => Build(match));
        SceneManager.Register(DEMO_NAME, _ =>
        {
            var course = Build(match);
            course.Player.GameObject.AddComponent<SandboxDemo>();
            // The demo's punch lands the last five points, so the dash becomes ready just before it is used.
            course.Starter.InitialEnergy = GameSettings.I.FullDashEnergy - GameSettings.I.ChargeDashPerHitted;
        });
    }

    /// <summary>Builds the course in <paramref name="match"/>, whose scene services become the sandbox's own.</summary>
    public static SandboxRacers Build(MatchContext match)
    {
        GameSettings.I.IsLocalPlay = true;
        Templates.Register(new Template(DashEnergyController.TEMPLATE_NAME, RacerTemplates.BuildDashEnergy));
        var scene = new SandboxScene();
        match.Scene = scene;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6f;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.95f);
        cameraObject.AddComponent<CameraBrain>();

        BuildCourse();

        var canvas = UIBuilder.CreateCanvas("Sandbox Canvas");
        UIBuilder.CreateEventSystem();
        var panel = InputPanelTemplate.Build(canvas.Transform);
        var help = UIBuilder.CreateText(canvas.Transform, "Help",
            "Arrows + Space (punch) + Z (dash) + Down (squat)    |    Debug racer: WASD + F + R", 30f, new Color(0.1f, 0.1f, 0.15f), TextAnchor.UpperCenter);
        help.RectTransform.OffsetMax = new Vector2(0f, -16f);

        var player = Spawn(match, CharacterType.Alpace, "You", PlayerType.Player, new Vector3(-3f, GROUND_Y, 0f), facingRight: true);
        var debug = Spawn(match, CharacterType.Chicken, "Debug", PlayerType.DebugPlayer, new Vector3(1.5f, GROUND_Y, 0f), facingRight: false);
        var pet = GameObject.Instantiate(new Template(RacerTemplates.FOLLOW_PET, RacerTemplates.BuildPet), player.Transform.Position).GetComponent<PetController>()!;
        if (PetModelSettings.I.GetModelByType(PetType.Octopus) is { } petModel) player.SetPetOffset(petModel.Offset);
        pet.Initialize(PetType.Octopus, player);
        player.SetPetType(PetType.Octopus);

        var follow = new GameObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.Follow = player.Transform;
        follow.OrthographicSize = 6f;
        follow.TrackedOffset = new Vector2(1.5f, 2.5f);
        follow.DeadZone = new Vector2(0.2f, 0.3f);

        var starter = new GameObject("SandboxStarter").AddComponent<SandboxStarter>();
        starter.Panel = panel;
        starter.InitialEnergy = GameSettings.I.FullDashEnergy;
        return new SandboxRacers(player, debug, panel, scene, starter);
    }

    private static DemoScene Spawn(MatchContext match, CharacterType type, string name, PlayerType playerType, Vector3 position, bool facingRight)
    {
        var go = GameObject.Instantiate(new Template(RacerTemplates.BRINDLE_CHARACTER, () => RacerTemplates.BuildRacer(match)), position);
        var racer = go.GetComponent<DemoScene>()!;
        racer.PlayerType = playerType;
        racer.InitializeAsPlayer(type, name, facingRight);
        return racer;
    }

    /// <summary>Ground from x −20 to 40 at y 0, a wall at the left end, a 20° ramp up to a ledge 1.8 high, and a one-way plank.</summary>
    private static void BuildCourse()
    {
        Block("Ground", new Vector2(10f, GROUND_Y - 2f), new Vector2(60f, 4f), new Color(0.45f, 0.3f, 0.2f), RacerPhysics.GROUND_LAYER);
        Block("Grass", new Vector2(10f, GROUND_Y - 0.08f), new Vector2(60f, 0.16f), new Color(0.35f, 0.7f, 0.3f), -1);
        Block("Wall", new Vector2(-19.5f, GROUND_Y + 3f), new Vector2(1f, 6f), new Color(0.4f, 0.35f, 0.3f), RacerPhysics.GROUND_LAYER);
        Block("Ledge", new Vector2(27f, GROUND_Y + 0.9f), new Vector2(6f, 1.8f), new Color(0.45f, 0.3f, 0.2f), RacerPhysics.GROUND_LAYER);
        Ramp("Ramp", new Vector2(24f, GROUND_Y + 1.8f), 20f);
        Block("OneWay", new Vector2(6f, GROUND_Y + 2.6f), new Vector2(5f, 0.3f), new Color(0.8f, 0.6f, 0.35f), RacerPhysics.ONE_WAY_LAYER);
    }

    private static void Block(string name, Vector2 centre, Vector2 size, Color color, int layer)
    {
        var shape = ShapeRenderer.Create(name, ShapeKind.Rectangle, centre, size, color, SortingLayer.DEFAULT, -5);
        if (layer < 0) return;
        shape.GameObject.Layer = layer;
        shape.GameObject.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>A ramp rising to the right up to <paramref name="top"/> (the ledge's edge) from the ground, drawn along its surface.</summary>
    private static void Ramp(string name, Vector2 top, float degrees)
    {
        float rise = top.Y - GROUND_Y;
        var foot = new Vector2(top.X - rise / MathF.Tan(degrees * MathF.PI / 180f), GROUND_Y);
        var go = new GameObject(name) { Layer = RacerPhysics.GROUND_LAYER };
        go.Transform.Position = new Vector3(foot, 0f);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.SetPoints(new[] { Vector2.Zero, new Vector2(top.X - foot.X, 0f), top - foot });
        var line = go.AddComponent<ShapeRenderer>();
        line.Shape = ShapeKind.Line;
        line.LineEnd = top - foot;
        line.Thickness = 0.2f;
        line.Color = new Color(0.35f, 0.7f, 0.3f);
        line.SortingOrder = -4;
    }

    /// <summary>Starts the race once everything has woken, and readies the dash gauge at once.</summary>
    public sealed class SandboxStarter : Behaviour
    {
        public InputUIController? Panel;
        public float InitialEnergy;

        protected override void Start()
        {
            DomainEvents.Raise(new OnGameStarted());
            if (Panel is not null) Panel.AddDashEnergy = InitialEnergy;
        }
    }
}

/// <summary>What the sandbox built, for screenshots and scripted runs.</summary>
public sealed record SandboxRacers(DemoScene Player, DemoScene Debug, InputUIController Panel, SandboxScene Scene, RacerSandbox.SandboxStarter Starter);
