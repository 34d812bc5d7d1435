/*
 * Pins which achievements each reported result unlocks, and how won matches count towards the
 * long-running ones. Every case signs in on a new empty store, calls one of the static PlayGames
 * operations, and reads the outcome back from LocalProfile through the catalogue. Comparing the
 * whole list of unlocked ids, not just the expected one, also catches an unlock that should not
 * have happened.
 */
using Baralla.Engine;
using Baralla.GameServices;

namespace Baralla.Game.Tests.Progress;

public sealed class PointsRulesTests
{
    private const string P65 = GPSID.achievement_conseguir_65_puntos_en_una_partida;
    private const string P75 = GPSID.achievement_conseguir_75_puntos_en_una_partida;
    private const string P85 = GPSID.achievement_conseguir_85_puntos_en_una_partida;
    private const string P95 = GPSID.achievement_conseguir_95_puntos_en_una_partida;
    private const string P100 = GPSID.achievement_conseguir_100_puntos_en_una_partida;

    /// <summary>
    /// With isFinish true the points are a match total and each limit must be passed, not just
    /// reached: 65 unlocks nothing, 66 unlocks P65, and 90 passes 65, 75 and 85 and so unlocks
    /// three. With isFinish false they are a round's points and must match exactly: 8, 20, 21 and
    /// 22 unlock one each, while 7, 23 and 101 unlock none. The 21 and 101 rows appear with both
    /// flags to keep the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(65, true, new string[0])]
    [InlineData(66, true, new[] { P65 })]
    [InlineData(75, true, new[] { P65 })]
    [InlineData(76, true, new[] { P65, P75 })]
    [InlineData(90, true, new[] { P65, P75, P85 })]
    [InlineData(100, true, new[] { P65, P75, P85, P95 })]
    [InlineData(101, true, new[] { P65, P75, P85, P95, P100 })]
    [InlineData(120, true, new[] { P65, P75, P85, P95, P100 })]
    [InlineData(21, true, new string[0])]
    [InlineData(8, false, new[] { GPSID.achievement_conseguir_8_puntos_en_una_ronda })]
    [InlineData(20, false, new[] { GPSID.achievement_conseguir_20_puntos_en_una_ronda })]
    [InlineData(21, false, new[] { GPSID.achievement_conseguir_21_puntos_en_una_ronda })]
    [InlineData(22, false, new[] { GPSID.achievement_conseguir_22_puntos_en_una_ronda })]
    [InlineData(23, false, new string[0])]
    [InlineData(7, false, new string[0])]
    [InlineData(101, false, new string[0])]
    public void Points_unlock_exactly_the_achievements_their_rule_names(int punts, bool isFinish, string[] expected)
    {
        // An empty store per case keeps unlocks of an earlier row out of the result.
        ServicesGame.SignedInRuntime(new MemoryPreferences());

        PlayGames.unlockArchievement(punts, isFinish);

        // The comparison is ordered, so the expected ids must be listed in catalogue order.
        Assert.Equal(expected, Unlocked());
    }

    /// <summary>
    /// The first value is only a label, shown when the case fails.
    /// </summary>
    public static TheoryData<string, Action, string> CardOperations => new()
    {
        { "four aces", PlayGames.unlockArchievementQuatroUnos, GPSID.achievement_4_ases },
        { "four threes", PlayGames.unlockArchievementQuatroTreces, GPSID.achievement_4_treses },
        { "four kings", PlayGames.unlockArchievementQuatroDoces, GPSID.achievement_4_reyes },
        { "aces and kings", PlayGames.unlockArchievementQuatroUnosYQuatroDoces, GPSID.achievement_4_ases_y_4_treses },
    };

    [Theory]
    [MemberData(nameof(CardOperations))]
    public void Each_four_of_a_kind_operation_unlocks_its_own_achievement(string what, Action operation, string id)
    {
        ServicesGame.SignedInRuntime(new MemoryPreferences());

        operation();

        // A one-element sequence must match in full, so a second achievement unlocked by the same
        // operation fails too.
        Assert.True(Unlocked().SequenceEqual([id]), what);
    }

    [Fact]
    public void A_won_match_is_one_step_towards_both_win_counts()
    {
        ServicesGame.SignedInRuntime(new MemoryPreferences());

        PlayGames.unlockArchievementWinGames();
        PlayGames.unlockArchievementWinGames();

        // Each call adds one step to both counters, so two calls give 2 of 100 and 2 of 1000, and
        // neither is unlocked yet.
        Assert.Equal(2, Progress(GPSID.achievement_ganar_100).Steps);
        Assert.Equal(2, Progress(GPSID.achievement_ganar_1000).Steps);
        Assert.Empty(Unlocked());
    }

    private static AchievementProgress Progress(string id) => LocalProfile.GetAchievement(GameServiceCatalog.Find(id)!);

    /// <summary>
    /// Walks the catalogue, so the ids come out in its order and not in the order of unlocking.
    /// </summary>
    private static List<string> Unlocked() =>
        GameServiceCatalog.Achievements.Where(e => LocalProfile.GetAchievement(e).IsUnlocked).Select(e => e.Id).ToList();
}
