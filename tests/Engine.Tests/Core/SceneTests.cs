/*
 * Checks scene loading through SceneManager: scenes are registered as a name plus a function that
 * builds their objects, then loaded directly or asynchronously. The tests call Frame after a load
 * so the engine loop can carry out the switch. The base class resets the engine around each test,
 * so registrations made here do not need undoing.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests : EngineTestBase
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void Async_load_holds_activation_until_allowed_and_reports_progress()
    {
        SceneManager.Register("Home", _ => new GameObject("home-root").AddComponent<Marker>());
        var op = SceneManager.LoadSceneAsync("Home");
        op.AllowSceneActivation = false;
        // With activation held back, ten frames bring progress to 0.9 and no further, and the
        // scene's objects do not exist yet.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.FindObjectOfType<Marker>());

        op.AllowSceneActivation = true;
        Frame();
        Assert.True(op.IsDone);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Loading_replaces_scene_objects_but_keeps_persistent_ones()
    {
        SceneManager.Register("A", _ => new GameObject("a"));
        SceneManager.Register("B", _ => new GameObject("b"));
        SceneManager.LoadScene("A");
        Frame();
        var keep = new GameObject("keep");
        GameObject.DontDestroyOnLoad(keep);
        // The reference is taken before scene B loads, because Find could not return the object
        // once it is destroyed.
        var a = GameObject.Find("a")!;
        SceneManager.LoadScene("B");
        Frame();
        Assert.True(a.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("b"));
        Assert.NotNull(GameObject.Find("keep"));
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
    }
}
