using Baralla.Engine;

namespace Baralla.Game.Tests.I18n;

/// <summary>A synthesiser that writes down what it is asked and says what it would be saying.</summary>
internal sealed class RecordingSpeech : ISpeechBridge
{
    public List<string> Calls { get; } = [];

    /// <summary>The text being spoken now, if any.</summary>
    public string? Speaking { get; private set; }

    public List<string> Interrupted { get; } = [];

    public string Locale { get; private set; } = "";

    public void Initialize(string locale, string preferredEngine)
    {
        Locale = locale;
        Calls.Add("init " + locale);
    }

    public void Speak(string text)
    {
        Calls.Add("speak " + text);
        if (string.IsNullOrEmpty(text))
            return;
        if (Speaking != null)
            Interrupted.Add(Speaking); // a real synthesiser would talk over it or queue it
        Speaking = text;
    }

    public void Stop()
    {
        Calls.Add("stop");
        Speaking = null;
    }

    public void Shutdown() => Calls.Add("shutdown");

    public void OpenSettings() => Calls.Add("settings");

    public string EngineName => "Recorder";
}
