using Engine;
using Orvane;

public class SettingsTests : GameTestBase
{
    private sealed class Held : ComponentSingleton<Held>
    {
        /// <summary>
        /// Static, so the count outlives a single test and is set to zero before it is used.
        /// </summary>
        public static int Awakenings;
        public int Value;
        protected override void SingletonAwakened() => Awakenings++;
    }

    [Fact]
    public void Missing_assets_give_constructor_defaults()
    {
        // An empty Resources folder makes the asset lookups miss. It has to be in place before
        // GameSettings.I is touched, or values that are already loaded would be tested.
        Application.ContentRoot = Path.Combine(DataDir, "empty");
        Directory.CreateDirectory(Path.Combine(Application.ContentRoot, "Resources"));
        var g = GameSettings.I;
        Assert.Equal(300, g.WinCoinAmount);
        Assert.Equal(10f, g.MinOrthographicSize);
        Assert.False(g.UseKeyboard);
        Assert.Equal("Audios/SE", g.SoundPath);
        Assert.Equal("YOU", NetworkSettings.I.DefaultUserName);
        Assert.Null(PlayerMovementGroupSettings.I.Get(MovementType.Oil));
        Assert.Equal(0f, new PlayerMovementSettings().GetAcceleration(5f, true));
    }

    [Fact]
    public void Shipped_assets_load_and_unload_reloads()
    {
        var g = GameSettings.I;
        Assert.True(g.UseKeyboard);
        Assert.Equal((Color32)Color.FromHex("#4CD964"), g.PingGreen);
        g.IsLocalPlay = true;
        GameSettings.Unload();
        Assert.False(GameSettings.I.IsLocalPlay);
    }

    [Fact]
    public void Acceleration_reads_the_curve_at_signed_normalised_speed()
    {
        // This linear curve returns its own input, so reading it at -0.25 gives -0.25 and the
        // expected result below is 20 * -0.25 = -5.
        var s = new PlayerMovementSettings { accelerationCurve = AnimationCurve.Linear(-1f, -1f, 1f, 1f) };
        Assert.Equal(s.GetAcceleration(-5f, true), s.GetAcceleration(5f, true));
        // 5 / limitSpeed 20 = 0.25, read on the slowing-down half.
        Assert.Equal(20f * -0.25f, s.GetAcceleration(5f, false), 4);
    }

    [Fact]
    public void Component_singleton_is_created_on_demand_and_a_duplicate_is_destroyed()
    {
        Held.Awakenings = 0;
        var first = Held.I!;
        Assert.Equal("__Held (Singleton)", first.GameObject.Name);
        first.Value = 42;
        var dup = new GameObject("dup").AddComponent<Held>();
        Frame();
        Assert.True(dup.IsDestroyed);
        Assert.Same(first, Held.I);
        Assert.Equal(42, Held.I!.Value);
        // Still 1: the duplicate was destroyed without reaching SingletonAwakened.
        Assert.Equal(1, Held.Awakenings);
    }

    [Fact]
    public void Component_singleton_created_while_a_scene_is_built_survives_the_next_load()
    {
        // The singleton is first created inside scene A's builder, when it could easily end up
        // belonging to A and go with it. The value 7 tells the surviving instance from one created
        // anew, which would hold 0.
        SceneManager.Register("A", _ => Held.I!.Value = 7);
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("A");
        Frame();
        SceneManager.LoadScene("B");
        Frame();
        Assert.NotNull(Held.I);
        Assert.Equal(7, Held.I!.Value);
    }
}
