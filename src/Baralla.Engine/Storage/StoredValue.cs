using System.Globalization;

namespace Baralla.Engine;

/// <summary>One stored entry as the file holds it: the type the game wrote it with and the raw value
/// (a long, a double, a string, or whatever else another program left there).</summary>
internal readonly record struct StoredValue(long Kind, object Raw)
{
    public const long KindInt = 0;
    public const long KindFloat = 1;
    public const long KindText = 2;

    public static StoredValue Of(int value) => new(KindInt, (long)value);

    public static StoredValue Of(float value) => new(KindFloat, (double)value);

    public static StoredValue Of(string value) => new(KindText, value);

    /// <summary>The value as an integer; false when it is not a whole number that fits one.</summary>
    public bool TryInt(out int value)
    {
        switch (Raw)
        {
            case long l when l is >= int.MinValue and <= int.MaxValue:
                value = (int)l;
                return true;
            case double d when d is >= int.MinValue and <= int.MaxValue && Math.Floor(d) == d:
                value = (int)d;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>The value as a finite float; false otherwise.</summary>
    public bool TryFloat(out float value)
    {
        var d = Raw switch
        {
            double x => x,
            long l => l,
            _ => double.NaN,
        };
        value = (float)d;
        return float.IsFinite(value);
    }

    public bool TryText(out string value)
    {
        value = Raw as string ?? "";
        return Raw is string;
    }

    /// <summary>A short description for the log.</summary>
    public string Describe()
    {
        var text = Raw switch
        {
            string s => "text \"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
            byte[] b => b.Length.ToString(CultureInfo.InvariantCulture) + " bytes",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => Raw.ToString() ?? "",
        };
        return "type " + Kind.ToString(CultureInfo.InvariantCulture) + ", " + text;
    }
}
