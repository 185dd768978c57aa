/*
 * Checks that the host window accepts its icon file, that a missing file gives false and a logged
 * warning instead of an exception, and that the window has its title.
 */
namespace Engine.Desktop.Tests;

[Collection(GraphicsCollection.NAME)]
public sealed class WindowTests(GraphicsFixture gfx) : EngineTest
{
    [Fact]
    public void The_window_takes_the_drawn_icon_and_a_missing_icon_is_one_warning()
    {
        var icon = Path.Combine(Application.ContentRoot, "Art", "Icon.png");
        Assert.True(WindowIcon.Apply(gfx.Host.GraphicsDevice, gfx.Host.Window.Handle, icon));
        Assert.False(WindowIcon.Apply(gfx.Host.GraphicsDevice, gfx.Host.Window.Handle, icon + ".missing"));
        // Exactly one match also proves that the successful call logged no such warning.
        Assert.Single(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("window icon"));
        Assert.Equal("Yolk Rush", gfx.Host.Window.Title);
    }
}
