namespace Baralla.Engine;

/// <summary>The platform bridges a runtime talks through. Each defaults to a quiet stand-in, so a headless
/// runtime needs none of them; the desktop host plugs in the real ones.</summary>
public sealed class PlatformServices
{
    public IAudioOutput Audio { get; set; } = new SilentAudio();
    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public ISpeechBridge Speech { get; set; } = new SilentSpeech();
    public IDisplay Display { get; set; } = new HeadlessDisplay();
    public IScreenCapture Capture { get; set; } = new NoScreenCapture();
    public IWebClient Web { get; set; } = new OfflineWebClient();
    public AppInfo App { get; set; } = AppInfo.Default;

    /// <summary>The operating system the game runs on.</summary>
    public OperatingSystemKind OperatingSystem { get; set; } = DetectOperatingSystem();

    /// <summary>True inside a development tool rather than an installed game (never, for the desktop build).</summary>
    public bool IsEditor { get; set; }

    public static OperatingSystemKind DetectOperatingSystem() =>
        System.OperatingSystem.IsWindows() ? OperatingSystemKind.Windows
        : System.OperatingSystem.IsMacOS() ? OperatingSystemKind.MacOS
        : System.OperatingSystem.IsLinux() ? OperatingSystemKind.Linux
        : OperatingSystemKind.Other;
}

public enum OperatingSystemKind { Linux, Windows, MacOS, Other }

public sealed class SilentAudio : IAudioOutput
{
    public void Play(AudioClip clip, float volume) { }
}

/// <summary>Keeps what it was asked to play; for headless runs and tests.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<string> Played { get; } = [];

    public void Play(AudioClip clip, float volume) => Played.Add(clip.Name);
}

/// <summary>Keeps the addresses it is given; for headless runs and tests. <see cref="Outcome"/> says what the
/// platform would have done with them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public UrlOutcome Outcome { get; set; } = UrlOutcome.Opened;

    public bool Open(string url, Action? failedLater = null)
    {
        Opened.Add(url);
        if (Outcome == UrlOutcome.NothingOpensIt)
            failedLater?.Invoke();
        return Outcome != UrlOutcome.NotHandedOn;
    }
}

public enum UrlOutcome { Opened, NotHandedOn, NothingOpensIt }

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public void SetText(string text) => Text = text ?? "";

    public string GetText() => Text;
}

public sealed class SilentSpeech : ISpeechBridge
{
    public void Initialize(string locale, string preferredEngine) { }
    public void Speak(string text) { }
    public void Stop() { }
    public void Shutdown() { }
    public void OpenSettings() { }
    public string EngineName => "";
}

/// <summary>Keeps what it is asked to say; for headless runs and tests.</summary>
public sealed class SpeechLog : ISpeechBridge
{
    public List<string> Said { get; } = [];
    public void Initialize(string locale, string preferredEngine) { }
    public void Speak(string text) => Said.Add(text);
    public void Stop() { }
    public void Shutdown() { }
    public void OpenSettings() { }
    public string EngineName => "recording";
}

/// <summary>Without a renderer there is no picture to take; it keeps the requests for tests.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public List<(string Path, int Width, int Height)> Requests { get; } = [];

    public bool SavePng(string path, int width, int height)
    {
        Requests.Add((path, width, height));
        return false;
    }
}

public sealed class HeadlessDisplay : IDisplay
{
    public int SleepTimeout { get; private set; } = 1;
    public bool QuitRequested { get; private set; }

    public void SetSleepTimeout(int value) => SleepTimeout = value;

    public void Quit() => QuitRequested = true;
}
