using System.Globalization;
using Baralla.Engine;
using Baralla.Online.Wire;
using Baralla.Settings;

namespace Baralla.GameServices;

/// <summary>
/// The game-services reports not yet taken by the server, in the preferences store, in two small kinds of
/// entry. What waits for each achievement or leaderboard is one number ("gs_out_" + target): the steps not
/// sent yet, 1 for an unlock, the best score not sent yet. Each report adds to it as a change of the store,
/// so a report costs one small write however long the player stays offline, and two games on one folder add
/// up. Before sending, what waits is sealed into reports under ids of their own ("gs_sent_" + id, one
/// "kind TAB target TAB value" each), taken from the numbers in the same change; a report is sent only once
/// its seal is in the store's file, so it is sent under one id whatever dies or which game sends it, and
/// the server counts it once. It leaves when the server has answered for it.
/// </summary>
public static class ReportOutbox
{
    public const string PENDING = "gs_out_";
    public const string SEALED = "gs_sent_";

    /// <summary>Where earlier versions kept every report as one text.</summary>
    public const string OLD_OUTBOX = "gs_outbox";

    private const string OLD_MOVED = "gs_outbox_moved";

    /// <summary>Most steps one report may carry (the server's bound); more wait for the next report.</summary>
    public const long MaxStepsPerReport = 1000;

    private static IPreferences Store => PreferenceStore.Current;

    /// <summary>Keeps a report for <paramref name="target"/> until it is sent.</summary>
    public static void Add(string kind, string target, long value)
    {
        moveOld();
        if (pendingChange(new StoreChange(), kind, target, value) is { } change)
            Store.Apply(change);
    }

    /// <summary>Seals what waits into reports with ids of their own; the keys of the seals made. Nothing is
    /// sealed while a sealed report still waits, so the outbox holds at most two entries a target.</summary>
    public static List<string> Seal()
    {
        moveOld();
        var made = new List<string>();
        Store.InTransaction(() =>
        {
            foreach (var entry in GameServiceCatalog.All)
            {
                var key = PENDING + entry.Id;
                var waiting = Store.GetInt(key);
                if (waiting <= 0)
                    continue;
                var (kind, value) = entry.Kind switch
                {
                    GameServiceKind.Leaderboard => (ReportKinds.Score, (long)waiting),
                    GameServiceKind.Achievement => (ReportKinds.Unlock, 1L),
                    _ => (ReportKinds.Increment, Math.Min(waiting, MaxStepsPerReport)),
                };
                var id = Guid.NewGuid().ToString("N");
                // Written late, after another game sealed the same number, the conditions fail and nothing of it
                // is written; its seal then never reaches the file, and it is never sent.
                var change = new StoreChange().WhenAtLeast(key, value);
                if (kind == ReportKinds.Score)
                    change.WhenAtMost(key, value).Remove(key);
                else
                    change.Add(key, (int)-value);
                change.Set(SEALED + id, kind + "\t" + entry.Id + "\t" + value.ToString(CultureInfo.InvariantCulture));
                if (Store.Apply(change))
                    made.Add(SEALED + id);
            }
        });
        return made;
    }

    /// <summary>Sealed reports that are in the store's file and not answered for, at most <paramref name="count"/>.</summary>
    public static List<ServiceReport> SealedReports(int count)
    {
        var reports = new List<ServiceReport>();
        foreach (var (key, text) in Store.StoredTexts(SEALED).OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (reports.Count == count)
                break;
            // Answered for in this run already (its removal is on its way to the file).
            if (!Store.HasKey(key))
                continue;
            if (parse(key[SEALED.Length..], text) is { } report)
                reports.Add(report);
            else
                Store.Apply(new StoreChange().Remove(key)); // damaged: dropped rather than sent as something it was not
        }
        return reports;
    }

    /// <summary>Whether a seal made in this run is still on its way to the file; false once it is there, or
    /// once its conditions failed there (another game sealed first).</summary>
    public static bool OnItsWay(string sealKey) => Store.HasKey(sealKey) && !Store.StoredTexts(sealKey).ContainsKey(sealKey);

    /// <summary>Reports waiting, sealed or not.</summary>
    public static int Count
    {
        get
        {
            moveOld();
            var waiting = GameServiceCatalog.All.Count(e => Store.GetInt(PENDING + e.Id) > 0);
            return waiting + Store.StoredTexts(SEALED).Keys.Count(Store.HasKey);
        }
    }

    /// <summary>Forgets the reports the server has answered for.</summary>
    public static void Remove(IReadOnlyCollection<string> ids)
    {
        if (ids.Count == 0)
            return;
        var change = new StoreChange();
        foreach (var id in ids)
            change.Remove(SEALED + id);
        Store.Apply(change);
    }

    private static StoreChange? pendingChange(StoreChange change, string kind, string target, long value)
    {
        var key = PENDING + target;
        switch (kind)
        {
            case ReportKinds.Score when value >= 0:
                return change.RaiseTo(key, (int)Math.Min(value, int.MaxValue));
            case ReportKinds.Unlock:
                return change.RaiseTo(key, 1);
            case ReportKinds.Increment when value > 0:
                return change.Add(key, (int)Math.Min(value, int.MaxValue));
            default:
                return null;
        }
    }

    private static ServiceReport? parse(string id, string text)
    {
        var parts = text.Split('\t');
        if (parts.Length == 3 && long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return new ServiceReport { Id = id, Kind = parts[0], Target = parts[1], Value = value };
        return null;
    }

    // The reports an earlier version kept as one text join what waits, once (a flag says so, for two games).
    private static void moveOld()
    {
        if (!Store.HasKey(OLD_OUTBOX))
            return;
        var change = new StoreChange().WhenZero(OLD_MOVED).Set(OLD_MOVED, 1).Remove(OLD_OUTBOX);
        foreach (var line in Store.GetString(OLD_OUTBOX).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length == 4 && GameServiceCatalog.Find(parts[2]) != null
                && long.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                pendingChange(change, parts[1], parts[2], value);
        }
        if (!Store.Apply(change))
            Store.Apply(new StoreChange().Remove(OLD_OUTBOX));
    }
}
