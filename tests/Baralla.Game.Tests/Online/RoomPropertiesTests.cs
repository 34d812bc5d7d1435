/*
 * Feeds room property changes into a GameMultiplayer and checks the two turn times it ends up
 * with. Each case gives the changed pairs, the sender stamped on the change and the expected
 * times. The sender decides whether a change counts, and the other player's keys are read
 * mirrored, since their own side is this table's opponent.
 */
using Baralla.Online;

namespace Baralla.Game.Tests.Online;

public class RoomPropertiesTests
{
    private const string Me = "me";
    private const string Other = "other";

    public static TheoryData<string, object?[], string, int, int> Changes => new()
    {
        // what, key-value pairs, stamped sender, expected timeJugador, expected timeCPU (both start at 11 and 22)
        { "no User entry", ["Time", 5], Other, 11, 22 },
        { "own change", ["Time", 5, "User", Me], Me, 11, 22 },
        { "own change with a made-up User", ["Time", 5, "User", Other], Me, 11, 22 },
        { "the other's turn start", ["Time", 5, "User", Other], Other, 0, 5 },
        { "the other's opponent's turn start", ["TimeOther", -7, "User", Other], Other, -7, 0 },
        { "both keys: TimeOther last", ["Time", 5, "TimeOther", 9, "User", Other], Other, 9, 0 },
        { "User that is not text", ["Time", 5, "User", 3], Other, 11, 22 },
        { "Time of the wrong type stops there", ["Time", "5", "TimeOther", 9, "User", Other], Other, 11, 22 },
        { "TimeOther of the wrong type after Time", ["Time", 5, "TimeOther", true, "User", Other], Other, 0, 5 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_the_turn_timer_is_read_the_other_way_round(string what, object?[] pairs, string sender, int timeJugador, int timeCPU)
    {
        // Starting at 11 and 22, values no case sends, makes an ignored change distinguishable
        // from one that wrote 0.
        var table = new GameMultiplayer { jugadorIDmultiplayer = Me, timeJugador = 11, timeCPU = 22 };
        var changes = new Dictionary<string, object?>();
        // Pairs are added in the order given. With Time 5 and TimeOther 9, the result is 9 and 0,
        // not 0 and 5.
        for (var i = 0; i < pairs.Length; i += 2)
            changes[(string)pairs[i]!] = pairs[i + 1];

        table.OnRoomPropertiesUpdate(new PropertiesChanged(changes, sender));

        Assert.True((timeJugador, timeCPU) == (table.timeJugador, table.timeCPU), what);
    }
}
