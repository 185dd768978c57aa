using System.Collections;
using Engine;

/// <summary>
/// The splash scene's controller: loads the home scene in the background and activates it once it has loaded
/// and the splash has been shown for at least <c>m_duration</c> seconds; a click, a tap or a key skips the wait
/// once the home scene is ready.
/// </summary>
public sealed class SplashController : Behaviour
{
    private float m_duration = 2f;

    public float Duration { get => m_duration; set => m_duration = value; }

    protected override void Start() => StartSequence(LoadHome());

    private IEnumerator LoadHome()
    {
        float start = Time.CurrentTime;
        var op = SceneManager.LoadSceneAsync(SceneType.Home.ToString());
        op.AllowSceneActivation = false;
        while (!op.IsDone)
        {
            if (op.Progress >= 0.9f && (Time.CurrentTime - start >= m_duration || SkipPressed())) op.AllowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>Any key, mouse button, touch or gamepad button going down this frame.</summary>
    public static bool SkipPressed()
    {
        if (Input.AnyKeyDown || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) return true;
        if (Input.Pointers.Any(p => p.Id >= 0 && p.IsDown)) return true;
        foreach (var pad in Input.Gamepads)
            foreach (var button in pad.Held)
                if (Input.GetButtonDown(pad.Index, button)) return true;
        return false;
    }
}
