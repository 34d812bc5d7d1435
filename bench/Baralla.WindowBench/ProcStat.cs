using System.Globalization;
using System.Runtime.InteropServices;

namespace Baralla.WindowBench;

/// <summary>What Linux says about a process: CPU seconds used, resident memory and its peak.</summary>
public static partial class ProcStat
{
    private const int ClockTicksName = 2; // _SC_CLK_TCK

    private static readonly double TicksPerSecond = Math.Max(1, SysConf(ClockTicksName));

    /// <summary>User plus system CPU seconds of a running process (its threads included); null once it is gone.</summary>
    public static double? CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name is in parentheses and may hold spaces: fields start after the last ')'.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var utime = long.Parse(fields[11], CultureInfo.InvariantCulture);
            var stime = long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (utime + stime) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Peak resident memory in MiB (VmHWM) of a running process; null once it is gone.</summary>
    public static double? PeakRssMiB(int pid) => StatusKb(pid, "VmHWM:") / 1024.0;

    private static double? StatusKb(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return double.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>CPU seconds of every child process that has ended and been waited for.</summary>
    public static double ChildrenCpuSeconds()
    {
        if (GetRusage(-1, out var usage) != 0)
            return 0;
        return usage.UserSec + usage.UserUsec / 1e6 + usage.SysSec + usage.SysUsec / 1e6;
    }

    /// <summary>CPU seconds the calling thread has used.</summary>
    public static double ThreadCpuSeconds()
    {
        if (GetRusage(RusageThread, out var usage) != 0)
            return 0;
        return usage.UserSec + usage.UserUsec / 1e6 + usage.SysSec + usage.SysUsec / 1e6;
    }

    private const int RusageThread = 1; // RUSAGE_THREAD

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out RUsage usage);

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec;
        public long UserUsec;
        public long SysSec;
        public long SysUsec;
        // The rest of struct rusage: fourteen longs this benchmark does not read.
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }
}
