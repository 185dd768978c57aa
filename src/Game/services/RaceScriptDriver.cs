using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// A development driver that races the local racer by a script from the command line (<c>--race-script</c>), the way
/// a player would: it strikes and holds the player's own keys (a <see cref="ScriptedKeyboard"/> in front of the real
/// one), steering by what this client shows. Headless test clients race with it; what they see is reported by
/// <see cref="RaceReport"/>.
/// </summary>
/// <remarks>
/// Steps, separated by commas, run once, in order, over as many races as they take; race steps wait for a race to
/// start, and a race's end moves the script on to its next step that comes after a race. Race steps: <c>egg</c> (go for the egg, punching its holder, until
/// holding it), <c>keep</c> (stand still until the egg is lost), <c>goal</c> (run into the goal and stand there),
/// <c>fight</c> (go for the egg and carry it to the goal, again and again, until the race is over), <c>wait=SECONDS</c>,
/// and after a race <c>quit=SECONDS</c> (that long after the result panel comes in, the game quits),
/// <c>leave</c> and <c>again</c> (press the result panel's Leave or Play again button).
/// </remarks>
public sealed class RaceScriptDriver : Behaviour
{
    /// <summary>How close to its target the racer stops.</summary>
    public const float ARRIVED = 0.3f;
    /// <summary>
    /// A holder this close in front (and about level) is punched: farther than the fist reaches, because the punch comes
    /// out a quarter of a second after the press and a holder running the other way closes the gap meanwhile.
    /// </summary>
    public const float PUNCH_REACH = 6f;
    public const float PUNCH_INTERVAL = 0.3f;
    /// <summary>A target this far above the racer's feet is jumped for.</summary>
    public const float JUMP_FOR = 1.2f;
    /// <summary>Running less than this far in a progress check's time means something is in the way: jump.</summary>
    public const float BLOCKED_DISTANCE = 0.2f;
    public const float PROGRESS_CHECK_SECONDS = 0.3f;

    private static readonly string[] VERBS = { "egg", "keep", "goal", "fight", "wait", "quit", "leave", "again" };
    private static readonly RacerKeyBindings KEYS = RacerKeyBindings.Player;

    private readonly List<(string Verb, float Argument)> m_script = new();
    private ScriptedKeyboard m_keyboard = null!;
    private int m_step;
    private float m_stepStarted;
    private float m_nextPunch;
    private float m_nextJump;
    private float m_nextProgressCheck;
    private float m_lastCheckedX;
    private bool m_racing;
    private bool m_finished;
    private float m_finishedAt;

    private static MatchContext Match => GameManager.I.Match;

    /// <summary>Parses the script (throws <see cref="ArgumentException"/> on an unknown step), takes the keyboard over and keeps the driver across scenes.</summary>
    public static RaceScriptDriver Create(string script)
    {
        var steps = Parse(script);
        var go = new GameObject("__RaceScriptDriver");
        GameObject.DontDestroyOnLoad(go);
        var driver = go.AddComponent<RaceScriptDriver>();
        driver.m_script.AddRange(steps);
        driver.m_keyboard = new ScriptedKeyboard(Match.Keyboard);
        Match.Keyboard = driver.m_keyboard;
        return driver;
    }

    public static List<(string Verb, float Argument)> Parse(string script)
    {
        var steps = new List<(string, float)>();
        foreach (var raw in script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = raw.IndexOf('=');
            string verb = eq < 0 ? raw : raw[..eq];
            if (!VERBS.Contains(verb)) throw new ArgumentException($"--race-script: unknown step '{verb}' (steps: {string.Join(", ", VERBS)})");
            float argument = 0f;
            bool numbered = verb is "wait" or "quit";
            if (numbered && (eq < 0 || !float.TryParse(raw[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out argument) || argument < 0f || argument > 3600f))
                throw new ArgumentException($"--race-script: step '{verb}' needs a number of seconds, not '{(eq < 0 ? "" : raw[(eq + 1)..])}'");
            if (!numbered && eq >= 0) throw new ArgumentException($"--race-script: step '{verb}' takes no value");
            steps.Add((verb, argument));
        }
        return steps;
    }

    protected override void Awake()
    {
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Register<OnGameFinished>(HandleGameFinished);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Unregister<OnGameFinished>(HandleGameFinished);
    }

    private void HandleGameStarted(OnGameStarted e)
    {
        m_racing = true;
        m_finished = false;
        m_stepStarted = Time.CurrentTime;
    }

    private static bool IsAfterRace(string verb) => verb is "quit" or "leave" or "again";

    private void HandlePlayerWon(OnPlayerWon e)
    {
        m_racing = false;
        m_keyboard.ReleaseAll();
        // The race steps are over; what follows the race runs from here.
        while (m_step < m_script.Count && !IsAfterRace(m_script[m_step].Verb)) m_step++;
    }

    private void HandleGameFinished(OnGameFinished e)
    {
        m_finished = true;
        m_finishedAt = Time.CurrentTime;
    }

    /// <summary>Late, so the keys it strikes are read in the next frame, like a person's.</summary>
    protected override void LateUpdate()
    {
        m_keyboard.ReleaseAll();
        if (m_step >= m_script.Count) return;
        var (verb, argument) = m_script[m_step];
        if (Do(verb, argument))
        {
            m_step++;
            m_stepStarted = Time.CurrentTime;
        }
    }

    private static DemoScene? Me => Match.Players.FirstOrDefault(p => !p.IsDestroyed && p.IsPlayerAndMine);

    private static bool HoldsEgg(DemoScene me) => me.OwnedGift.CurrentValue is not null;

    /// <summary>Does the step for this frame; true when it is done.</summary>
    private bool Do(string verb, float argument)
    {
        if (IsAfterRace(verb)) return AfterRace(verb, argument);
        if (!m_racing || Me is not { } me) return false;
        switch (verb)
        {
            case "wait": return Time.CurrentTime - m_stepStarted >= argument;
            case "keep": return !HoldsEgg(me);
            case "egg":
                if (HoldsEgg(me)) return true;
                GoForTheEgg(me);
                return false;
            case "goal":
                var goal = GameObject.FindObjectOfType<GoalLocationController>();
                if (goal is null) return false;
                if (goal.IsWatching(me)) return true;
                if (GoalArea() is { } target) Steer(me, new Vector3(target.Center, 0f));
                return false;
            case "fight":
                if (!HoldsEgg(me)) GoForTheEgg(me);
                else if (GoalArea() is { } g) Steer(me, new Vector3(g.Center, 0f));
                return false;
        }
        return false;
    }

    private bool AfterRace(string verb, float argument)
    {
        if (!m_finished) return false;
        if (verb == "quit")
        {
            if (Time.CurrentTime - m_finishedAt < argument) return false;
            Application.Quit();
            return true;
        }
        var display = GameObject.FindObjectOfType<ResultsDisplay>();
        var button = verb == "leave"
            ? GameObject.Find(ResultsDisplay.LEAVE_BUTTON)?.GetComponent<Button>()
            : display?.PlayAgainButton;
        if (button is null || !button.IsInteractable() || !button.GameObject.ActiveInHierarchy) return false;
        button.OnClick.Invoke();
        // Off to the home screen: steps after the next race wait for its results.
        m_finished = false;
        return true;
    }

    private void GoForTheEgg(DemoScene me)
    {
        if (Match.Gift is not { } egg) return;
        var holder = egg.CurrentOwner;
        var target = holder is { IsDestroyed: false } ? holder.Transform.Position : egg.Transform.Position;
        Steer(me, target);
        if (holder is null || holder == me) return;
        var offset = target - me.Transform.Position;
        bool inFront = offset.X > 0f == me.IsFacingRight;
        if (inFront && MathF.Abs(offset.X) <= PUNCH_REACH && MathF.Abs(offset.Y) <= 1.5f && Time.CurrentTime >= m_nextPunch)
        {
            m_keyboard.Press(KEYS.KeyOf(RacerAction.Punch));
            m_nextPunch = Time.CurrentTime + PUNCH_INTERVAL;
        }
    }

    /// <summary>
    /// Runs toward the target's x and jumps for a target above, or over whatever blocks the way (racers block one
    /// another); stands when it is there.
    /// </summary>
    private void Steer(DemoScene me, Vector3 target)
    {
        var at = me.Transform.Position;
        float dx = target.X - at.X;
        bool running = MathF.Abs(dx) > ARRIVED;
        if (running) m_keyboard.Hold(KEYS.KeyOf(dx > 0f ? RacerAction.Right : RacerAction.Left), true);
        bool blocked = false;
        if (Time.CurrentTime >= m_nextProgressCheck)
        {
            blocked = running && MathF.Abs(at.X - m_lastCheckedX) < BLOCKED_DISTANCE;
            m_lastCheckedX = at.X;
            m_nextProgressCheck = Time.CurrentTime + PROGRESS_CHECK_SECONDS;
        }
        bool above = target.Y - at.Y > JUMP_FOR && MathF.Abs(dx) < 3f;
        if ((above || blocked) && Time.CurrentTime >= m_nextJump)
        {
            m_keyboard.Press(KEYS.KeyOf(RacerAction.Jump));
            m_nextJump = Time.CurrentTime + 0.5f;
        }
    }

    private static Bounds2D? GoalArea() =>
        GameObject.FindObjectOfType<GoalLocationController>()?.GetComponent<Collider2D>()?.Bounds;
}
