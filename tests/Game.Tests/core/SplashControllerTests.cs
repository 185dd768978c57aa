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
        // The start value of -1 means Home has not come up. If the run ends at its ten-second
        // limit, that -1 is returned and fails the caller's range check. At 30 frames a second the
        // 0.1 s tolerance there is three frames.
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

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    public void A_key_or_a_click_skips_the_wait_once_home_has_loaded(string how)
    {
        SceneManager.Register("Splash", _ => new GameObject("splash").AddComponent<SplashController>());
        SceneManager.Register("Home", _ => new GameObject("home").AddComponent<HomeMarker>());
        SceneManager.LoadScene("Splash");
        float activatedAt = -1f;
        SceneManager.SceneLoaded += s => { if (s.Name == "Home") activatedAt = Time.CurrentTime; };
        // Half a second in, the player presses (down in one frame, up in the next).
        for (int f = 0; f < 30; f++) { Input.BeginFrame(new InputFrame()); Frame(); }
        Input.BeginFrame(how == "key" ? new InputFrame { HeldKeys = { Key.Space } } : new InputFrame { MousePosition = new(10, 10), MouseLeft = true });
        Frame();
        for (int f = 0; f < 10 && activatedAt < 0f; f++) { Input.BeginFrame(new InputFrame()); Frame(); }
        // Thirty idle frames, the press and at most ten more come to about 0.7 s, well short of
        // two seconds, so only a skipped wait can land in this range.
        Assert.InRange(activatedAt, 0.4f, 0.8f);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
    }
}
