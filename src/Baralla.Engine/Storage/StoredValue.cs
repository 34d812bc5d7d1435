using System.Globalization;

namespace Baralla.Engine;

/// <summary>One stored entry as the file holds it: the type the game wrote it with and the raw value
/// (a long, a double, a string, or whatever else another program left there). A value is read by what it
/// is, not by the type it was written with: a whole number stored as text ("560") reads as that number, a
/// number read as text gives its digits. Only a value that says no number (or no text) reads as the
/// default.</summary>
internal readonly record struct StoredValue(long Kind, object Raw)
{
    public const long KindInt = 0;
    public const long KindFloat = 1;
    public const long KindText = 2;

    public static StoredValue Of(int value) => new(KindInt, (long)value);

    public static StoredValue Of(float value) => new(KindFloat, (double)value);

    public static StoredValue Of(string value) => new(KindText, value);

    /// <summary>The value as a whole number; false when it is none.</summary>
    public bool TryLong(out long value)
    {
        switch (Raw)
        {
            case long l:
                value = l;
                return true;
            case double d when d is >= long.MinValue and < long.MaxValue && Math.Floor(d) == d:
                value = (long)d;
                return true;
            case string s:
                return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>The value as an integer; false when it is not a whole number that fits one.</summary>
    public bool TryInt(out int value)
    {
        if (TryLong(out var l) && l is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>The value as a finite float; false otherwise.</summary>
    public bool TryFloat(out float value)
    {
        var d = Raw switch
        {
            double x => x,
            long l => l,
            string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) => x,
            _ => double.NaN,
        };
        value = (float)d;
        return float.IsFinite(value);
    }

    public bool TryText(out string value)
    {
        switch (Raw)
        {
            case string s:
                value = s;
                return true;
            case long l:
                value = l.ToString(CultureInfo.InvariantCulture);
                return true;
            case double d when double.IsFinite(d):
                value = d.ToString("R", CultureInfo.InvariantCulture);
                return true;
            default:
                value = "";
                return false;
        }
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
