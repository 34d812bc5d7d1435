namespace Baralla.Engine;

/// <summary>A sound, named by its file under the game's sound resources ("flip" for flip.wav).</summary>
public sealed record AudioClip(string Name);

/// <summary>Plays clips through the platform's audio output.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public void Play()
    {
        if (Clip != null)
            PlayOneShot(Clip);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Mute || Node.Scene == null)
            return;
        Runtime.Platform.Audio.Play(clip, Volume * volumeScale);
    }
}
