using System.Collections;
using Engine;

/// <summary>
/// The splash scene's controller: loads the home scene in the background and activates it once it
/// has loaded and the splash has been shown for at least <c>m_duration</c> seconds.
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
            if (op.Progress >= 0.9f && Time.CurrentTime - start >= m_duration) op.AllowSceneActivation = true;
            yield return null;
        }
    }
}
