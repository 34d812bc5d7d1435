/*
 * Runs the chosen fault cases one after another against the built game and turns their results
 * into a table and an exit code: 0 when no case failed, 1 when one did, 2 when the arguments are
 * refused or the game file is missing. The settings are read first, and GameRun.Game is set from
 * them before a case starts. The table goes to standard output, progress and errors to standard
 * error.
 */
using Baralla.FaultBench;

[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

// The fault bench: the real game under kills, a second game, locks, permissions and a full disk.
// One line per case: runs, failures, values lost. Run it from the repository with
//   dotnet run -c Release --project bench/Baralla.FaultBench -- --cycles 300
Settings settings;
try
{
    settings = Settings.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
GameRun.Game = settings.Game;
if (!File.Exists(GameRun.Game))
{
    Console.Error.WriteLine($"The game is not built next to the bench ({GameRun.Game}).");
    return 2;
}
Console.Error.WriteLine($"fault bench in {settings.Folder}, seed {settings.Seed}" + (GameRun.IsRoot ? "; permissions are tried as the user nobody" : ""));

var results = new List<CaseResult>();
try
{
    foreach (var name in settings.Cases)
    {
        // The last arm stands for term-early: Parse lets in only names from AllCases, and the nine
        // others have arms of their own.
        results.Add(name switch
        {
            "kill" => KillCase.Run(settings),
            "two" => TwoGamesCase.Run(settings),
            "locked" => UnavailableStoreCase.Locked(settings),
            "readonly" => UnavailableStoreCase.ReadOnly(settings),
            "full" => UnavailableStoreCase.FullDisk(settings),
            "two-lock" => LockAndSignalCases.TwoGamesAndALock(settings),
            "lock-start" => LockAndSignalCases.LockAtStart(settings),
            "small-disk" => LockAndSignalCases.SmallDisk(settings),
            "term-lock" => LockAndSignalCases.SigtermUnderLock(settings),
            _ => LockAndSignalCases.EarlySigterm(settings),
        });
    }
}
finally
{
    // Also reached when a case throws, so the stores do not stay behind in the temporary folder.
    Directory.Delete(settings.Folder, recursive: true);
}

Console.WriteLine($"| {"case",-32} | {"runs",5} | {"failures",8} | {"values lost",11} |");
Console.WriteLine($"|{new string('-', 34)}|{new string('-', 7)}|{new string('-', 10)}|{new string('-', 13)}|");
foreach (var r in results)
    Console.WriteLine($"| {r.Name,-32} | {r.Runs,5} | {r.Failures,8} | {r.ValuesLost,11} |");
foreach (var note in results.SelectMany(r => r.Notes.Select(n => r.Name + ", " + n)))
    Console.WriteLine("  " + note);
foreach (var r in results.Where(r => r.Summary != null))
    Console.WriteLine($"  {r.Name}: {r.Summary}");
return results.All(r => r.Failures == 0) ? 0 : 1;
