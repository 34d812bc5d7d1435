namespace Baralla.Engine;

/// <summary>Plays sound clips; the host's implementation may be silent (no audio device).</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);
}

/// <summary>Opens a web address or mail link in the user's own programs.</summary>
public interface IUrlOpener
{
    /// <summary>False when the platform could not hand the address on. When it could, but the program that
    /// took the address reports soon after that nothing opens it (no browser, no mail program),
    /// <paramref name="failedLater"/> is called, on any thread.</summary>
    bool Open(string url, Action? failedLater = null);
}

public interface IClipboard
{
    void SetText(string text);

    /// <summary>The text on the clipboard; empty when there is none or it cannot be read.</summary>
    string GetText();
}

/// <summary>The operating system's speech synthesiser.</summary>
public interface ISpeechBridge
{
    void Initialize(string locale, string preferredEngine);

    /// <summary>Queues a text; empty texts are ignored.</summary>
    void Speak(string text);

    void Stop();

    void Shutdown();

    void OpenSettings();

    string EngineName { get; }
}

/// <summary>The display and the application window.</summary>
public interface IDisplay
{
    /// <summary>-1 keeps the display awake; any other value hands sleep back to the system's own rules.</summary>
    void SetSleepTimeout(int value);

    /// <summary>Ends the application.</summary>
    void Quit();
}

/// <summary>Draws the current view into an off-screen picture and writes it as a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>False when nothing could be written (no renderer, a full disk).</summary>
    bool SavePng(string path, int width, int height);
}

/// <summary>What the installed application is, as the platform reports it.</summary>
public sealed record AppInfo(string ProductName, string Version, string CompanyName, string Identifier, string DataFolder)
{
    public static AppInfo Default { get; } = new("Baralla", "1.0.0", "Baralla", "net.baralla.game", Path.GetTempPath());
}
