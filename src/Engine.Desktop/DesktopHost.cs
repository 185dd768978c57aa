using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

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
    private bool m_pendingResize;
    private Point m_windowedSize;
    private readonly bool m_headlessWindow;
    private readonly FpsCounter? m_fps;
    private readonly FrameTimeLog? m_frameLog;
    private long m_frameStart;
    private long m_drawStart;
    private double m_lastUpdateMs, m_lastRenderMs;
    private readonly long m_startedAt = System.Diagnostics.Stopwatch.GetTimestamp();

    public FrameRenderer Renderer => m_renderer ?? throw new InvalidOperationException("The host has not started yet");
    public DesktopInputSystem InputSystem => m_input ?? throw new InvalidOperationException("The host has not started yet");
    public bool AudioAudible { get; private set; }
    /// <summary>Whether the window got its icon.</summary>
    public bool IconShown { get; private set; }
    public int FramesStepped { get; private set; }
    /// <summary>Wall time of the last loop step: updates plus building and submitting the frame's draw calls.</summary>
    public double LastStepSeconds { get; private set; }
    /// <summary>When set, Update does not step the engine (tests and benchmarks drive frames themselves).</summary>
    public bool ManualStepping { get; set; }
    public HostOptions Options => m_options;
    /// <summary>The last frame's times (interval, update, drawing, showing).</summary>
    public FrameTiming LastFrame { get; private set; }

    public DesktopHost(HostOptions options)
    {
        m_options = options;
        DisplayEnvironment.Prepare(options.Offscreen);
        m_headlessWindow = DisplayEnvironment.VideoDriver == "offscreen";
        bool realTime = options.ScreenshotPath is null && options.FixedDelta is null && !options.Offscreen && !options.Uncapped;
        m_graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = realTime,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // MonoGame clears a back buffer that discards its contents whenever it is bound again, and every frame
        // binds it after drawing into its target: with no window to show (offscreen) that clear was a second
        // scene a frame for the software rasteriser, started and waited for on the main thread. Present
        // clears the back buffer itself before it draws the frame.
        m_graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // Real-time play runs at 60 Hz (Xvfb and some drivers have no vertical sync to pace us);
        // screenshots and benchmarks step as fast as they can.
        IsFixedTimeStep = realTime;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += (_, _) => m_pendingResize = true;
        m_windowedSize = new Point(options.Width, options.Height);
        Application.QuitRequested += Exit;
        if (options.ShowFps) m_fps = new FpsCounter();
        if (options.FrameLogPath is { } logPath)
        {
            try { m_frameLog = FrameTimeLog.Open(logPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.LogError($"The frame log {logPath} cannot be written ({e.Message}); frames are not logged");
            }
        }
    }

    protected override void LoadContent()
    {
        var fonts = new FontLibrary(Path.Combine(Application.ContentRoot, "Fonts"));
        m_renderer = new FrameRenderer(GraphicsDevice, fonts);
        if (!ManualStepping) m_renderer.WarmUp();
        m_present = new SpriteBatch(GraphicsDevice);
        m_input = new DesktopInputSystem(Window);
        if (m_options.IconPath is { } icon) IconShown = WindowIcon.Apply(GraphicsDevice, Window.Handle, icon);
        // The art sheets decode on workers while the first scenes load (the splash shows for two seconds).
        foreach (var atlas in SpriteAtlas.Registered) m_renderer.Textures.Prepare(atlas.Texture);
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
        RecordFrameEnd();
        if (m_pendingResize && !m_graphics.IsFullScreen)
        {
            m_pendingResize = false;
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0)
            {
                m_windowedSize = new Point(b.Width, b.Height);
                m_graphics.PreferredBackBufferWidth = b.Width;
                m_graphics.PreferredBackBufferHeight = b.Height;
                m_graphics.ApplyChanges();
            }
        }
        if (ManualStepping) return;

        float dt = m_options.FixedDelta ?? (m_options.ScreenshotPath is not null ? 1f / 60f : (float)gameTime.ElapsedGameTime.TotalSeconds);
        var (w, h) = FrameSize();
        Screen.Width = w;
        Screen.Height = h;
        // The options ask through the engine; a window no one sees (screenshots, tests) stays the size it was given.
        if (Screen.TakeFullScreenRequest() is { } wanted && wanted != m_graphics.IsFullScreen && !m_headlessWindow && !m_options.Offscreen)
            ToggleFullScreen();
        Screen.FullScreen = m_graphics.IsFullScreen;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // While catching up after a stall, only the last of the extra updates needs drawing.
        EngineLoop.RenderEnabled = !gameTime.IsRunningSlowly || Renderer.Target is null;
        Renderer.OverlayText = m_fps?.Text;
        double renderBefore = Renderer.TotalRenderSeconds;
        EngineLoop.Step(dt);
        LastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        m_lastRenderMs = (Renderer.TotalRenderSeconds - renderBefore) * 1000;
        m_lastUpdateMs = LastStepSeconds * 1000 - m_lastRenderMs;
        // Read from the frame's input, so a quick tap (down and up within the frame) toggles too.
        if (Input.GetKeyDown(Key.F11) || Input.Alt && Input.GetKeyDown(Key.Enter))
        {
            ToggleFullScreen();
            Screen.FullScreen = m_graphics.IsFullScreen;
        }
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

    /// <summary>
    /// Closes the frame that ended with the last Draw: its interval runs from the previous frame's start
    /// to now; what is neither update nor drawing is showing the frame (and waiting for the next).
    /// </summary>
    private void RecordFrameEnd()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m_frameStart != 0)
        {
            double frameMs = System.Diagnostics.Stopwatch.GetElapsedTime(m_frameStart, now).TotalMilliseconds;
            double presentMs = m_drawStart != 0 ? System.Diagnostics.Stopwatch.GetElapsedTime(m_drawStart, now).TotalMilliseconds : 0;
            LastFrame = new FrameTiming(FramesStepped, System.Diagnostics.Stopwatch.GetElapsedTime(m_startedAt, now).TotalSeconds,
                frameMs, m_lastUpdateMs, m_lastRenderMs, presentMs);
            m_fps?.Add(frameMs);
            m_frameLog?.Write(LastFrame, SceneManager.ActiveScene?.Name ?? "");
        }
        m_frameStart = now;
        m_drawStart = 0;
    }

    /// <summary>The window size to come back to when leaving full screen.</summary>
    public Point WindowedSize => m_windowedSize;

    public void ToggleFullScreen()
    {
        if (!m_graphics.IsFullScreen)
        {
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0) m_windowedSize = new Point(b.Width, b.Height);
        }
        m_graphics.IsFullScreen = !m_graphics.IsFullScreen;
        if (!m_graphics.IsFullScreen)
        {
            m_graphics.PreferredBackBufferWidth = m_windowedSize.X;
            m_graphics.PreferredBackBufferHeight = m_windowedSize.Y;
        }
        else
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_graphics.PreferredBackBufferWidth = mode.Width;
            m_graphics.PreferredBackBufferHeight = mode.Height;
        }
        m_graphics.ApplyChanges();
        Debug.Log(m_graphics.IsFullScreen ? "Full screen" : $"Windowed at {m_windowedSize.X}x{m_windowedSize.Y}");
    }

    /// <summary>
    /// Without a window (SDL's offscreen driver) nobody sees the back buffer: the frame stays in its
    /// target for screenshots and tests, and showing it would only cost a full-screen copy and a wait
    /// for the rasteriser every frame.
    /// </summary>
    protected override bool BeginDraw() => !m_headlessWindow && base.BeginDraw();

    protected override void Draw(GameTime gameTime)
    {
        m_drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Present();
        base.Draw(gameTime);
    }

    /// <summary>Draws the last rendered frame onto the back buffer, scaled to the window.</summary>
    public void Present()
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        if (m_renderer?.Target is not { } frame || m_present is null) return;
        var (w, h) = FrameSize();
        m_present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        m_present.Draw(frame, new Rectangle(0, 0, w, h), Microsoft.Xna.Framework.Color.White);
        m_present.End();
        // The frame target must not stay bound for sampling while a frame renders into it (GL feedback loop).
        GraphicsDevice.Textures[0] = null;
    }

    /// <summary>
    /// The window closes however it was asked (its close button, Alt+F4, the game's Quit): the game quits the one
    /// clean way, so every quit handler runs (preferences saved, the room left, the servers and the analytics
    /// queue stopped), once.
    /// </summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Application.QuitRequested -= Exit;
        Application.Quit();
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
        if (disposing)
        {
            m_renderer?.Dispose();
            m_frameLog?.Dispose();
            m_input?.Dispose();
        }
        base.Dispose(disposing);
    }
}
