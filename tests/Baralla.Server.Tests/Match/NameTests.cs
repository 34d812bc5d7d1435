/*
 * Checks the two name rules of MatchNames directly, with no server. RoomName judges: it returns
 * the name unchanged or null. Nickname repairs: it drops or replaces what may not stay and returns
 * the rest, which can be empty.
 */
using Baralla.Server.Match;

namespace Baralla.Server.Tests.Match;

/// <summary>Names others see: nothing may hide, reorder or stretch them, and they must show something.</summary>
public sealed class NameTests
{
    /// <summary>
    /// Some characters pass only in the right place: a zero-width joiner is taken between emoji but
    /// refused between letters, and one combining mark on a letter is taken but four are not.
    /// </summary>
    [Theory]
    [InlineData("Sala de l'Anna")]
    [InlineData("Núria i Pau")]
    [InlineData("Игра")]
    [InlineData("ห้องเล่น")]
    [InlineData("🂡 cards")]
    [InlineData("👩\u200D👩\u200D👧")]
    [InlineData("e\u0301")]
    public void Room_names_that_show_as_written_are_taken(string name) => Assert.Equal(name, MatchNames.RoomName(name, 48));

    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "only spaces")]
    [InlineData("\u200B\u200B", "only zero-width spaces")]
    [InlineData("\u3164", "a Hangul filler")]
    [InlineData("\u2800\u2800", "blank Braille")]
    [InlineData("abc\u200B", "a zero-width space that makes it another room that looks the same")]
    [InlineData("\u202Eevil", "a right-to-left override")]
    [InlineData("a\u2028b", "a line separator")]
    [InlineData("a\u2029b", "a paragraph separator")]
    [InlineData("a\nb", "a line break")]
    [InlineData("a\u00A0b", "a space that looks like another")]
    [InlineData(" room", "a leading space")]
    [InlineData("room ", "a trailing space")]
    [InlineData("a  b", "two spaces")]
    [InlineData("a\uE000", "a private-use character")]
    [InlineData("z\u0301\u0301\u0301\u0301", "a tower of marks")]
    [InlineData("\u0301x", "a mark on nothing")]
    [InlineData("a\u200Db", "a joiner between letters")]
    public void Room_names_that_hide_or_show_nothing_are_refused(string name, string why) => Assert.True(MatchNames.RoomName(name, 48) == null, why);

    [Fact]
    public void A_name_with_half_a_character_is_refused()
    {
        // 0xD800 is the first half of a surrogate pair, and "b" cannot be its second half. The
        // room name is refused whole, while the nickname loses just the half and closes up to
        // "ab".
        var name = "a" + (char)0xD800 + "b";
        Assert.Null(MatchNames.RoomName(name, 48));
        Assert.Equal("ab", MatchNames.Nickname(name, 32));
    }

    /// <summary>
    /// Invisible characters go without leaving a gap, whereas a line separator or a run of no-break
    /// spaces becomes one plain space.
    /// </summary>
    [Theory]
    [InlineData("Anna", "Anna")]
    [InlineData("  Anna  ", "Anna")]
    [InlineData("An\u200Bna", "Anna")]
    [InlineData("\u202EAnna", "Anna")]
    [InlineData("Anna\u2028Biel", "Anna Biel")]
    [InlineData("Anna\u00A0\u00A0Biel", "Anna Biel")]
    [InlineData("\u200B\u3164", "")]
    [InlineData("", "")]
    public void Nicknames_lose_what_would_hide_them_and_keep_what_shows(string given, string kept) =>
        Assert.Equal(kept, MatchNames.Nickname(given, 32));
}
