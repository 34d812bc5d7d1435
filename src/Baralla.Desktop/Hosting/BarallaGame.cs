using Baralla.Device;
using Baralla.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Baralla.Desktop;

/// <summary>
/// The window: advances the runtime once per frame by the real time that passed, draws its scene scaled into
/// the window with bars around the design area, and feeds it the mouse and keys. A frame is drawn and
/// presented only when the picture changed (the runtime's changes, a picture that arrived, a resize, a window
/// the desktop uncovered), and frames come no faster than the display's rate. F11 toggles borderless
/// fullscreen. With --screenshot it writes the settled first screen to a PNG and quits.
/// </summary>
public sealed class BarallaGame : XnaGame
{
    /// <summary>Game time after which the first screen counts as settled for a screenshot.</summary>
    public const double ScreenshotAfterSeconds = 1.5;

    /// <summary>The screenshot waits for pictures still loading, but not for ever.</summary>
    public const double ScreenshotLatestSeconds = 15;

    private readonly Options _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowDisplay _display = new();
    private readonly FrameStats _stats = FrameStats.FromEnvironment();
    private readonly FramePacer _pacer = new();
    private readonly EarlyStart _early;
    private WindowExposure? _exposure;
    private long _drawnVersion = -1;
    private Point _drawnSize;
    private bool _exposed;
    private bool _presentDue;
    private WindowPresenter? _presenter;
    private DesktopAudio? _audio;
    private EspeakSpeech? _speech;
    private GameHost? _host;
    private TextureCache? _textures;
    private QuadBatcher? _batcher;
    private FontLibrary? _fonts;
    private GlyphTextures? _glyphs;
    private SceneRenderer? _renderer;
    private PointerBridge? _pointer;
    private WindowModes? _modes;
    private bool _toggleFullscreen;
    private bool _completeFrameShown;
    private bool _heldForSize;
    private double _heldSince = double.NaN;

    /// <summary>How long the first frame waits for the window to be given the back buffer's size; a desktop
    /// that never agrees still gets a picture.</summary>
    public const double FirstFrameSizeWaitSeconds = 2;

    public BarallaGame(Options options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // Binding the window again after a picture drawn off screen (a screenshot) must not wipe it: frames
        // only redraw what changed.
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Baralla";
        Window.AllowUserResizing = true;
        // The store, the first screen, the fonts and its pictures get going while the window is being made.
        _early = EarlyStart.Begin(options, ResourcesFolder, _display);
    }

    /// <summary>What the process should exit with once <see cref="Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; }

    public static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    protected override void Initialize()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (width, height) = WindowSize.Initial(mode.Width, mode.Height);
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        _modes = new WindowModes(_graphics, Window, new Point(width, height));
        _pacer.FramesPerSecond = Sdl.RefreshRate(Window.Handle);
        _exposure = new WindowExposure();
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        Window.TextInput += OnTextInput;
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _batcher = new QuadBatcher(GraphicsDevice);
        var parts = _early.Take();
        (_host, _fonts, _audio, _speech) = (parts.Host, parts.Fonts, parts.Audio, parts.Speech);
        _textures = new TextureCache(GraphicsDevice, parts.Loader);
        _glyphs = new GlyphTextures(GraphicsDevice, _fonts.Atlas);
        var labels = new LabelRenderer(_fonts, _glyphs, _batcher, _textures.White);
        _renderer = new SceneRenderer(GraphicsDevice, _batcher, _textures, labels);
        _presenter = new WindowPresenter(GraphicsDevice, _renderer);
        _host.Runtime.Platform.Capture = new DesktopScreenCapture(GraphicsDevice, _renderer, () => _host?.Runtime);
        QuitSignals.Attach(_host.Runtime);
        _pointer = new PointerBridge(_host.Runtime.Pointer, PixelsPerWindowUnit);
        var size = BackBufferSize;
        HostLog.Info($"window {size.X}x{size.Y}");
    }

    protected override void Update(GameTime gameTime)
    {
        // The very first frame goes out at once; until a whole frame is on screen, every picture that is ready
        // goes up in the same frame. A first frame held for the window's size waits at the display's pace.
        if (_stats.Presented > 0 || _heldForSize)
            _pacer.Wait();
        var host = _host!;
        if (_toggleFullscreen)
        {
            _toggleFullscreen = false;
            _modes!.ToggleFullscreen();
        }
        var size = BackBufferSize;
        host.Runtime.Camera.ScreenSize = new Vector2(size.X, size.Y);
        _pointer!.Poll(IsActive, size.X, size.Y);
        ReportWheel(host.Runtime.Keyboard);
        host.Runtime.ReportPaused(IsMinimised());

        _stats.BeginUpdate();
        host.Runtime.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        // A picture that arrived, or glyphs that had to be made again, change the picture too.
        if (_textures!.Pump(all: !_completeFrameShown) > 0 | _fonts!.Trim())
            host.Runtime.Changes.Mark();
        // Opening the sound device takes a while; it waits until the first frame is on screen. The match
        // service is looked for (or started) only when the lobby first needs it.
        if (_stats.Presented > 0)
            _audio!.Pump();
        _stats.EndUpdate();
        if (!DrawDue(size))
            SuppressDraw();

        var time = host.Runtime.Clock.UnscaledTime;
        // With a screenshot asked for, --quit-after says when to take it; drawing it then quits.
        if (_display.QuitRequested || (_options.QuitAfter is { } limit && time >= limit && _options.Screenshot == null))
            Exit();
        base.Update(gameTime);
    }

    // A window that is only behind another is not in the background: two windows on one machine take turns.
    private bool IsMinimised()
    {
        try
        {
            return Window.Handle != IntPtr.Zero && (Sdl.GetWindowFlags(Window.Handle) & Sdl.WindowMinimized) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var size = BackBufferSize;
        _drawnVersion = _host!.Runtime.Changes.Version;
        _drawnSize = size;
        _stats.BeginDraw();
        _presentDue = _presenter!.Draw(_host.Runtime, size, lost: _exposed);
        _exposed = false;
        _stats.EndDraw();
        if (_options.Screenshot is { } file && ScreenshotDue())
        {
            ExitCode = TakeScreenshot(file, size) ? 0 : 1;
            Exit();
        }
        base.Draw(gameTime);
    }

    // A frame that turned out to change nothing on screen is not presented either.
    // The first frame goes out only at the window's real size: until the desktop has given the window the
    // back buffer's size it would be cropped, or fill part of the window. It is drawn again, whole, each frame
    // until the two agree (for a while), and only such a frame counts as the first one.
    protected override void EndDraw()
    {
        if (!_presentDue)
            return;
        _presentDue = false;
        // Asked of the X server only until the first frame is on screen; a resize later redraws by itself.
        var window = _completeFrameShown ? null : SubBufferCopy.WindowSize();
        var atWindowSize = window == null || window == _drawnSize;
        if (!atWindowSize && _stats.Presented == 0 && !WaitedTooLongForSize(window!.Value))
        {
            _heldForSize = true;
            _exposed = true;
            return;
        }
        _heldForSize = false;
        _presenter!.Present(base.EndDraw);
        var complete = (_renderer?.LastFrameComplete ?? false) && atWindowSize;
        _completeFrameShown |= complete;
        _stats.Present(complete, _drawnSize.X, _drawnSize.Y);
    }

    private bool WaitedTooLongForSize(Point window)
    {
        var now = _host!.Runtime.Clock.UnscaledTime;
        if (double.IsNaN(_heldSince))
            _heldSince = now;
        if (now - _heldSince < FirstFrameSizeWaitSeconds)
            return false;
        HostLog.Warn($"The window is {window.X}x{window.Y} and the picture {_drawnSize.X}x{_drawnSize.Y}; drawing anyway.");
        return true;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _stats.Report();
        _pointer?.Dispose();
        _exposure?.Dispose();
        if (_host != null)
            QuitSignals.Detach(_host.Runtime);
        _host?.Dispose();
        _speech?.Dispose();
        _audio?.Dispose();
        _textures?.Dispose();
        _glyphs?.Dispose();
        _fonts?.Dispose();
        _batcher?.Dispose();
        _presenter?.Dispose();
        base.OnExiting(sender, args);
    }

    // Nothing new to show: no draw and no present. A screenshot waits for its frame, so it always draws.
    private bool DrawDue(Point size)
    {
        _exposed |= _exposure?.Take() ?? true;
        return _host!.Runtime.Changes.Version != _drawnVersion || size != _drawnSize || _exposed || _options.Screenshot != null;
    }

    protected override void Dispose(bool disposing)
    {
        // A window that never loaded its content (it could not open) still closes what the worker opened.
        if (disposing && _host == null)
        {
            try
            {
                _early.Take().Host.Dispose();
            }
            catch (Exception e)
            {
                HostLog.Error($"Closing the game after a failed start: {e.Message}");
            }
        }
        base.Dispose(disposing);
    }

    private Point BackBufferSize
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return new Point(Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
        }
    }

    private Vector2 PixelsPerWindowUnit()
    {
        var bounds = Window.ClientBounds;
        var size = BackBufferSize;
        return bounds.Width <= 0 || bounds.Height <= 0 ? Vector2.One : new Vector2(size.X / (float)bounds.Width, size.Y / (float)bounds.Height);
    }

    // The first screen once it has settled, or at --quit-after; with --autoplay, the last match's result instead.
    private bool ScreenshotDue()
    {
        var time = _host!.Runtime.Clock.UnscaledTime;
        if (_options.QuitAfter is { } at)
            return time >= at && (_textures!.Pending == 0 || time >= at + ScreenshotLatestSeconds);
        if (_host.Autoplay is { } session)
            return session.ResultShown && _textures!.Pending == 0;
        return time >= ScreenshotAfterSeconds && (_textures!.Pending == 0 || time >= ScreenshotLatestSeconds);
    }

    private bool TakeScreenshot(string file, Point size)
    {
        using var target = new RenderTarget2D(GraphicsDevice, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(target);
        _renderer!.Draw(_host!.Runtime, size.X, size.Y);
        GraphicsDevice.SetRenderTarget(null);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using var stream = File.Create(file);
            target.SaveAsPng(stream, size.X, size.Y);
            HostLog.Info($"screenshot {size.X}x{size.Y} written to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Error($"The screenshot could not be written to '{file}': {e.Message}");
            return false;
        }
    }

    private int? _wheel;

    // The wheel's notches since the last frame, each as a press of a key of its own (120 units a notch).
    private void ReportWheel(Keyboard keyboard)
    {
        var now = Microsoft.Xna.Framework.Input.Mouse.GetState().ScrollWheelValue;
        var before = _wheel ?? now;
        _wheel = before + (now - before) / 120 * 120;
        for (var n = (now - before) / 120; n != 0; n -= Math.Sign(n))
        {
            var key = n > 0 ? Key.WheelUp : Key.WheelDown;
            keyboard.ReportKeyDown(key);
            keyboard.ReportKeyUp(key);
        }
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var key = KeyMap.ToKey(e.Key);
        if (key == Key.F11)
            _toggleFullscreen = true;
        else if (key != Key.None)
            _host?.Runtime.Keyboard.ReportKeyDown(key);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        var key = KeyMap.ToKey(e.Key);
        if (key != Key.None && key != Key.F11)
            _host?.Runtime.Keyboard.ReportKeyUp(key);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e) => _host?.Runtime.Keyboard.ReportText(e.Character);
}
