using System.Collections.Concurrent;
using Baralla.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Baralla.Desktop;

/// <summary>
/// Plays clips from Resources/Sounds/&lt;name&gt;.wav through MonoGame. The files are read on a worker thread,
/// so a frame never waits for the disk; a file becomes a sound on the main thread the first time its clip is
/// played, so the audio device (and its libraries and threads) is opened only by the first sound, never by a
/// game whose sounds are off. A clip asked for before its file is read plays as soon as it arrives, unless
/// it is already stale by then. Without an audio device the first failure is logged and the game stays
/// silent from then on.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    /// <summary>Frames a play request may wait for its file before it is dropped (a late sound is a wrong one).</summary>
    public const int StaleAfterFrames = 15;

    private readonly string _folder;
    private readonly Dictionary<string, SoundEffect?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reading = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, byte[]? Bytes, string? Error)> _read = new();
    private readonly List<(string Name, float Volume, long Frame)> _waiting = [];
    private long _frame;

    public DesktopAudio(string soundsFolder) => _folder = soundsFolder;

    /// <summary>True once audio failed for good; nothing plays after that.</summary>
    public bool Silent { get; private set; }

    /// <summary>True once a sound was made, which opens the audio device (or finds there is none).</summary>
    public bool DeviceAsked { get; private set; }

    /// <summary>Starts reading every sound file, so the first plays do not wait.</summary>
    public void Preload()
    {
        if (!Directory.Exists(_folder))
            return;
        foreach (var file in Directory.EnumerateFiles(_folder, "*.wav"))
            BeginRead(Path.GetFileNameWithoutExtension(file));
    }

    public void Play(AudioClip clip, float volume)
    {
        if (Silent)
            return;
        if (TrySound(clip.Name, out var sound))
        {
            if (sound != null)
                Start(sound, volume);
            return;
        }
        BeginRead(clip.Name);
        _waiting.Add((clip.Name, volume, _frame));
    }

    /// <summary>Called once per frame on the main thread: turns read files into sounds and plays what waited.</summary>
    public void Pump()
    {
        _frame++;
        while (_read.TryDequeue(out var item))
        {
            _reading.Remove(item.Name);
            _files[item.Name] = item.Bytes;
            if (item.Error != null)
                HostLog.Warn($"The sound '{item.Name}' could not be read ({item.Error}); it stays silent.");
        }
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            // Finding there is no device empties the list.
            if (i >= _waiting.Count)
                continue;
            var (name, volume, frame) = _waiting[i];
            if (_frame - frame > StaleAfterFrames)
            {
                _waiting.RemoveAt(i);
                continue;
            }
            if (!_sounds.ContainsKey(name) && !_files.ContainsKey(name))
                continue;
            _waiting.RemoveAt(i);
            if (TrySound(name, out var sound) && sound != null && !Silent)
                Start(sound, volume);
        }
    }

    public void Dispose()
    {
        foreach (var sound in _sounds.Values)
            sound?.Dispose();
        _sounds.Clear();
    }

    // The clip's sound, made from its file the first time it is wanted; false while the file is not read yet.
    private bool TrySound(string name, out SoundEffect? sound)
    {
        if (_sounds.TryGetValue(name, out sound))
            return true;
        if (!_files.Remove(name, out var bytes))
            return false;
        sound = bytes == null || Silent ? null : Create(name, bytes);
        _sounds[name] = sound;
        return true;
    }

    private void BeginRead(string name)
    {
        if (_sounds.ContainsKey(name) || _files.ContainsKey(name) || !_reading.Add(name))
            return;
        var path = Path.Combine(_folder, name + ".wav");
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                _read.Enqueue((name, File.ReadAllBytes(path), null));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _read.Enqueue((name, null, e.Message));
            }
        });
    }

    private SoundEffect? Create(string name, byte[] bytes)
    {
        DeviceAsked = true;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return SoundEffect.FromStream(stream);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            GoSilent(e);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or NotSupportedException or InvalidOperationException or EndOfStreamException)
        {
            HostLog.Warn($"The sound '{name}' is not a WAV file MonoGame can play ({e.Message}); it stays silent.");
            return null;
        }
    }

    private void Start(SoundEffect sound, float volume)
    {
        try
        {
            sound.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f);
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is skipped, the next will play.
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            GoSilent(e);
        }
    }

    private static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
        || (e.InnerException != null && IsNoDevice(e.InnerException));

    private void GoSilent(Exception e)
    {
        if (Silent)
            return;
        Silent = true;
        _waiting.Clear();
        HostLog.Warn($"No audio device ({e.GetType().Name}: {e.Message}); the game plays without sound.");
    }
}
