using Baralla.Engine;

namespace Baralla.Engagement;

/// <summary>
/// The notification as it is kept in the preferences store: the fields of the service's last answer joined
/// with ";" (id, type, package, text, picture id, picture as Base64), with the day of the last "later" and
/// the refusals beside it.
/// </summary>
public static class StoredNotification
{
    public const string KeyMessage = "text_information2";
    public const string KeyDay = "DialogNoti";
    public const string KeyFirstOpening = "firts_time_open_app";
    public const string KeyRefusedPrefix = "NO_MORE";

    public const int FieldId = 0;
    public const int FieldType = 1;
    public const int FieldPackage = 2;
    public const int FieldText = 3;
    public const int FieldPictureId = 4;
    public const int FieldPicture = 5;

    /// <summary>The stored fields; an empty store gives one empty field.</summary>
    public static string[] Read(IPreferences prefs) => prefs.GetString(KeyMessage, "").Split(';');

    /// <summary>The stored message's id field, untrimmed (empty when nothing is stored), without splitting the
    /// whole text, which may hold a large picture.</summary>
    public static string ReadId(IPreferences prefs)
    {
        var text = prefs.GetString(KeyMessage, "");
        var end = text.IndexOf(';', StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }

    public static void Write(IPreferences prefs, IReadOnlyList<string> fields) => prefs.SetString(KeyMessage, string.Join(";", fields));

    /// <summary>The refusal key of a message: package, then id, with no separator.</summary>
    public static string RefusedKey(string package, string id) => KeyRefusedPrefix + package + id;

    /// <summary>Whether <paramref name="stored"/> is still the message <paramref name="fields"/> came from
    /// (the same first five fields).</summary>
    public static bool IsSameMessage(string[] stored, string[] fields)
    {
        if (stored.Length < 5 || fields.Length < 5)
            return false;
        for (var i = 0; i < 5; i++)
            if (!string.Equals(stored[i], fields[i], StringComparison.Ordinal))
                return false;
        return true;
    }
}
