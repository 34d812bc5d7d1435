using Vector2 = System.Numerics.Vector2;
using Baralla.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Baralla.Desktop;

/// <summary>
/// The window: advances the runtime once per frame by the real time that passed, draws its scene scaled into
/// the window with bars around the design area, and feeds it the mouse and keys. F11 toggles borderless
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
    private DesktopAudio? _audio;
    private EspeakSpeech? _speech;
    private GameHost? _host;
    private QuitSignals? _signals;
    private TextureCache? _textures;
    private QuadBatcher? _batcher;
    private FontLibrary? _fonts;
    private GlyphTextures? _glyphs;
    private SceneRenderer? _renderer;
    private PointerBridge? _pointer;
    private WindowModes? _modes;
    private bool _toggleFullscreen;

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
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Baralla";
        Window.AllowUserResizing = true;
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
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        Window.TextInput += OnTextInput;
        base.Initialize();
    }

    protected override void LoadContent()
    {
        var loader = new TextureLoader(ResourcesFolder);
        loader.RequestAll("Images");
        _textures = new TextureCache(GraphicsDevice, loader);
        _batcher = new QuadBatcher(GraphicsDevice);
        _fonts = new FontLibrary(Path.Combine(ResourcesFolder, "Fonts"));
        _glyphs = new GlyphTextures(GraphicsDevice, _fonts.Atlas);
        var labels = new LabelRenderer(_fonts, _glyphs, _batcher);
        _renderer = new SceneRenderer(GraphicsDevice, _batcher, _textures, labels);
        _audio = new DesktopAudio(Path.Combine(ResourcesFolder, "Sounds"));
        _audio.Preload();

        _speech = OperatingSystem.IsLinux() ? new EspeakSpeech() : null;
        var platform = new PlatformServices
        {
            Audio = _audio,
            Speech = (ISpeechBridge?)_speech ?? new SilentSpeech(),
            Urls = new UrlOpener(PlatformServices.DetectOperatingSystem()),
            Clipboard = new SdlClipboard(),
            Display = _display,
            Capture = new DesktopScreenCapture(GraphicsDevice, _renderer, () => _host?.Runtime),
            Web = Engagement.HttpWebClient.Shared,
        };
        _host = GameHost.Start(_options, platform);
        _signals = new QuitSignals(_host.Runtime);
        // Runs that only check something (a screenshot, the bot, a timed run) leave the network alone.
        if (_options is { Screenshot: null, Autoplay: false, QuitAfter: null })
            _host.WarmUpOnline();
        _pointer = new PointerBridge(_host.Runtime.Pointer, PixelsPerWindowUnit);
        var size = BackBufferSize;
        HostLog.Info($"window {size.X}x{size.Y}");
    }

    protected override void Update(GameTime gameTime)
    {
        var host = _host!;
        if (_toggleFullscreen)
        {
            _toggleFullscreen = false;
            _modes!.ToggleFullscreen();
        }
        var size = BackBufferSize;
        host.Runtime.Camera.ScreenSize = new Vector2(size.X, size.Y);
        _pointer!.Poll(IsActive, size.X, size.Y);

        _stats.BeginUpdate();
        host.Runtime.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        _textures!.Pump();
        _audio!.Pump();
        _fonts!.Trim();
        _stats.EndUpdate();

        var time = host.Runtime.Clock.UnscaledTime;
        // With a screenshot asked for, --quit-after says when to take it; drawing it then quits.
        if (_display.QuitRequested || (_options.QuitAfter is { } limit && time >= limit && _options.Screenshot == null))
            Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var size = BackBufferSize;
        _stats.BeginDraw();
        _renderer!.Draw(_host!.Runtime, size.X, size.Y);
        _stats.EndDraw();
        if (_options.Screenshot is { } file && ScreenshotDue())
        {
            ExitCode = TakeScreenshot(file, size) ? 0 : 1;
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _stats.Report();
        _pointer?.Dispose();
        _host?.Dispose();
        _signals?.Dispose();
        _speech?.Dispose();
        _audio?.Dispose();
        _textures?.Dispose();
        _glyphs?.Dispose();
        _fonts?.Dispose();
        _batcher?.Dispose();
        base.OnExiting(sender, args);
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
            return session.resultShown && _textures!.Pending == 0;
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
