using System.Diagnostics;

namespace Baralla.WindowBench;

/// <summary>
/// One run of a window program that prints "first-frame" after its first complete present and
/// "present N" after each present: when the first frame came, how many frames it presented, the window size
/// it logged ("window WxH"), and its CPU and peak memory over a window of its life, read from /proc while it
/// runs. It runs in a network namespace of its own where that is allowed (see <see cref="Network"/>).
/// </summary>
public sealed class WindowRun : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private long _presented;
    private double _firstFrameSeconds = double.NaN;
    private double _peakRss;
    private string? _windowSize;

    public WindowRun(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, string? workingDirectory = null)
    {
        var info = Network.Start(file, args);
        if (workingDirectory != null)
            info.WorkingDirectory = workingDirectory;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        if (env != null)
        {
            foreach (var (k, v) in env)
                info.Environment[k] = v;
        }
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => OnErrorLine(e.Data);
        _since.Restart();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Pid => _process.Id;

    /// <summary>Seconds from the start of the process to its first complete frame.</summary>
    public double FirstFrameSeconds => Volatile.Read(ref _firstFrameSeconds);

    public long Presented => Interlocked.Read(ref _presented);

    public double PeakRssMiB => _peakRss;

    /// <summary>The size the program said its window has, such as "1280x720"; null until it says.</summary>
    public string? WindowSize => Volatile.Read(ref _windowSize);

    public double? Cpu => ProcStat.CpuSeconds(Pid);

    /// <summary>Waits for the first complete frame; false when the program ended or took too long.</summary>
    public bool WaitForFirstFrame(double timeoutSeconds)
    {
        while (double.IsNaN(FirstFrameSeconds))
        {
            if (_process.HasExited || _since.Elapsed.TotalSeconds > timeoutSeconds)
                return false;
            Sample();
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>Sleeps for <paramref name="seconds"/> while keeping the peak memory up to date.</summary>
    public void Hold(double seconds)
    {
        var until = _since.Elapsed.TotalSeconds + seconds;
        while (_since.Elapsed.TotalSeconds < until && !_process.HasExited)
        {
            Sample();
            Thread.Sleep(50);
        }
        Sample();
    }

    /// <summary>CPU seconds and frames presented during the next <paramref name="seconds"/>.</summary>
    public (double CpuSeconds, long Frames) Measure(double seconds)
    {
        var cpu0 = Cpu ?? double.NaN;
        var frames0 = Presented;
        Hold(seconds);
        var cpu1 = Cpu ?? double.NaN;
        return (cpu1 - cpu0, Presented - frames0);
    }

    public void Dispose()
    {
        Sample();
        if (!_process.HasExited)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
        }
        _process.WaitForExit();
        _process.Dispose();
    }

    private void Sample()
    {
        if (ProcStat.PeakRssMiB(Pid) is { } rss)
            _peakRss = Math.Max(_peakRss, rss);
    }

    private void OnErrorLine(string? line)
    {
        if (line == null)
            return;
        var at = line.IndexOf("window ", StringComparison.Ordinal);
        if (at < 0)
            return;
        var size = line[(at + "window ".Length)..].Trim();
        if (size.Split('x') is [var w, var h] && int.TryParse(w, out _) && int.TryParse(h, out _))
            Volatile.Write(ref _windowSize, size);
    }

    private void OnLine(string? line)
    {
        if (line == null)
            return;
        if (line == "first-frame" && double.IsNaN(FirstFrameSeconds))
            Volatile.Write(ref _firstFrameSeconds, _since.Elapsed.TotalSeconds);
        else if (line.StartsWith("present ", StringComparison.Ordinal) && long.TryParse(line.AsSpan(8), out var n))
            Interlocked.Exchange(ref _presented, n);
    }
}
