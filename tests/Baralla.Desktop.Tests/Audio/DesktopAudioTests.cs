using Baralla.Engine;

namespace Baralla.Desktop.Tests;

[Collection(HostLogCollection.Name)]
public sealed class DesktopAudioTests : IDisposable
{
    private static readonly string Sounds = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
    private readonly HostLogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void AClipWithoutAFile_IsLoggedOnceHoweverOftenItIsPlayed()
    {
        using var audio = new DesktopAudio(Sounds);

        PlayForFrames(audio, new AudioClip("no_such_sound"), frames: 60);

        Assert.Single(_log.Lines, l => l.Contains("no_such_sound"));
    }

    [Fact]
    public void TheGamesSounds_PlayOrGoSilentOnceButNeverThrow()
    {
        // With a sound device they play; without one (a build machine) the first failure is logged and the
        // rest stay silent. Either way the game goes on.
        using var audio = new DesktopAudio(Sounds);
        audio.Preload();

        foreach (var name in new[] { "flip", "points", "coin", "click" })
            PlayForFrames(audio, new AudioClip(name), frames: 20);

        Assert.InRange(_log.Lines.Count(l => l.Contains("No audio device")), 0, 1);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("could not be read") || l.Contains("not a WAV"));
        Assert.Equal(audio.Silent, _log.Lines.Any(l => l.Contains("No audio device")));
    }

    [Fact]
    public void TheDeviceIsOpenedByTheFirstSound_NotByReadingTheFiles()
    {
        using var audio = new DesktopAudio(Sounds);
        audio.Preload();
        for (var frame = 0; frame < 30; frame++)
        {
            audio.Pump();
            Thread.Sleep(2);
        }

        Assert.False(audio.DeviceAsked);

        PlayForFrames(audio, new AudioClip("flip"), frames: 1);
        Assert.True(audio.DeviceAsked);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("could not be read") || l.Contains("not a WAV"));
    }

    private static void PlayForFrames(DesktopAudio audio, AudioClip clip, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            audio.Play(clip, 0f);
            audio.Pump();
            // Files are read on the thread pool; give it a moment, as the frames of the game would.
            Thread.Sleep(2);
        }
    }
}
