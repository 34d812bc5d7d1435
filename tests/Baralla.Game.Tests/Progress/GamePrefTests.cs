/*
 * Pins down how the static settings accessors read and write the key-value store: exact keys,
 * defaults, values made on first read, and counters that only rise. The accessors take no store
 * argument, so it is the Runtime built in the constructor that points them at the fresh in-memory
 * store of each test. A test acts through the accessors and looks at the raw store, or the
 * reverse, because a renamed key would go unnoticed as long as get and save agreed with each
 * other. Where a value is drawn at random, the Runtime's generator is replaced by one that returns
 * an end of the range and records the ranges asked for.
 */
using System.Text.RegularExpressions;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

public class GamePrefTests
{
    private readonly MemoryPreferences _store = new();
    /// <summary>
    /// Kept in a field because several tests swap its Random; the others need it only for having
    /// been constructed on the store.
    /// </summary>
    private readonly Runtime _runtime;

    public GamePrefTests() => _runtime = new Runtime(_store, seed: 3);

    /// <summary>
    /// The last column is what an empty store reads as. None of these defaults is 4, the value the
    /// test saves, so a save that did nothing could not pass.
    /// </summary>
    public static TheoryData<string, Func<int>, Action<int>, int> IntKeys => new()
    {
        { "ncartes", GamePref.getNCartes, GamePref.saveNCartes, 3 },
        { "game_mode", GamePref.getGameMode, GamePref.saveGameMode, 0 },
        { "cards_type", GamePref.getCardsType, GamePref.saveCardsType, 1 },
    };

    [Theory]
    [MemberData(nameof(IntKeys))]
    public void Integer_settings_read_their_default_then_what_is_saved_under_their_exact_key(string key, Func<int> get, Action<int> save, int absent)
    {
        Assert.Equal(absent, get());
        // Reading a default must not write it back, so the store still holds no key after the get.
        Assert.Empty(_store.Values);

        save(4);

        // The fallback -1 would come back if the value had gone to another key.
        Assert.Equal(4, _store.GetInt(key, -1));
        Assert.Equal(4, get());
    }

    public static TheoryData<string, Func<string>, Action<string>> TextKeys => new()
    {
        { "username", GamePref.getUsername, GamePref.saveUsername },
        { "roomName", GamePref.getRoomName, GamePref.saveRoomName },
        { "roomNamePlay", GamePref.getRoomNamePlayed, GamePref.saveRoomNamePlayed },
        { "USERVS_NAME", GamePref.getUserVsName, GamePref.saveUserVsName },
    };

    [Theory]
    [MemberData(nameof(TextKeys))]
    public void Text_settings_are_stored_unchanged_under_their_exact_key_the_empty_text_included(string key, Func<string> get, Action<string> save)
    {
        save("Núria & co");
        Assert.Equal("Núria & co", _store.GetString(key, "?"));
        Assert.Equal("Núria & co", get());

        // An emptied text is still a stored value: the fallback "?" would show up below if saving
        // it had removed the key.
        save("");
        Assert.Equal("", get());
        Assert.Equal("", _store.GetString(key, "?"));
    }

    [Fact]
    public void The_opponents_name_is_empty_until_saved()
    {
        Assert.Equal("", GamePref.getUserVsName());
        // Unlike the player's name and the room names, this one is not made up and stored by the
        // first read.
        Assert.False(_store.HasKey("USERVS_NAME"));
    }

    [Fact]
    public void A_fresh_installation_makes_one_player_name_and_keeps_it()
    {
        var name = GamePref.getUsername();

        Assert.Matches(new Regex("^Jugador[0-9]{4}$"), name);
        // Skipping the 7 letters of "Jugador" leaves the number.
        Assert.InRange(int.Parse(name[7..], System.Globalization.CultureInfo.InvariantCulture), 1000, 9998);
        // The first read also stores the name it made, which is why the second read returns the
        // same one instead of drawing again.
        Assert.Equal(name, _store.GetString("username"));
        Assert.Equal(name, GamePref.getUsername());
    }

    [Theory]
    [InlineData(false, "Jugador1000")]
    [InlineData(true, "Jugador9998")]
    public void The_number_of_a_made_name_runs_from_1000_to_9998(bool highest, string expected)
    {
        var random = new BoundRandom(highest);
        _runtime.Random = random;

        Assert.Equal(expected, GamePref.getUsername());
        // The upper bound handed to the generator is exclusive, so 9999 yields 9998 at most. The
        // single entry also shows that one read draws once.
        Assert.Equal([(1000, 9999)], random.Ranges);
    }

    [Fact]
    public void A_name_emptied_by_the_player_stays_empty()
    {
        // This read makes and stores a name first, so the later empty text replaces a real one.
        // The accessor has to tell a stored empty text from an absent key, or it would make a new
        // name.
        GamePref.getUsername();
        GamePref.saveUsername("");

        Assert.Equal("", GamePref.getUsername());
        Assert.Equal("", _store.GetString("username", "?"));
    }

    /// <summary>
    /// The language is compared exactly, so "ES" counts as any other language; null leaves the key
    /// out of the store.
    /// </summary>
    [Theory]
    [InlineData("es", "Sala")]
    [InlineData("ca", "Room")]
    [InlineData("ES", "Room")]
    [InlineData(null, "Room")]
    public void A_made_room_name_is_Spanish_only_for_the_stored_language_es(string? language, string prefix)
    {
        if (language != null)
            _store.SetString("IDIOMA", language);
        _runtime.Random = new BoundRandom(highest: false);

        Assert.Equal(prefix + "1000", GamePref.getRoomName());
        Assert.Equal(prefix + "1000", GamePref.getRoomNamePlayed());
    }

    [Fact]
    public void Room_names_are_made_once_each_under_their_own_key_and_survive_a_change_of_language()
    {
        _store.SetString("IDIOMA", "es");
        _runtime.Random = new BoundRandom(highest: true);
        var room = GamePref.getRoomName();
        // The language changes between the two first reads: the room name is already stored and
        // stays "Sala9998", while the played room name is made only afterwards and becomes
        // "Room9998".
        _store.SetString("IDIOMA", "en");

        Assert.Equal("Sala9998", room);
        Assert.Equal("Sala9998", GamePref.getRoomName());
        // Has to come before the next line, whose read creates this very key.
        Assert.False(_store.HasKey("roomNamePlay"));
        Assert.Equal("Room9998", GamePref.getRoomNamePlayed());
        Assert.Equal("Room9998", _store.GetString("roomNamePlay"));
    }

    [Fact]
    public void An_empty_stored_room_name_is_kept()
    {
        GamePref.saveRoomName("");
        Assert.Equal("", GamePref.getRoomName());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Without_a_stored_starter_each_read_draws_0_or_1_and_stores_nothing(bool highest, int expected)
    {
        var random = new BoundRandom(highest);
        _runtime.Random = random;

        Assert.Equal(expected, GamePref.getJugadorComenca());
        Assert.Equal(expected, GamePref.getJugadorComenca());
        // With an exclusive upper bound of 2 the draw is 0 or 1. Two entries prove that the second
        // call drew again and did not reuse the first result.
        Assert.Equal([(0, 2), (0, 2)], random.Ranges);
        Assert.False(_store.HasKey("jugadorComenca"));
    }

    [Fact]
    public void A_stored_starter_is_read_back()
    {
        // 2 lies outside what a draw can give, so reading it back proves that it came from the
        // store.
        GamePref.saveJugadorComenca(2);
        Assert.Equal(2, GamePref.getJugadorComenca());
        Assert.Equal(2, _store.GetInt("jugadorComenca"));
    }

    /// <summary>
    /// Each row joins a key prefix to its reader for the current mode, its reader for a given mode
    /// and its save. The mode number ends the key, as in "win_matches1".
    /// </summary>
    public static TheoryData<string, Func<int>, Func<int, int>, Action<int>> Statistics => new()
    {
        { "win_matches", GamePref.getWinMatches, GamePref.getWinMatches, GamePref.saveWinMatches },
        { "draw_matches", GamePref.getDrawMatches, GamePref.getDrawMatches, GamePref.saveDrawMatches },
        { "loose_matches", GamePref.getLooseMatches, GamePref.getLooseMatches, GamePref.saveLooseMatches },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public void A_statistic_only_rises_and_only_in_the_current_mode(string prefix, Func<int> getCurrent, Func<int, int> getOfMode, Action<int> save)
    {
        GamePref.saveGameMode(GamePref.PLAY_ALONE);
        _store.SetInt(prefix + "1", 7);

        // With 7 stored, saving 5 is ignored, saving 7 changes nothing and saving 8 is written.
        save(5);
        Assert.Equal(7, getCurrent());
        save(7);
        Assert.Equal(7, getCurrent());
        save(8);
        Assert.Equal(8, _store.GetInt(prefix + "1"));

        GamePref.saveGameMode(GamePref.PLAY_MULTIPLAYER);
        // Mode 2 has no count yet, so this saves 0 + 1 = 1. It is accepted although mode 1 stands
        // at 8, because a save is compared with the count of its own mode only.
        save(getCurrent() + 1);

        Assert.Equal(1, _store.GetInt(prefix + "2"));
        Assert.Equal(8, getOfMode(1));
        Assert.Equal(1, getOfMode(2));
    }

    [Theory]
    [MemberData(nameof(Statistics))]
    public void With_no_mode_stored_a_statistic_reads_mode_0(string prefix, Func<int> getCurrent, Func<int, int> getOfMode, Action<int> save)
    {
        _store.SetInt(prefix + "0", 3);

        Assert.Equal(3, getCurrent());
        Assert.Equal(3, getOfMode(0));
        save(4);
        Assert.Equal(4, _store.GetInt(prefix + "0"));
        Assert.False(_store.HasKey(prefix + "1"));
    }

    [Theory]
    [InlineData(500, 24)]
    [InlineData(25, 24)]
    [InlineData(24, 24)]
    [InlineData(3, 3)]
    public void A_stored_name_is_read_at_most_as_long_as_the_name_field_takes(int stored, int read)
    {
        // An accented letter written as a letter and a mark is one letter, as in the name field.
        var name = string.Concat(Enumerable.Repeat("e\u0301", stored));
        // Each letter is two chars but one text element, so the longest case stores 1000 chars and
        // must read as 24 elements, which are 48 chars. Cutting at 24 chars would leave just 12
        // letters.
        _store.SetString("username", name);

        var got = GamePref.getUsername();

        Assert.Equal(read, new System.Globalization.StringInfo(got).LengthInTextElements);
        Assert.StartsWith(got, name, StringComparison.Ordinal);
        // The cut happens on reading only; the stored name keeps its full length.
        Assert.Equal(name, _store.GetString("username"));
    }

    [Fact]
    public void A_name_stored_as_a_number_reads_as_its_digits_and_is_kept()
    {
        _store.SetInt("username", 7);

        Assert.Equal("7", GamePref.getUsername());
        // Reading the name as text must not rewrite the stored integer as text.
        Assert.Equal(7, _store.GetInt("username"));
    }
}
