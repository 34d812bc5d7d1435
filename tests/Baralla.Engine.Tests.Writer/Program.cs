using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Baralla.Engine;

// A child process for the store's tests, so that crashes, other users and file-size limits are real.
//   writer DB_PATH COUNT        writes COUNT values "k0".."kN" one at a time, then kills itself
//   writer probe DB_PATH        opens the store, reports it, adds 10 to "game_coins", closes it
//   writer count DB_PATH N      adds 1 to "counter" N times, each read-modify-write in a transaction
//   writer overwrite DB_PATH N  stores a saved match N times over (and every tenth time adds 1 to
//                               "counter"), says how long its change journal got, then kills itself
//   writer fill DB_PATH BYTES   writes until the file-size limit of BYTES makes a write fail, then lifts
//                               the limit and writes once more
return args[0] switch
{
    "probe" => Probe(args[1]),
    "count" => Count(args[1], Int(args[2])),
    "lines" => Lines(args[1], args[2], Int(args[3])),
    "fill" => Fill(args[1], Int(args[2])),
    "overwrite" => Overwrite(args[1], Int(args[2])),
    _ => WriteAndDie(args[0], Int(args[1])),
};

static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

static void Say(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}

static int WriteAndDie(string path, int count)
{
    var prefs = new SqlitePreferences(path);
    for (var i = 0; i < count; i++)
    {
        prefs.SetInt("k" + i, i * 7);
        Say("wrote " + i);
    }
    prefs.SetString("last", "done");
    Say("killing");
    Process.GetCurrentProcess().Kill();
    return 0;
}

static int Probe(string path)
{
    EngineLog.ErrorSink = m => Say("error: " + m);
    using var prefs = new SqlitePreferences(path, lockWait: TimeSpan.FromSeconds(1));
    Say("status " + prefs.Status);
    Say("coins " + prefs.GetInt("game_coins", -1));
    prefs.AddInt("game_coins", 10);
    prefs.Sync(TimeSpan.FromSeconds(2));
    Say("after " + prefs.GetInt("game_coins", -1));
    Say("status " + prefs.Status);
    return 0;
}

static int Count(string path, int n)
{
    using var prefs = new SqlitePreferences(path, lockWait: TimeSpan.FromSeconds(30));
    for (var i = 0; i < n; i++)
        prefs.AddInt("counter", 1);
    Say("counted " + n);
    return 0;
}

static int Overwrite(string path, int n)
{
    var prefs = new SqlitePreferences(path);
    var journal = Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".changes-*");
    var longest = 0L;
    for (var i = 0; i < n; i++)
    {
        prefs.SetString("saved", new string('m', 300) + i.ToString(CultureInfo.InvariantCulture));
        if (i % 10 == 0)
            prefs.AddInt("counter", 1);
        longest = Math.Max(longest, journal.Sum(f => new FileInfo(f).Length));
    }
    Say("journal " + longest);
    Process.GetCurrentProcess().Kill();
    return 0;
}

static int Lines(string path, string name, int n)
{
    using var prefs = new SqlitePreferences(path, lockWait: TimeSpan.FromSeconds(30));
    for (var i = 0; i < n; i++)
        prefs.Apply(new StoreChange().AppendLineKeepLast("list", name + " " + i.ToString(CultureInfo.InvariantCulture), 10_000));
    Say("appended " + n);
    return 0;
}

static int Fill(string path, int bytes)
{
    var prefs = new SqlitePreferences(path);
    FileSizeLimit.Set((ulong)bytes);
    var filler = new string('x', 2000);
    var written = 0;
    while (prefs.Status == PreferencesStatus.Saved && written < 10_000)
    {
        prefs.SetString("v" + written, filler);
        prefs.SetInt("count", ++written);
        prefs.Sync(TimeSpan.FromSeconds(5));
    }
    Say("failed after " + written);
    Say("status " + prefs.Status);
    Say("count " + prefs.GetInt("count"));
    FileSizeLimit.Set(ulong.MaxValue);
    prefs.SetString("after", "room again");
    prefs.Sync(TimeSpan.FromSeconds(10));
    Say("status " + prefs.Status);
    prefs.Dispose();
    return 0;
}

internal static class FileSizeLimit
{
    private const int RlimitFsize = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rlimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref Rlimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Rlimit limit);

    [DllImport("libc")]
    private static extern IntPtr signal(int signum, IntPtr handler);

    private const int Sigxfsz = 25;
    private static readonly IntPtr Ignore = 1;

    // Only the soft limit moves, so it can be lifted again.
    public static void Set(ulong bytes)
    {
        // Past the limit a write then fails as on a full disk, instead of the signal ending the process.
        signal(Sigxfsz, Ignore);
        getrlimit(RlimitFsize, out var limit);
        limit.Current = Math.Min(bytes, limit.Maximum);
        if (setrlimit(RlimitFsize, ref limit) != 0)
            throw new InvalidOperationException("setrlimit failed: " + Marshal.GetLastPInvokeError());
    }
}
