using Engine.Desktop;

namespace Engine.Desktop.Tests;

/// <summary>
/// One MonoGame device for the whole run (SDL allows one per process). With no display it uses SDL's
/// offscreen driver (EGL on Mesa llvmpipe), so the tests need no X server and no GPU.
/// </summary>
public sealed class GraphicsFixture : IDisposable
{
    public DesktopHost Host { get; }

    public GraphicsFixture()
    {
        Host = new DesktopHost(new HostOptions { Width = 320, Height = 180, Offscreen = !DisplayEnvironment.HasDisplay, FixedDelta = 1f / 60f })
        {
            ManualStepping = true,
        };
        Host.RunOneFrame();
    }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition(NAME)]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsFixture>
{
    public const string NAME = "Graphics device";
}
