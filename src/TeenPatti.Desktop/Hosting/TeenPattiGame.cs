using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Client;
using TeenPatti.Desktop.Art;
using TeenPatti.Desktop.Fonts;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Hosting;

/// <summary>
/// The window. Frames are capped (and slowed while the screen is still) by the frame pacer, and by the display's
/// vsync where it works; the game loop runs once per frame and its fixed-rate update steps the flights. The 1280x720 reference screen is scaled into the window with bars as needed.
/// </summary>
public sealed class TeenPattiGame : Microsoft.Xna.Framework.Game
{
    private readonly DesktopOptions _options;
    private readonly FontFiles _fontFiles;
    private readonly ILoggerFactory _loggers;
    private readonly ILogger _log;
    private readonly Func<DesktopServices, IDesktopScreen> _screenFactory;
    private readonly GraphicsDeviceManager _graphics;
    private Task<IReadOnlyList<PaintedAtlas>>? _painting;
    private readonly InputCollector _input;
    private readonly SdlMouseButtons? _buttons;
    private readonly FrameStats _stats;
    private readonly ScreenSaverInhibitor _screenSaver;
    private readonly GameContext _context;
    private readonly FakeTimeProvider? _virtualTime;
    private DesktopServices? _services;
    private IDesktopScreen? _screen;
    private FramePacer? _pacer;
    private readonly System.Diagnostics.Stopwatch _running = System.Diagnostics.Stopwatch.StartNew();
    private bool _resizing;
    private bool _snapshotWanted;
    private bool _hadInput;
    private bool _fullScreenKeyHeld;
    private Audio.MonoGameSounds? _sounds;
    private Point? _restorePosition;
    private bool _fullScreenApplied;
    private Point _windowedSize;
    private bool _present = true;
    private readonly WindowNote _note = new();

    /// <param name="context">The client's context; the window runs its game loop once per frame.</param>
    /// <param name="virtualTime">The context's time when frames run on virtual time (screenshots): advanced a 60th of a second per frame.</param>
    /// <param name="screenFactory">What the window shows, made once the art is uploaded.</param>
    public TeenPattiGame(DesktopOptions options, FontFiles fonts, ILoggerFactory loggers, GameContext context, FakeTimeProvider? virtualTime,
        Func<DesktopServices, IDesktopScreen> screenFactory)
    {
        _options = options;
        _stats = new FrameStats { MeasureFrom = options.StatsFrom };
        _fontFiles = fonts;
        _loggers = loggers;
        _log = loggers.CreateLogger<TeenPattiGame>();
        _screenFactory = screenFactory;
        _screenSaver = new ScreenSaverInhibitor(loggers.CreateLogger<ScreenSaverInhibitor>());
        // The art is painted on worker threads while the window and the GL context come up.
        _painting = Task.Run(ArtLibrary.Paint);
        _context = context;
        _virtualTime = virtualTime;

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.Vsync,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None, // a 2D game: no depth buffer
        };
        // A screenshot run through a room server keeps its virtual clock at the real one's pace, so the server's
        // answers arrive at the game times they would in play.
        IsFixedTimeStep = options.FixedFrameTime && options.Server is not null;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        if (!options.FixedFrameTime)
        {
            // Played in real time: capped (the player's own cap over the setting), and slowed down while nothing moves.
            _pacer = new FramePacer(context.Settings.FrameCap ?? options.FrameCap, options.QuietFrameRate);
            IsFixedTimeStep = true;
            TargetElapsedTime = _pacer.Interval;
            // The window comes back where and as large as it was, unless the size was asked for.
            if (context.Settings.Window is { } last && options.Width == DesktopSettings.DefaultWidth && options.Height == DesktopSettings.DefaultHeight)
            {
                _graphics.PreferredBackBufferWidth = Math.Max(last.Width, DesktopSettings.MinWidth);
                _graphics.PreferredBackBufferHeight = Math.Max(last.Height, DesktopSettings.MinHeight);
                _restorePosition = new Point(last.X, last.Y);
            }
            context.Settings.Changed += ApplySettings;
        }
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        _buttons = SdlMouseButtons.TryCreate();
        _input = new InputCollector(_buttons);
        Window.Title = "Teen Patti";
        Window.TextInput += (_, e) => _input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) =>
        {
            if (e.Key == Microsoft.Xna.Framework.Input.Keys.F12) _snapshotWanted = true;
            var keyboard = Microsoft.Xna.Framework.Input.Keyboard.GetState();
            bool alt = keyboard.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.LeftAlt) || keyboard.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.RightAlt);
            if (Input.KeyMap.IsFullScreenToggle(e.Key, alt))
            {
                // Pressed again while held, it would flicker between the two.
                if (!_fullScreenKeyHeld) ToggleFullScreen();
                _fullScreenKeyHeld = true;
                return;
            }
            _input.OnKeyDown(e.Key);
        };
        Window.KeyUp += (_, e) =>
        {
            if (Input.KeyMap.IsFullScreenToggle(e.Key, alt: true)) _fullScreenKeyHeld = false;
            _input.OnKeyUp(e.Key);
        };
        Window.ClientSizeChanged += (_, _) => OnResize();
    }

    public FrameStats Stats => _stats;

    private static double SinceStart => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private delegate void SetWindowMinimumSize(nint window, int width, int height);

    protected override void Initialize()
    {
        base.Initialize();
        // Smaller than this the texts stop being readable: the window system keeps the window at least this large.
        SdlLibrary.Function<SetWindowMinimumSize>("SDL_SetWindowMinimumSize")?.Invoke(Window.Handle, DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        if (_restorePosition is { } at) Window.Position = at;
    }

    // The settings panel changed something of the window's.
    private void ApplySettings()
    {
        var settings = _context.Settings;
        if (settings.FullScreen != _graphics.IsFullScreen) ToggleFullScreen();
        if (_pacer is not null && settings.FrameCap is { } cap && cap != _pacer.FrameCap)
        {
            _pacer = new FramePacer(cap, Math.Min(_options.QuietFrameRate, cap));
            TargetElapsedTime = _pacer.Interval;
        }
    }

    protected override void LoadContent()
    {
        _log.LogDebug("Content loading at {Ms:F0} ms", SinceStart);
        _log.LogInformation("Window {Width}x{Height}", GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        var art = ArtLibrary.Upload(GraphicsDevice, _fontFiles, _painting!.Result);
        var fonts = new FontBook(_fontFiles);
        if (_options.ArtSheets is { } sheets)
            foreach (var sheet in art.SavePages(sheets)) _log.LogInformation("Saved {File}", sheet);
        _log.LogDebug("Art uploaded at {Ms:F0} ms", SinceStart);
        // The painted pixels now live in textures; give their large buffers back before the first frame.
        _painting = null;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.Trim();
        var batch = new QuadBatch(GraphicsDevice);
        var draw = new DrawContext(art, batch, new TextPainter(fonts, batch));
        // Screenshot runs stay silent: what they make depends on their arguments alone.
        if (!_options.FixedFrameTime)
        {
            _sounds = Audio.MonoGameSounds.Create(new Client.Sound.SoundPreferences(_context.Preferences), _loggers.CreateLogger<Audio.MonoGameSounds>());
            _context.Sounds = _sounds;
        }
        _services = new DesktopServices(_options, _context, art, fonts, draw, _loggers, Exit);
        _screen = _screenFactory(_services);
        _log.LogDebug("Screen made at {Ms:F0} ms", SinceStart);
        _log.LogInformation("Art ready: {Atlases} atlases", art.Atlases.Count);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_services is null || _screen is null) return;
        _stats.WorkStarted();
        _virtualTime?.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        // The loaded screen is shown first; the game (connecting, seating) starts with the second frame.
        if (_stats.Frames == 0) return;
        // Full screen once the window is up: the window system settles a window's size only after it shows.
        if (_stats.Frames == 1 && !_fullScreenApplied)
        {
            _fullScreenApplied = true;
            if (_context.Settings.FullScreen && !_graphics.IsFullScreen) ToggleFullScreen();
        }
        var viewport = ReferenceViewport.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        // Screenshot runs take no input, so what they show depends on the seed and frame count alone.
        var input = _input.Collect(viewport, !_options.FixedFrameTime);
        _hadInput = !input.IsEmpty;
        _screen.Input(input);
        _services.Context.Loop.RunFrame();
        _screen.AfterUpdate();
        _screenSaver.Set(_screen.IsTable);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_services is null || _screen is null) return;
        var pp = GraphicsDevice.PresentationParameters;
        var viewport = ReferenceViewport.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        var draw = _services.Draw;
        draw.Viewport = viewport;
        draw.Text.PixelScale = viewport.Scale;
        draw.Batch.Begin(viewport.View);
        _screen.Draw(draw);
        // The picture F12 saves is of the game alone.
        if (!_snapshotWanted) _note.Draw(draw, _running.Elapsed);
        draw.Batch.End();
        if (_snapshotWanted) _pacer?.Invalidate();
        _present = _pacer?.Frame(_running.Elapsed, _hadInput, draw.Batch.Changed) ?? true;
        if (_pacer is not null) TargetElapsedTime = _pacer.Interval;
        if (!_present) return;
        GraphicsDevice.Clear(Color.Black);
        draw.Batch.Submit();
        _stats.DrawCalls = draw.Batch.DrawCalls;

        if (_snapshotWanted)
        {
            // F12: a picture of the window in the user's pictures folder, and a note of where it went.
            _snapshotWanted = false;
            string shot = Path.Combine(PicturesFolder.Current(), $"teenpatti-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            try
            {
                ScreenshotWriter.Save(GraphicsDevice, shot);
                _log.LogInformation("Saved {File}", shot);
                _note.Show("Picture saved: " + shot, _running.Elapsed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning(e, "Could not save {File}", shot);
                _note.Show("Could not save the picture: " + e.Message, _running.Elapsed);
            }
            _pacer?.Invalidate();
        }
        if (_options.Screenshot is { } named && _screen.TakeShotRequest() is { } name)
        {
            string path = Path.ChangeExtension(named, null) + "-" + name + ".png";
            ScreenshotWriter.Save(GraphicsDevice, path);
            _log.LogInformation("Saved {File}", path);
        }
        if (_options.Screenshot is { } early && _options.ShotAt.Contains(_stats.Frames + 1))
        {
            string path = Path.ChangeExtension(early, null) + "-" + (_stats.Frames + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
            ScreenshotWriter.Save(GraphicsDevice, path);
            _log.LogInformation("Saved {File}", path);
        }
        if (_options.Screenshot is { } file && _stats.Frames + 1 >= _options.Frames)
        {
            // Figures first: saving the picture allocates buffers that are not part of playing.
            string summary = _stats.Summary() + (_screenSaver.SystemScreenSaverEnabled is { } enabled ? $" screensaver={(enabled ? "allowed" : "inhibited")}" : "");
            ScreenshotWriter.Save(GraphicsDevice, file);
            _log.LogInformation("Saved {File} after {Frames} frames", file, _stats.Frames + 1);
            Console.WriteLine(summary);
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // An unchanged frame is not presented: the window keeps showing the last one.
        if (!_present) return;
        base.EndDraw();
        _stats.FramePresented();
        if (_stats.Frames == 1) _log.LogInformation("First frame {Ms:F0} ms after process start", _stats.FirstFrameMs);
    }

    /// <summary>Whether the window fills the screen (borderless, at the desktop's resolution).</summary>
    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>Full screen on or off; the windowed size comes back when it goes off.</summary>
    public void ToggleFullScreen()
    {
        _resizing = true;
        if (!_graphics.IsFullScreen)
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.HardwareModeSwitch = false;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = Math.Max(_windowedSize.X, DesktopSettings.MinWidth);
            _graphics.PreferredBackBufferHeight = Math.Max(_windowedSize.Y, DesktopSettings.MinHeight);
        }
        _graphics.ApplyChanges();
        _resizing = false;
        _pacer?.Invalidate();
        _log.LogInformation("Full screen {State}: {Width}x{Height}", _graphics.IsFullScreen ? "on" : "off", GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (_pacer is not null) _context.Settings.FullScreen = _graphics.IsFullScreen;
    }

    private void OnResize()
    {
        _log.LogDebug("Window resized to {Bounds}", Window.ClientBounds);
        // Full screen keeps the display's size, whatever size the window reports meanwhile.
        if (_resizing || _graphics.IsFullScreen) return;
        _resizing = true;
        var bounds = Window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0)
        {
            // A window system that ignores the minimum gets the window back at it.
            _graphics.PreferredBackBufferWidth = Math.Max(bounds.Width, DesktopSettings.MinWidth);
            _graphics.PreferredBackBufferHeight = Math.Max(bounds.Height, DesktopSettings.MinHeight);
            _graphics.ApplyChanges();
        }
        _pacer?.Invalidate();
        _resizing = false;
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        _pacer?.Invalidate();
        _screen?.FocusChanged(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        _screen?.FocusChanged(false);
    }

    protected override void UnloadContent()
    {
        if (_pacer is not null && !_graphics.IsFullScreen)
        {
            var bounds = Window.ClientBounds;
            _context.Settings.Window = (Window.Position.X, Window.Position.Y, bounds.Width, bounds.Height);
        }
        _screenSaver.Set(false);
        // The screen goes first: leaving a table may still write the profile.
        (_screen as IDisposable)?.Dispose();
        _screen = null;
        // A change made in the last frame (a win just before closing) is still waiting for its deferred write.
        _services?.Context.Preferences.Save();
        _services?.Dispose();
        _sounds?.Dispose();
        _buttons?.Dispose();
        base.UnloadContent();
    }
}
