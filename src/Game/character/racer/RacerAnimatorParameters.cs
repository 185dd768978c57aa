using System.Collections;
using Engine;

/// <summary>
/// A parameter-only animator: keeps the parameters and the last played state, and gives every state a
/// fixed length. Used where no animation state machine is attached (headless hosts, tests).
/// </summary>
public sealed class RacerAnimatorParameters : IRacerAnimator
{
    private readonly Dictionary<string, bool> m_bools = new();
    private readonly Dictionary<string, float> m_floats = new();
    private readonly Dictionary<string, float> m_stateLengths = new();

    public string? CurrentState { get; private set; }
    public float DefaultStateLength { get; set; } = 0.5f;

    public void SetStateLength(string state, float seconds) => m_stateLengths[state] = seconds;

    public void SetBool(string name, bool value) => m_bools[name] = value;
    public bool GetBool(string name) => m_bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => m_floats[name] = value;
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;
    public void Play(string state) => CurrentState = state;

    public IEnumerator PlayToEnd(string state)
    {
        Play(state);
        float length = m_stateLengths.TryGetValue(state, out var l) ? l : DefaultStateLength;
        yield return Wait.Seconds(length);
    }
}
