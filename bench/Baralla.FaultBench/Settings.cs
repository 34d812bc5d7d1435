/*
 * Turns the command line into one record from which the cases take their counts, seed and folders.
 * Parse starts from the defaults, lets each option replace one, and throws ArgumentException with
 * the usage text for an argument it does not know. Folder is only a path until FreshFolder creates
 * it, together with a subfolder for a run.
 */
using System.Globalization;

namespace Baralla.FaultBench;

/// <summary>The bench's command line: how many runs of each case, and which cases.</summary>
internal sealed record Settings(int Cycles, int Rounds, int Matches, int Runs, int Seed, string[] Cases, string Folder, string Game, int LongMatches = 3000)
{
    /// <summary>
    /// Parse checks --case against this list and runs all of it, in this order, when no case is
    /// named. A name added here needs an arm in Program's switch too, or it would run the
    /// term-early case.
    /// </summary>
    public static readonly string[] AllCases = ["kill", "two", "locked", "readonly", "full", "two-lock", "lock-start", "small-disk", "term-lock", "term-early"];

    public const string Usage =
        "Usage: Baralla.FaultBench [--cycles N] [--rounds N] [--matches N] [--runs N] [--seed N] [--case NAME]... [--game DLL]\n" +
        "  --cycles N   kill -9 cycles (300)\n" +
        "  --rounds N   rounds of two games started at once on one folder (20)\n" +
        "  --matches N  matches each of the two games plays per round (100)\n" +
        "  --runs N     runs of each locked, read-only, full-disk and later case's variant (3)\n" +
        "  --long-matches N  matches of the games that play through a lock or on a small disk (3000)\n" +
        "  --case NAME  only this case (repeatable): kill, two, locked, readonly, full, two-lock,\n" +
        "               lock-start, small-disk, term-lock, term-early\n" +
        "  --game DLL   the game to try (the Baralla.dll built next to the bench)";

    public static Settings Parse(string[] args)
    {
        // The mask keeps the low 16 bits of the tick count, so the default seed lies between 0 and
        // 65535 even when the count is negative: 0x12345 gives 0x2345, which is 9029.
        int cycles = 300, rounds = 20, matches = 100, runs = 3, longMatches = 3000, seed = Environment.TickCount & 0xffff;
        var cases = new List<string>();
        var game = Path.Combine(AppContext.BaseDirectory, "Baralla.dll");
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--cycles": cycles = Int(value); i++; break;
                case "--rounds": rounds = Int(value); i++; break;
                case "--matches": matches = Int(value); i++; break;
                case "--runs": runs = Int(value); i++; break;
                case "--long-matches": longMatches = Int(value); i++; break;
                case "--seed": seed = Int(value); i++; break;
                // Cases run in the order given, and one named twice runs twice. An unknown or
                // absent name fails the guard and ends in the usage error.
                case "--case" when AllCases.Contains(value): cases.Add(value); i++; break;
                case "--game" when value.Length > 0: game = Path.GetFullPath(value); i++; break;
                default: throw new ArgumentException($"'{args[i]}' is not understood.\n{Usage}");
            }
        }
        var folder = Path.Combine(Path.GetTempPath(), "baralla-faults-" + Guid.NewGuid().ToString("N")[..8]);
        return new Settings(cycles, rounds, matches, runs, seed, cases.Count > 0 ? [.. cases] : AllCases, folder, game, longMatches);
    }

    /// <summary>A fresh folder for one run that any user may enter and write.</summary>
    public string FreshFolder(string name)
    {
        var path = Path.Combine(Folder, name);
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        // Set after creation because the process's umask can narrow what CreateDirectory grants.
        // Both levels are opened, since a game run as another user must pass through Folder to
        // reach its own.
        File.SetUnixFileMode(Folder, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(path, (UnixFileMode)0b111_111_111);
        return path;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
