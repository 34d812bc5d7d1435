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

    /// <summary>Adds a report at the end: one step of its own line, so that it costs the same however many
    /// wait, and another game's reports added meanwhile stay.</summary>
    public static void Add(string kind, string target, long value) =>
        PreferenceStore.Current.Apply(new Engine.StoreChange().AppendLineKeepLast(OUTBOX, line(new ServiceReport { Id = Guid.NewGuid().ToString("N"), Kind = kind, Target = target, Value = value }), Capacity));

    /// <summary>The oldest <paramref name="count"/> reports waiting.</summary>
    public static List<ServiceReport> Oldest(int count) => read(count);

    public static int Count
    {
        get
        {
            var text = PreferenceStore.Current.GetString(OUTBOX).AsSpan();
            Span<Range> parts = stackalloc Range[5];
            var n = 0;
            foreach (var range in text.Split('\n'))
                if (wellFormed(text[range], parts))
                    n++;
            return n;
        }
    }

    /// <summary>Forgets the reports the server has answered for.</summary>
    public static void Remove(IReadOnlyCollection<string> ids) => PreferenceStore.Current.InTransaction(() =>
    {
        var reports = read();
        if (reports.RemoveAll(r => ids.Contains(r.Id)) > 0)
            write(reports);
    });

    private static List<ServiceReport> read(int most = int.MaxValue)
    {
        var reports = new List<ServiceReport>();
        var text = PreferenceStore.Current.GetString(OUTBOX).AsSpan();
        Span<Range> parts = stackalloc Range[5];
        foreach (var range in text.Split('\n'))
        {
            if (reports.Count == most)
                break;
            var line = text[range];
            // A damaged line is left out rather than sent as something it was not.
            if (wellFormed(line, parts))
                reports.Add(new ServiceReport { Id = line[parts[0]].ToString(), Kind = line[parts[1]].ToString(), Target = line[parts[2]].ToString(), Value = long.Parse(line[parts[3]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) });
        }
        return reports;
    }

    // "id TAB kind TAB target TAB value", the value a whole number.
    private static bool wellFormed(ReadOnlySpan<char> line, Span<Range> parts) =>
        line.Split(parts, '\t') == 4 && long.TryParse(line[parts[3]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static string line(ServiceReport r) =>
        r.Id + "\t" + r.Kind + "\t" + r.Target + "\t" + r.Value.ToString(CultureInfo.InvariantCulture);

    private static void write(List<ServiceReport> reports)
    {
        var text = new StringBuilder();
        foreach (var r in reports)
            text.Append(line(r)).Append('\n');
        PreferenceStore.Current.SetString(OUTBOX, text.ToString());
    }
}
