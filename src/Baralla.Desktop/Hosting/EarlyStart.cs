using Baralla.Engagement;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// What the window needs that does not need the window: the preferences store, the fonts, the sounds, the
/// first screen, and the decoding of every picture that screen shows. It all starts on a worker thread the
/// moment the game is created, while the window and its graphics device are still being made, and the
/// window takes it over when it loads its content. The runtime only ever runs on one thread at a time: the
/// worker hands it over finished.
/// </summary>
public sealed class EarlyStart
{
    private readonly Task<Parts> _parts;

    private EarlyStart(Task<Parts> parts) => _parts = parts;

    public sealed record Parts(GameHost Host, TextureLoader Loader, FontLibrary Fonts, DesktopAudio Audio, EspeakSpeech? Speech);

    public static EarlyStart Begin(Options options, string resourcesFolder, IDisplay display) =>
        new(Task.Run(() => Build(options, resourcesFolder, display)));

    /// <summary>Waits for the worker (rethrowing what it threw) and gives the parts to the calling thread.</summary>
    public Parts Take()
    {
        var parts = _parts.GetAwaiter().GetResult();
        parts.Host.Runtime.MakeCurrent();
        return parts;
    }

    private static Parts Build(Options options, string resourcesFolder, IDisplay display)
    {
        // The fonts need nothing else: they load beside the store and the first screen.
        var fonts = Task.Run(() => new FontLibrary(Path.Combine(resourcesFolder, "Fonts")));
        var audio = new DesktopAudio(Path.Combine(resourcesFolder, "Sounds"));
        audio.Preload();
        var loader = new TextureLoader(resourcesFolder);
        var speech = OperatingSystem.IsLinux() ? new EspeakSpeech() : null;
        var platform = new PlatformServices
        {
            Audio = audio,
            Speech = (ISpeechBridge?)speech ?? new SilentSpeech(),
            Urls = new UrlOpener(PlatformServices.DetectOperatingSystem()),
            Clipboard = new SdlClipboard(),
            Display = display,
            Web = MakerWeb(options),
        };
        var host = GameHost.Start(options, platform);
        Prefetch(host.Runtime.Scene, loader);
        return new Parts(host, loader, fonts.GetAwaiter().GetResult(), audio, speech);
    }

    // A person playing gets the maker's services answered even with no server on the machine; runs that only
    // check something (a screenshot, the bot, a timed run) keep to the network as it is.
    private static IWebClient MakerWeb(Options options) =>
        options is { Server: null, Screenshot: null, Autoplay: false, QuitAfter: null }
            ? new LocalMakerWeb(HttpWebClient.Shared, OnlineEndpoint.LocalDefault)
            : HttpWebClient.Shared;

    // Starts decoding every picture the open screen shows, so they are ready by its first frame.
    private static void Prefetch(Scene scene, TextureLoader loader)
    {
        foreach (var root in scene.Roots)
            Prefetch(root, loader);
    }

    private static void Prefetch(Node node, TextureLoader loader)
    {
        if (!node.ActiveSelf)
            return;
        for (var i = 0; i < node.ComponentCount; i++)
        {
            var sprite = node.GetComponentAt(i) switch
            {
                Image { Enabled: true } image => image.Sprite,
                ParticleEffect { Enabled: true } particles => particles.Sprite,
                _ => null,
            };
            if (sprite != null)
                loader.Request(sprite.Texture);
        }
        for (var i = 0; i < node.ChildCount; i++)
            Prefetch(node.GetChild(i), loader);
    }
}
