namespace Baralla.GameServices;

/// <summary>The identifiers of the game services: one per achievement and leaderboard. The values are our
/// own; a server-backed client maps them to whatever its back end issues.</summary>
public static class GPSID
{
    public const string achievement_conseguir_65_puntos_en_una_partida = "ach.points65";
    public const string achievement_conseguir_75_puntos_en_una_partida = "ach.points75";
    public const string achievement_conseguir_85_puntos_en_una_partida = "ach.points85";
    public const string achievement_conseguir_95_puntos_en_una_partida = "ach.points95";
    public const string achievement_conseguir_100_puntos_en_una_partida = "ach.points100";
    public const string achievement_conseguir_8_puntos_en_una_ronda = "ach.trick8";
    public const string achievement_conseguir_20_puntos_en_una_ronda = "ach.trick20";
    public const string achievement_conseguir_21_puntos_en_una_ronda = "ach.trick21";
    public const string achievement_conseguir_22_puntos_en_una_ronda = "ach.trick22";
    public const string achievement_4_ases = "ach.four.aces";
    public const string achievement_4_treses = "ach.four.threes";
    public const string achievement_4_reyes = "ach.four.kings";

    /// <summary>Despite its name, this one is for the four aces together with the four kings.</summary>
    public const string achievement_4_ases_y_4_treses = "ach.aces.kings";

    public const string achievement_ganar_100 = "ach.win100";
    public const string achievement_ganar_1000 = "ach.win1000";
    public const string leaderboard_partidas_un_solo_jugador_ganadas = "lb.single.won";
    public const string leaderboard_partidas_multijugador_ganadas = "lb.multi.won";
}
