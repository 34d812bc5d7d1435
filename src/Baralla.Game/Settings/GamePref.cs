using System.Globalization;
using Baralla.Widgets;

namespace Baralla.Settings;

/// <summary>The game's own settings and statistics in the preferences store. Every save writes to it at once
/// and every read asks the store, but for the face sets, which the table reads for every card, and the game
/// mode, which it reads for every trick: those are kept in memory (<see cref="CachedSettings"/>); a read that may create a value, and a statistic's raise, is
/// one change with its condition, so a second game on the same folder cannot interleave.</summary>
public static class GamePref
{
    public const int PLAY_ALONE = 1;
    public const int PLAY_MULTIPLAYER = 2;
    public const int CARDS_SPANISH = 1;
    public const int CARDS_POCKER = 2;

    public const string USERNAME = "username";
    public const string ROOM_NAME = "roomName";
    public const string ROOM_NAME_PLAY = "roomNamePlay";
    public const string JUGADOR_COMENCA = "jugadorComenca";
    public const string NCARTES = "ncartes";
    public const string GAME_MODE = "game_mode";
    public const string WIN_MATCHES = "win_matches";
    public const string DRAW_MATCHES = "draw_matches";
    public const string LOOSE_MATCHES = "loose_matches";
    public const string CARDS_TYPE = "cards_type";
    public const string USERVS_NAME = "USERVS_NAME";
    public const string IDIOMA = "IDIOMA";

    /// <summary>The CPU's level (1 normal, 2 expert): a key of this game's own, beside the original ones.</summary>
    public const string CPU_LEVEL = "cpu_level";
    public const int LEVEL_NORMAL = 1;
    public const int LEVEL_EXPERT = 2;

    /// <summary>Our own key beside "cards_type": 1 shows the French faces in four colours. "cards_type" keeps
    /// its two values, so a store written here still reads the same to anything that knows only those.</summary>
    public const string CARDS_FOUR_COLOUR = "cards_four_colour";

    /// <summary>Our own key: the match against the CPU in play, saved after every move so that it can be
    /// resumed; "" when there is none. A grant that ends a match clears it in the same step.</summary>
    public const string SAVED_MATCH = "saved_match";

    /// <summary>Our own key, after "saved_match": the seat of the online match in play (its room, the token that
    /// takes it back, how long the service holds it), so that a game started again can return to it; "" when none.</summary>
    public const string SAVED_ONLINE_MATCH = "saved_online_match";

    /// <summary>Most letters a name has: the name field takes no more, and a longer stored one is cut.</summary>
    public const int NAME_LIMIT = 24;

    // Stands for "absent, or not a text" in a read; no name the player can type holds it.
    private const string NoText = "\0";

    private static Engine.IPreferences Store => PreferenceStore.Current;

    /// <summary>The player's name, at most <see cref="NAME_LIMIT"/> letters; a name is made and stored when
    /// none is, or when what is stored is not a text.</summary>
    public static string getUsername()
    {
        var stored = Store.GetString(USERNAME, NoText);
        if (stored != NoText)
            return StringUtil.LimitTextElements(stored, NAME_LIMIT);
        var name = "Jugador" + RandomSuffix();
        // Made only where no name is stored, also when written late over another game's.
        Store.Apply(new Engine.StoreChange().WhenNoText(USERNAME).Set(USERNAME, name));
        return name;
    }

    public static void saveUsername(string username) => Store.SetString(USERNAME, username ?? "");

    public static string getRoomName() => GetOrCreateRoomName(ROOM_NAME);

    public static void saveRoomName(string roomName) => Store.SetString(ROOM_NAME, roomName ?? "");

    public static string getRoomNamePlayed() => GetOrCreateRoomName(ROOM_NAME_PLAY);

    public static void saveRoomNamePlayed(string roomName) => Store.SetString(ROOM_NAME_PLAY, roomName ?? "");

    /// <summary>Who leads the first online trick; when nothing is stored, a fresh random 0 or 1 that is not kept.</summary>
    public static int getJugadorComenca() =>
        Store.HasKey(JUGADOR_COMENCA) ? Store.GetInt(JUGADOR_COMENCA) : PreferenceStore.Random.Next(0, 2);

    public static void saveJugadorComenca(int jugador) => Store.SetInt(JUGADOR_COMENCA, jugador);

    public static int getNCartes() => Store.GetInt(NCARTES, 3);

    public static void saveNCartes(int nCartes) => Store.SetInt(NCARTES, nCartes);

    // Asked for every trick; kept in memory, so a second game on the same folder keeps its own mode too.
    public static int getGameMode() => CachedSettings.GetInt(GAME_MODE, 0);

    public static void saveGameMode(int gamemode) => CachedSettings.SetInt(GAME_MODE, gamemode);

    public static int getCardsType() => CachedSettings.GetInt(CARDS_TYPE, 1);

    public static void saveCardsType(int cardsType) => CachedSettings.SetInt(CARDS_TYPE, cardsType);

    /// <summary>The stored CPU level; anything but the expert's number is the normal level.</summary>
    public static int GetCpuLevel() => Store.GetInt(CPU_LEVEL, LEVEL_NORMAL) == LEVEL_EXPERT ? LEVEL_EXPERT : LEVEL_NORMAL;

    public static void SaveCpuLevel(int level) => Store.SetInt(CPU_LEVEL, level);

    public static bool GetFourColour() => CachedSettings.GetInt(CARDS_FOUR_COLOUR, 0) == 1;

    public static void SaveFourColour(bool fourColour) => CachedSettings.SetInt(CARDS_FOUR_COLOUR, fourColour ? 1 : 0);

    public static string getUserVsName() => Store.GetString(USERVS_NAME, "");

    public static void saveUserVsName(string name) => Store.SetString(USERVS_NAME, name ?? "");

    public static int getWinMatches(int game) => Store.GetInt(StatKey(WIN_MATCHES, game), 0);

    public static int getWinMatches() => getWinMatches(getGameMode());

    public static void saveWinMatches(int score) => RaiseStat(WIN_MATCHES, score);

    public static int getDrawMatches(int game) => Store.GetInt(StatKey(DRAW_MATCHES, game), 0);

    public static int getDrawMatches() => getDrawMatches(getGameMode());

    public static void saveDrawMatches(int score) => RaiseStat(DRAW_MATCHES, score);

    public static int getLooseMatches(int game) => Store.GetInt(StatKey(LOOSE_MATCHES, game), 0);

    public static int getLooseMatches() => getLooseMatches(getGameMode());

    public static void saveLooseMatches(int score) => RaiseStat(LOOSE_MATCHES, score);

    /// <summary>The key of a statistic ("win_matches", ...) for a game mode.</summary>
    public static string StatKey(string prefix, int game) => prefix + game.ToString(CultureInfo.InvariantCulture);

    // Statistics only ever go up: a save with a count not above the stored one changes nothing.
    private static void RaiseStat(string prefix, int score) => Store.Apply(new Engine.StoreChange().RaiseTo(StatKey(prefix, getGameMode()), score));

    private static string GetOrCreateRoomName(string key)
    {
        var stored = Store.GetString(key, NoText);
        if (stored != NoText)
            return stored;
        var prefix = Store.GetString(IDIOMA, "en") == "es" ? "Sala" : "Room";
        var name = prefix + RandomSuffix();
        Store.Apply(new Engine.StoreChange().WhenNoText(key).Set(key, name));
        return name;
    }

    // A whole number from 1000 to 9998: the upper bound of the draw is excluded.
    private static string RandomSuffix() => PreferenceStore.Random.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);
}
