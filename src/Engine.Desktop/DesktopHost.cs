using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop;

/// <summary>
/// The MonoGame window: steps the engine loop once per frame, draws through <see cref="FrameRenderer"/>
/// into an offscreen target and shows it. F11 and Alt+Enter toggle full screen. With a screenshot
/// path it steps fixed frames until the time has come, writes the PNG and quits.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly HostOptions m_options;
    private readonly GraphicsDeviceManager m_graphics;
    private SpriteBatch? m_present;
    private FrameRenderer? m_renderer;
    private DesktopInputSystem? m_input;
    private KeyboardState m_previousKeys;
    private bool m_pendingResize;

    public FrameRenderer Renderer => m_renderer ?? throw new InvalidOperationException("The host has not started yet");
    public DesktopInputSystem InputSystem => m_input ?? throw new InvalidOperationException("The host has not started yet");
    public bool AudioAudible { get; private set; }
    public int FramesStepped { get; private set; }
    /// <summary>Wall time of the last loop step: updates plus building and submitting the frame's draw calls.</summary>
    public double LastStepSeconds { get; private set; }
    /// <summary>When set, Update does not step the engine (tests and benchmarks drive frames themselves).</summary>
    public bool ManualStepping { get; set; }
    public HostOptions Options => m_options;

    public DesktopHost(HostOptions options)
    {
        m_options = options;
        DisplayEnvironment.Prepare(options.Offscreen);
        bool realTime = options.ScreenshotPath is null && options.FixedDelta is null && !options.Offscreen;
        m_graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = realTime,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Real-time play runs at 60 Hz (Xvfb and some drivers have no vertical sync to pace us);
        // screenshots and benchmarks step as fast as they can.
        IsFixedTimeStep = realTime;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += (_, _) => m_pendingResize = true;
        Application.QuitRequested += Exit;
    }

    protected override void LoadContent()
    {
        var fonts = new FontLibrary(Path.Combine(Application.ContentRoot, "Fonts"));
        m_renderer = new FrameRenderer(GraphicsDevice, fonts);
        m_present = new SpriteBatch(GraphicsDevice);
        m_input = new DesktopInputSystem(Window);
        InstallServices();
        Debug.Log($"Graphics: {GraphicsAdapter.DefaultAdapter.Description} (video driver {DisplayEnvironment.VideoDriver}); audio {(AudioAudible ? "on" : "off")}");
        m_options.OnStarted?.Invoke(this);
    }

    /// <summary>Puts the desktop's measurer, audio, platform services and systems in place (again after EngineLoop.Reset).</summary>
    public void InstallServices()
    {
        TextMeasure.Current = Renderer.Fonts;
        if (AudioDevice.Backend is SilentAudioBackend) AudioAudible = DesktopAudioBackend.Install();
        if (Application.Platform is not DesktopPlatformServices) Application.Platform = new DesktopPlatformServices();
        EngineLoop.AddSystem(InputSystem);
        EngineLoop.AddSystem(Renderer);
    }

    private (int w, int h) FrameSize() =>
        (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Update(GameTime gameTime)
    {
        if (m_pendingResize && !m_graphics.IsFullScreen)
        {
            m_pendingResize = false;
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0)
            {
                m_graphics.PreferredBackBufferWidth = b.Width;
                m_graphics.PreferredBackBufferHeight = b.Height;
                m_graphics.ApplyChanges();
            }
        }
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || alt && Pressed(keys, Keys.Enter)) ToggleFullScreen();
        m_previousKeys = keys;
        if (ManualStepping) return;

        float dt = m_options.FixedDelta ?? (m_options.ScreenshotPath is not null ? 1f / 60f : (float)gameTime.ElapsedGameTime.TotalSeconds);
        var (w, h) = FrameSize();
        Screen.Width = w;
        Screen.Height = h;
        Screen.FullScreen = m_graphics.IsFullScreen;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // While catching up after a stall, only the last of the extra updates needs drawing.
        EngineLoop.RenderEnabled = !gameTime.IsRunningSlowly || Renderer.Target is null;
        EngineLoop.Step(dt);
        LastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        FramesStepped++;
        m_options.OnFrame?.Invoke(this);
        if (m_options.ScreenshotPath is { } path && Time.UnscaledTime >= m_options.ScreenshotAfter)
        {
            if (Renderer.Target is null) Renderer.RenderFrame(w, h);
            Screenshot.SavePng(Renderer.Target!, path);
            Debug.Log($"Screenshot written to {path} ({w}x{h}, after {Time.UnscaledTime:0.00} s)");
            Exit();
        }
    }

    private bool Pressed(KeyboardState now, Keys k) => now.IsKeyDown(k) && !m_previousKeys.IsKeyDown(k);

    public void ToggleFullScreen()
    {
        m_graphics.IsFullScreen = !m_graphics.IsFullScreen;
        if (!m_graphics.IsFullScreen)
        {
            m_graphics.PreferredBackBufferWidth = m_options.Width;
            m_graphics.PreferredBackBufferHeight = m_options.Height;
        }
        else
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_graphics.PreferredBackBufferWidth = mode.Width;
            m_graphics.PreferredBackBufferHeight = mode.Height;
        }
        m_graphics.ApplyChanges();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        if (m_renderer?.Target is { } frame && m_present is not null)
        {
            var (w, h) = FrameSize();
            m_present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
            m_present.Draw(frame, new Rectangle(0, 0, w, h), Microsoft.Xna.Framework.Color.White);
            m_present.End();
            // The frame target must not stay bound for sampling while the next frame renders into it:
            // that feedback loop corrupts tiles on Mesa's llvmpipe.
            GraphicsDevice.Textures[0] = null;
        }
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        EngineLoop.SendApplicationQuit();
        base.OnExiting(sender, args);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        EngineLoop.SendApplicationFocus(true);
        base.OnActivated(sender, args);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        EngineLoop.SendApplicationFocus(false);
        base.OnDeactivated(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        Application.QuitRequested -= Exit;
        if (disposing) m_renderer?.Dispose();
        base.Dispose(disposing);
    }
}
