using System.ComponentModel;
using System.Diagnostics;
using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// Speech on Linux through a synthesiser program: eSpeak NG (espeak-ng) or Speech Dispatcher (spd-say),
/// whichever of the two the game prefers and, failing that, the other. Each utterance is one process started
/// with an argument list, never a shell, so a text can hold anything; the next utterance kills the running
/// one first. Nothing here waits on a process, so a frame never blocks. Without either program the game
/// says so once and stays silent.
/// </summary>
public sealed class EspeakSpeech : ISpeechBridge, IDisposable
{
    public const string Espeak = "espeak-ng";
    public const string SpeechDispatcher = "spd-say";

    private readonly Lock _lock = new();
    private readonly string? _wavFile;
    private readonly Func<string, string?> _findProgram;
    private string _voice = "en-gb";
    private string _preferred = Espeak;
    private (string Name, string Path)? _program;
    private bool _looked;
    private bool _silenceReported;
    private Process? _current;

    /// <param name="wavFile">When set, eSpeak NG writes each utterance to this WAV file instead of the sound
    /// card (to check the voice without speakers); a cut-off then waits for the old writer to end.</param>
    /// <param name="findProgram">Finds a program's full path by name; the PATH search when not given.</param>
    public EspeakSpeech(string? wavFile = null, Func<string, string?>? findProgram = null)
    {
        _wavFile = wavFile;
        _findProgram = findProgram ?? FindOnPath;
        // An utterance is a child process: it must not go on talking after the game has gone.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>True while an utterance's process runs.</summary>
    public bool IsSpeaking
    {
        get
        {
            lock (_lock)
                return _current is { } p && !HasExited(p);
        }
    }

    public string EngineName => Program()?.Name switch
    {
        Espeak => "eSpeak NG",
        SpeechDispatcher => "Speech Dispatcher",
        _ => "",
    };

    public void Initialize(string locale, string preferredEngine)
    {
        _voice = VoiceFor(locale);
        if (!string.IsNullOrEmpty(preferredEngine) && preferredEngine != _preferred)
        {
            _preferred = preferredEngine;
            _looked = false;
        }
    }

    public void Speak(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var program = Program();
        if (program == null)
            return;
        var (name, path) = program.Value;
        var interrupted = KillCurrent();
        ProcessStartInfo info;
        if (name == Espeak)
        {
            info = StartInfo(path, "-v", _voice);
            if (_wavFile != null)
            {
                info.ArgumentList.Add("-w");
                info.ArgumentList.Add(_wavFile);
            }
        }
        else
        {
            if (_wavFile != null)
            {
                ReportSilence($"Speech to a file needs {Espeak}; {SpeechDispatcher} only speaks aloud. Speech stays silent.");
                return;
            }
            // Speech Dispatcher queues for every program on the desktop; cancel only when our own words
            // were still being said. --wait keeps the process alive for as long as the utterance lasts.
            info = StartInfo(path, "--wait", "--application-name", "Baralla", "--language", _voice);
            if (interrupted)
                info.ArgumentList.Add("--cancel");
        }
        // "--" ends the options: a text that starts with a dash is still text.
        info.ArgumentList.Add("--");
        info.ArgumentList.Add(text);
        Start(info);
    }

    public void Stop()
    {
        if (KillCurrent() && _program?.Name == SpeechDispatcher)
            Start(StartInfo(_program.Value.Path, "--cancel"));
    }

    public void Shutdown() => Stop();

    /// <summary>Linux desktops have no common speech settings window; the voice is eSpeak NG's or the one
    /// chosen in Speech Dispatcher's own configuration.</summary>
    public void OpenSettings() =>
        Logs.info("Speech settings: eSpeak NG has none to open; Speech Dispatcher is set up with spd-conf.");

    /// <summary>Waits for the running utterance to end, for tests and tools; the game itself never waits.</summary>
    public bool WaitUntilSilent(TimeSpan timeout)
    {
        Process? current;
        lock (_lock)
            current = _current;
        return current == null || current.WaitForExit(timeout);
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        KillCurrent();
    }

    /// <summary>The synthesiser's voice for a speech locale such as "es-ES" or "en-GB".</summary>
    public static string VoiceFor(string locale)
    {
        var l = (locale ?? "").Trim().Replace('_', '-').ToLowerInvariant();
        if (l.Length == 0)
            return "en-gb";
        // British English has its own voice; every other language takes its plain language voice.
        if (l == "en-gb" || l == "en-uk")
            return "en-gb";
        var dash = l.IndexOf('-');
        return dash > 0 ? l[..dash] : l;
    }

    private static ProcessStartInfo StartInfo(string path, params string[] arguments)
    {
        var info = new ProcessStartInfo
        {
            FileName = path,
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            // Without a sound card the synthesiser complains on every utterance; that is not the game's output.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        return info;
    }

    private void Start(ProcessStartInfo info)
    {
        try
        {
            var process = Process.Start(info);
            if (process != null)
            {
                // Drained off the main thread, so a full pipe can never stall the synthesiser.
                process.OutputDataReceived += Discard;
                process.ErrorDataReceived += Discard;
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
            }
            lock (_lock)
                _current = process;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            ReportSilence($"The speech synthesiser '{info.FileName}' could not be started ({e.Message}); speech stays silent.");
            _program = null;
            _looked = true;
        }
    }

    /// <summary>Ends the running utterance, if any, without waiting for it; true when one was still running.</summary>
    private bool KillCurrent()
    {
        Process? current;
        lock (_lock)
        {
            current = _current;
            _current = null;
        }
        if (current == null)
            return false;
        var running = !HasExited(current);
        if (running)
        {
            try
            {
                current.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
            {
                // It ended by itself in the meantime.
            }
            // Writing a file, a dying writer must be gone before the next one opens the same file; the game
            // itself never writes files, so it never waits here.
            if (_wavFile != null)
                current.WaitForExit(2000);
        }
        current.Dispose();
        return running;
    }

    private (string Name, string Path)? Program()
    {
        if (_looked)
            return _program;
        _looked = true;
        _program = null;
        string[] order = _preferred == SpeechDispatcher ? [SpeechDispatcher, Espeak] : [Espeak, SpeechDispatcher];
        foreach (var name in order)
        {
            if (_findProgram(name) is { } path)
            {
                _program = (name, path);
                return _program;
            }
        }
        ReportSilence($"No speech synthesiser found ({Espeak} or {SpeechDispatcher}); speech stays silent.");
        return null;
    }

    private void ReportSilence(string message)
    {
        if (_silenceReported)
            return;
        _silenceReported = true;
        Logs.warn(message);
    }

    private void OnProcessExit(object? sender, EventArgs e) => KillCurrent();

    private static void Discard(object sender, DataReceivedEventArgs e)
    {
    }

    private static bool HasExited(Process p)
    {
        try
        {
            return p.HasExited;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
                continue;
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
