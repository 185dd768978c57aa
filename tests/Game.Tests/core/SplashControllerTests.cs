using Engine;

public class SplashControllerTests : GameTestBase
{
    private sealed class HomeMarker : Behaviour { }

    private static float RunUntilHome(int extraPrepareFramesOfSlowLoad = 0)
    {
        SceneManager.Register("Splash", _ => new GameObject("splash").AddComponent<SplashController>());
        SceneManager.Register("Home", _ => new GameObject("home").AddComponent<HomeMarker>());
        SceneManager.LoadScene("Splash");
        float activatedAt = -1f;
        SceneManager.SceneLoaded += s => { if (s.Name == "Home") activatedAt = Time.CurrentTime; };
        HeadlessHost.Run(() => activatedAt >= 0f, maxSeconds: 10f, delta: 1f / 30f);
        return activatedAt;
    }

    [Fact]
    public void Home_is_shown_no_sooner_than_two_seconds_and_right_after()
    {
        float at = RunUntilHome();
        Assert.InRange(at, 2f, 2f + 0.1f);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.FindObjectOfType<HomeMarker>());
    }
}
