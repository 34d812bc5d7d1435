using System.Globalization;
using System.Text;
using Baralla.Online.Wire;
using Baralla.Settings;

namespace Baralla.GameServices;

/// <summary>
/// The game-services reports not yet taken by the server, oldest first, in the preferences store
/// ("gs_outbox", one "id TAB kind TAB target TAB value" line each). A report is stored here in the same
/// moment the local profile takes it, and leaves only when the server has answered for it, so a report made
/// offline, or lost with a reply, is sent again; its id makes the server count it once. Two games on one
/// folder share it: every change is one transaction.
/// </summary>
public static class ReportOutbox
{
    public const string OUTBOX = "gs_outbox";

    /// <summary>Reports kept at most; past it the oldest go (the local profile still has them).</summary>
    public const int Capacity = 2000;

    public static void add(string kind, string target, long value) => PreferenceStore.Current.InTransaction(() =>
    {
        var reports = read();
        reports.Add(new ServiceReport { Id = Guid.NewGuid().ToString("N"), Kind = kind, Target = target, Value = value });
        if (reports.Count > Capacity)
            reports.RemoveRange(0, reports.Count - Capacity);
        write(reports);
    });

    /// <summary>The oldest <paramref name="count"/> reports waiting.</summary>
    public static List<ServiceReport> oldest(int count) => [.. read().Take(count)];

    public static int count => read().Count;

    /// <summary>Forgets the reports the server has answered for.</summary>
    public static void remove(IReadOnlyCollection<string> ids) => PreferenceStore.Current.InTransaction(() =>
    {
        var reports = read();
        if (reports.RemoveAll(r => ids.Contains(r.Id)) > 0)
            write(reports);
    });

    private static List<ServiceReport> read()
    {
        var reports = new List<ServiceReport>();
        foreach (var line in PreferenceStore.Current.GetString(OUTBOX).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            // A damaged line is left out rather than sent as something it was not.
            if (parts.Length == 4 && long.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                reports.Add(new ServiceReport { Id = parts[0], Kind = parts[1], Target = parts[2], Value = value });
        }
        return reports;
    }

    private static void write(List<ServiceReport> reports)
    {
        var text = new StringBuilder();
        foreach (var r in reports)
            text.Append(r.Id).Append('\t').Append(r.Kind).Append('\t').Append(r.Target).Append('\t').Append(r.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        PreferenceStore.Current.SetString(OUTBOX, text.ToString());
    }
}
