using Baralla.Engine;

namespace Baralla.Server.Tests.Online;

/// <summary>A speech bridge that keeps what it was asked to say.</summary>
internal sealed class SpokenWords : ISpeechBridge
{
    public List<string> Said { get; } = [];

    public string EngineName => "words";

    public void Initialize(string locale, string preferredEngine) { }

    public void Speak(string text) => Said.Add(text);

    public void Stop() { }

    public void Shutdown() { }

    public void OpenSettings() { }
}
