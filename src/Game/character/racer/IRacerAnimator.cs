using System.Collections;

/// <summary>
/// The racer's animation state machine as the racer code uses it: named bool and float parameters,
/// playing a named state, and a routine that ends when a played state has finished.
/// </summary>
public interface IRacerAnimator
{
    void SetBool(string name, bool value);
    bool GetBool(string name);
    void SetFloat(string name, float value);
    float GetFloat(string name);
    void Play(string state);
    /// <summary>Plays the state and completes when it has run to its end.</summary>
    IEnumerator PlayToEnd(string state);
}
