/*
 * Checks how DayTicks turns a clock into a local calendar day, stores that day as text and counts
 * the days between two of them. A day is the tick count of its local midnight, and 0 stands for
 * text that holds no valid day. ClockAt gives the tests a fake clock set to the zone of TestGame.
 */
using Baralla.Settings;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Game.Tests.Progress;

public class DayTicksTests
{
    private static FakeTimeProvider ClockAt(DateTimeOffset localNow)
    {
        var time = new FakeTimeProvider(localNow.ToUniversalTime());
        // Without this the fake clock's local time would be UTC, and 00:01 could fall on another
        // date.
        time.SetLocalTimeZone(TestGame.Zone);
        return time;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(23, 59)]
    public void Today_is_local_midnight_even_when_UTC_is_still_on_the_day_before(int hour, int minute)
    {
        var time = ClockAt(TestGame.Local(2026, 3, 15, hour, minute));

        Assert.Equal(new DateTime(2026, 3, 15).Ticks, DayTicks.Today(time));
    }

    [Fact]
    public void A_day_is_stored_as_the_decimal_tick_count_and_read_back()
    {
        var day = new DateTime(2026, 3, 15).Ticks;

        Assert.Equal("639091296000000000", DayTicks.Format(day));
        Assert.Equal(day, DayTicks.Parse(DayTicks.Format(day)));
    }

    /// <summary>
    /// Covers text that is no whole number, negatives, and values out of range: 9223372036854775807
    /// fits a long but lies past the last DateTime, and the twenty-digit number does not fit a long
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("-1")]
    [InlineData("-9223372036854775808")]
    [InlineData("9223372036854775807")]
    [InlineData("99999999999999999999")]
    public void Text_that_is_no_calendar_day_reads_as_day_zero(string stored)
    {
        Assert.Equal(0, DayTicks.Parse(stored));
    }

    /// <summary>
    /// From 23:59 on the 14th to 00:01 on the 15th is two minutes yet counts as one day, because
    /// both sides are cut to midnight first.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 1, 15, 0)]   // same day
    [InlineData(14, 0, 1, 15, 1)]   // next day at 00:01
    [InlineData(14, 23, 59, 15, 1)]
    [InlineData(13, 12, 0, 15, 2)]
    [InlineData(16, 12, 0, 15, -1)] // clock set back below the stored day
    public void Whole_days_between_stored_local_dates(int storedDay, int hour, int minute, int today, long expected)
    {
        var stored = DayTicks.Today(ClockAt(TestGame.Local(2026, 3, storedDay, hour, minute)));
        var now = DayTicks.Today(ClockAt(TestGame.Local(2026, 3, today, 0, 1)));

        Assert.Equal(expected, DayTicks.DaysBetween(stored, now));
    }

    [Fact]
    public void Thirty_days_and_day_zero_are_whole_counts()
    {
        var today = new DateTime(2026, 3, 15).Ticks;

        Assert.Equal(30, DayTicks.DaysBetween(new DateTime(2026, 2, 13).Ticks, today));
        // 639091296000000000 ticks / 864000000000 per day = 739689, so day zero counts as very
        // long ago.
        Assert.Equal(739689, DayTicks.DaysBetween(0, today));
    }
}
