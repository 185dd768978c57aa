using Engine;

/// <summary>
/// A scripted bout on the test course, for looking at: the racer runs up to the debug racer and
/// punches it (stun), dashes into it, then punches again and the debug racer squats under the punch
/// (dodge). The real keyboard still works on top of the script.
/// </summary>
public sealed class SandboxDemo : Behaviour
{
    /// <summary>A racer's action held from Start to End; a press (Start = End) lasts one frame.</summary>
    private sealed record Step(float Start, float End, PlayerType Racer, RacerAction Action)
    {
        public Key Key => RacerKeyBindings.For(Racer).KeyOf(Action);
    }

    private static readonly Step[] SCRIPT =
    {
        new(0.0f, 0.55f, PlayerType.Player, RacerAction.Right),
        new(0.8f, 0.8f, PlayerType.Player, RacerAction.Punch),
        new(3.1f, 3.1f, PlayerType.Player, RacerAction.Dash),
        new(3.1f, 5.0f, PlayerType.Player, RacerAction.Right),
        // After the dash: a punch that the debug racer squats under (a dodge).
        new(8.6f, 8.6f, PlayerType.Player, RacerAction.Punch),
        new(8.65f, 9.4f, PlayerType.DebugPlayer, RacerAction.Squat),
    };

    private sealed class ScriptedKeyboard(IKeyboardState inner, SandboxDemo demo) : IKeyboardState
    {
        public bool GetKey(Key key) => inner.GetKey(key) || demo.m_held.Contains(key) || demo.m_pressed.Contains(key);
        public bool GetKeyDown(Key key) => inner.GetKeyDown(key) || demo.m_pressed.Contains(key);
    }

    private readonly HashSet<Key> m_held = new();
    private readonly HashSet<Key> m_pressed = new();
    private float m_startTime;
    private float m_previous = -1f;

    protected override void Start()
    {
        m_startTime = Time.CurrentTime;
        // The script types on the keyboard of the match this racer runs in, on top of the real one.
        var match = GetComponent<DemoScene>()?.Match ?? GameManager.I.Match;
        match.Keyboard = new ScriptedKeyboard(match.Keyboard, this);
    }

    protected override void Update()
    {
        float t = Time.CurrentTime - m_startTime;
        m_held.Clear();
        m_pressed.Clear();
        foreach (var step in SCRIPT)
        {
            if (step.Start > m_previous && step.Start <= t) m_pressed.Add(step.Key);
            if (t >= step.Start && t < step.End) m_held.Add(step.Key);
        }
        m_previous = t;
    }
}
