using System.Numerics;
using Engine;

/// <summary>Racers on a fake mover in a match of fakes (room, scene, keyboard), and the shipped settings.</summary>
public abstract class RacerTestBase : GameTestBase
{
    protected const float DT = 1f / 60f;
    protected readonly FakeKeyboard Keys = new();
    protected readonly FakeRoom Room = new();
    protected readonly FakeMatchScene Scene = new();
    protected readonly MatchContext Match;

    protected RacerTestBase()
    {
        // Another test may have pointed the content root elsewhere; racers need the shipped settings.
        Application.ContentRoot = RepoContent.Root;
        Match = new MatchContext(Room, Scene) { Keyboard = Keys };
        GameManager.I.Match = Match;
        Frame();
    }

    protected sealed record Racer(DemoScene Scene, FakeMover Mover, AttackHitboxController Hitbox, RacerAnimatorParameters Animator)
    {
        public Vector3 Position => Scene.Transform.Position;
    }

    protected static Racer CreateRacer(string name, float x = 0f, PlayerType type = PlayerType.Player, bool facingRight = true)
    {
        var go = new GameObject(name);
        var mover = go.AddComponent<FakeMover>();
        mover.PlaceOnFloor(x);
        var body = new GameObject("Character", go.Transform);
        var petTarget = new GameObject("PetTarget", go.Transform);
        var racer = go.AddComponent<DemoScene>();
        var animator = new RacerAnimatorParameters();
        racer.Animator = animator;
        racer.CharacterTransform = body.Transform;
        racer.PetTarget = petTarget.Transform;
        racer.PlayerType = type;
        racer.AnimationEventController = body.AddComponent<CharacterAnimationEventController>();
        var hitboxObject = new GameObject("Hitbox", go.Transform);
        var hitbox = hitboxObject.AddComponent<AttackHitboxController>();
        racer.HitboxController = hitbox;
        racer.UpdateDirection(facingRight, true);
        GameManager.I.Match.TryAddPlayer(racer);
        return new Racer(racer, mover, hitbox, animator);
    }

    /// <summary>A racer that may act, initialised the way the play scene does for its type.</summary>
    protected static Racer CreateActiveRacer(string name, float x = 0f, PlayerType type = PlayerType.Player, bool facingRight = true)
    {
        var r = CreateRacer(name, x, type, facingRight);
        if (type == PlayerType.Bot) r.Scene.InitializeAsBot(CharacterType.Chicken, name, facingRight, 0);
        else r.Scene.InitializeAsPlayer(CharacterType.Alpace, name, facingRight);
        ForceActionExecutable(r.Scene);
        return r;
    }

    /// <summary>Bots may act only after their start delay; tests skip it by starting the game and waiting it out.</summary>
    protected static void ForceActionExecutable(DemoScene racer)
    {
        if (racer.ActionExecutable) return;
        racer.StartGame();
        RunFor(GameSettings.I.MaxBotStartGameDelay + 0.05f);
    }

    protected static void RunFor(float seconds)
    {
        int frames = (int)MathF.Round(seconds / DT);
        for (int i = 0; i < frames; i++) Frame(DT);
    }

    protected static InputUIController CreatePanel()
    {
        var panel = new GameObject("InputPanel").AddComponent<InputUIController>();
        return panel;
    }

    protected static void UseGameSettings(string json)
    {
        var settings = JsonAssets.Deserialize<GameSettings>(json)!;
        GameSettings.Override(settings);
    }
}
