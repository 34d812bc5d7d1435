/*
 * Checks when the rate prompt appears as the main screen is opened again and again: the launch
 * count must reach eight, and two days must have passed since the stored first opening. Each test
 * moves the clock through OpenTimes or Openings.Open, then reads the prompt and the preferences
 * left behind. The store is carried from one opening to the next, so the order of openings and
 * clicks within a test matters.
 */
using Baralla.Device;
using Baralla.Engagement;

namespace Baralla.Game.Tests.Engagement;

/// <summary>The rate prompt over many openings of the main screen, on a clock the tests move.</summary>
public sealed class DialogRateUsTests : IDisposable
{
    // A second count that is a whole multiple of 128, the step of a 32-bit float at today's counts.
    private const long Block = 128L * 13_851_562;
    /// <summary>
    /// xUnit builds a new instance for each test case, so store, count and clock start afresh at
    /// Block.
    /// </summary>
    private readonly Openings _openings = new(At(Block));

    public void Dispose() => _openings.Dispose();

    private static DateTimeOffset At(long unixSeconds) => DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToOffset(TestGame.Offset);

    private void OpenTimes(int times, DateTimeOffset? at = null)
    {
        for (var i = 0; i < times; i++)
            _openings.Open(at);
    }

    private void Click(string path) => _openings.Click(_openings.RateBody.Find(path)!);

    /// <summary>
    /// Two days are 172,800 s, or 1,350 steps of 128, and both times are rounded to a step before
    /// they are subtracted. With offset 68 the first opening becomes Block + 128; 172,795 s later
    /// is Block + 172,863, which rounds to Block + 172,800 and leaves 172,672, too few. Two seconds
    /// more round to Block + 172,928 and leave exactly 172,800.
    /// </summary>
    [Theory]
    // The first opening is stored rounded up by 60 s: the prompt comes 4 s before two days have really passed.
    [InlineData(68, 172_795, false)]
    [InlineData(68, 172_797, true)]
    // Rounded down by 60 s: it comes two minutes early.
    [InlineData(60, 172_675, false)]
    [InlineData(60, 172_677, true)]
    [InlineData(0, 172_735, false)]
    [InlineData(0, 172_799, true)]
    public void The_eighth_opening_shows_the_prompt_once_two_days_have_passed_at_the_precision_of_a_float(int offset, long elapsed, bool shown)
    {
        var first = Block + offset;
        OpenTimes(7, At(first));
        Assert.False(_openings.RateShown);
        Assert.Equal((float)first, _openings.Store.GetFloat(DialogRateUs.KeyFirstLaunch));

        _openings.Open(At(first + elapsed));

        Assert.Equal(shown, _openings.RateShown);
        Assert.Equal(8, _openings.Store.GetInt(DialogRateUs.KeyLaunchCount));
    }

    [Fact]
    public void Eight_openings_within_two_days_show_nothing_and_the_next_one_after_them_does()
    {
        OpenTimes(8, At(Block + 3600));
        Assert.False(_openings.RateShown);

        // The count reaches nine here, so eight is a minimum and not the one opening at which the
        // prompt can come.
        _openings.Open(At(Block + 3 * 86400));

        Assert.True(_openings.RateShown);
        Assert.True(DialogNotification.shaMostrat);
        Assert.Equal(9, _openings.Store.GetInt(DialogRateUs.KeyLaunchCount));
    }

    [Fact]
    public void Rating_opens_the_store_page_and_the_prompt_never_returns()
    {
        OpenTimes(7);
        _openings.Open(At(Block + 2 * 86400));

        Click(DialogRateUs.PathRateNow);

        Assert.False(_openings.RateShown);
        Assert.Equal([Util.RateAppLink("net.baralla.game")], _openings.Opened);
        Assert.Equal(1, _openings.Store.GetInt(DialogRateUs.KeyDontShowAgain));
        OpenTimes(20, At(Block + 10 * 86400));
        Assert.False(_openings.RateShown);
        Assert.Equal(8, _openings.Store.GetInt(DialogRateUs.KeyLaunchCount));
    }

    [Fact]
    public void No_thanks_starts_the_count_again_and_the_eighth_opening_after_it_asks_again()
    {
        OpenTimes(7);
        _openings.Open(At(Block + 2 * 86400));
        Click(DialogRateUs.PathNoThanks);
        Assert.Equal(0, _openings.Store.GetInt(DialogRateUs.KeyLaunchCount));

        // No time is given, so these openings do not move the date on: the prompt can return only
        // because the first opening's time was kept when the count went back to 0.
        OpenTimes(7);
        Assert.False(_openings.RateShown);
        _openings.Open();

        Assert.True(_openings.RateShown);
        Assert.Empty(_openings.Opened);
    }

    [Fact]
    public void A_notification_shown_in_the_same_opening_keeps_the_prompt_away_while_the_count_still_grows()
    {
        _openings.Store.SetInt(DialogRateUs.KeyLaunchCount, 7);
        // Count and age are now both ready for the prompt, so only the notification can hold it
        // back.
        _openings.Store.SetFloat(DialogRateUs.KeyFirstLaunch, Block - 5 * 86400);
        _openings.Stored("7", "5", "net.baralla.game", "Hello", "", "");

        _openings.Open();
        Assert.True(_openings.NotificationShown);
        Assert.False(_openings.RateShown);
        Assert.Equal(8, _openings.Store.GetInt(DialogRateUs.KeyLaunchCount));

        _openings.Click(_openings.Button(1));
        _openings.Open();
        Assert.False(_openings.NotificationShown);
        Assert.True(_openings.RateShown);
    }

    [Fact]
    public void Once_rated_an_opening_touches_neither_the_count_nor_the_first_time()
    {
        _openings.Store.SetInt(DialogRateUs.KeyDontShowAgain, 1);

        OpenTimes(3);

        // HasKey tells a key that was never written from one written with 0.
        Assert.False(_openings.Store.HasKey(DialogRateUs.KeyLaunchCount));
        Assert.False(_openings.Store.HasKey(DialogRateUs.KeyFirstLaunch));
        Assert.False(_openings.RateShown);
    }
}
