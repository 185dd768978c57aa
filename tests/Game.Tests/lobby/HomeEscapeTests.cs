/*
 * Plays through the home scene with simulated keys and button clicks, then reads back which view
 * is active and whether the quit question or the options are open. PressEscape feeds key frames
 * through Step, and RunUntil steps empty frames until a condition holds, so that changes of view
 * which take several frames are waited for.
 */
using Engine;

/// <summary>The back key at home: from the selection to the title, on the title the quit question, which Escape puts away again.</summary>
public class HomeEscapeTests : LobbyTestBase
{
    private static void Step(params Key[] held)
    {
        Input.BeginFrame(new InputFrame { HeldKeys = new HashSet<Key>(held) });
        EngineLoop.Step(1f / 60f);
    }

    private static void PressEscape()
    {
        // The key is held for one frame and let go in the next. Without the empty frame, two
        // presses in a row would look like one long hold.
        Step(Key.Escape);
        Step();
    }

    private static bool RunUntil(Func<bool> done, float seconds = 3f)
    {
        // The limit counts frames, not clock time: the default 3 seconds allow 180 steps.
        for (int f = 0; f < seconds * 60 && !done(); f++) Step();
        return done();
    }

    [Fact]
    public void Escape_goes_back_from_the_selection_and_asks_before_quitting_on_the_title()
    {
        GameSettings.I.IsLocalPlay = true;
        SceneManager.LoadScene(SceneType.Home.ToString());
        var home = (HomeController?)null;
        Assert.True(RunUntil(() => (home = GameObject.FindObjectOfType<HomeController>()) is not null && home.HomeView.GameObject.ActiveInHierarchy));
        home!.HomeView.PlayButton.OnClick.Invoke();
        Assert.True(RunUntil(() => home.SelectView.GameObject.ActiveInHierarchy && home.SelectView.LeaveButton.IsInteractable()), "no selection screen");

        PressEscape();
        Assert.True(RunUntil(() => home.HomeView.GameObject.ActiveInHierarchy && !home.SelectView.GameObject.ActiveInHierarchy), "Escape did not go back to the title");
        Assert.False(QuitDialog.IsOpen);

        PressEscape();
        Assert.True(QuitDialog.IsOpen);
        PressEscape();
        Assert.True(RunUntil(() => !QuitDialog.IsOpen), "Escape did not put the question away");
        Assert.True(home.HomeView.GameObject.ActiveInHierarchy);

        // The options over the title take the key first.
        home.HomeView.OptionsButton.OnClick.Invoke();
        Assert.True(OptionsView.IsOpen);
        PressEscape();
        Assert.True(RunUntil(() => !OptionsView.IsOpen));
        Assert.False(QuitDialog.IsOpen);
        Assert.False(Application.IsQuitting);
    }
}
