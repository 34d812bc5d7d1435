/*
 * Drives a countdown timer through the runtime's simulated clock and reads the results off its
 * label, its bar and its flags. The constructor builds one node holding the timer, with the label
 * and bar on child nodes, and sets it to three seconds. startTime writes the full time at once,
 * but counting starts about a tenth of a second later, so the advances in the tests allow for that
 * delay.
 */
using Baralla.Engine;
using Baralla.Widgets;
using Timer = Baralla.Widgets.Timer;

namespace Baralla.Game.Tests.Shell;

public class TimerTests
{
    private readonly Runtime _runtime = new();
    private readonly Timer _timer;
    private readonly Label _text;
    private readonly Image _bar;

    public TimerTests()
    {
        var node = new Node("Timer");
        _text = node.Add(new Node("Text")).AddComponent<Label>();
        _bar = node.Add(new Node("Bar")).AddComponent<Image>();
        _bar.Type = ImageType.Filled;
        _timer = node.AddComponent<Timer>();
        // The time and both widgets are set before the clock first advances, so no frame runs on a
        // half-configured timer.
        _timer.timeSeconds = 3;
        _timer.textTime = _text;
        _timer.timeBar = _bar;
        _runtime.Scene.AddRoot(node);
    }

    [Fact]
    public void A_new_timer_waits_paused()
    {
        _runtime.Advance(1);

        Assert.True(_timer.isPauseTime);
        Assert.False(_timer.isTimeFinish);
        Assert.Equal("", _text.Text);
    }

    [Fact]
    public void A_three_second_countdown_reads_02_01_00_and_ends_after_three_seconds()
    {
        _timer.startTime();
        Assert.Equal("03", _text.Text);
        Assert.True(_timer.isPauseTime); // counting begins a tenth of a second later

        _runtime.Advance(0.2);
        // About 0.1 s has been counted, leaving 2.9. The label drops the fraction and shows 02,
        // while the bar stands near 2.9 / 3 = 0.97.
        Assert.Equal("02", _text.Text);
        Assert.InRange(_bar.FillAmount, 0.9f, 1f);

        _runtime.Advance(1.0);
        Assert.Equal("01", _text.Text);

        _runtime.Advance(1.0);
        Assert.Equal("00", _text.Text);
        Assert.InRange(_bar.FillAmount, 0f, 0.34f);

        _runtime.Advance(0.8);
        // Three seconds have passed since startTime but only about 2.9 were counted, so the timer
        // is still running. The next 0.2 s takes it over the end.
        Assert.False(_timer.isTimeFinish);

        _runtime.Advance(0.2);
        Assert.True(_timer.isTimeFinish);
        Assert.True(_timer.isPauseTime);
        Assert.Equal(-1, _timer.seconds);
        // The result is timeSeconds minus seconds, 3 - (-1) = 4 here and 200 - 198 = 2 in the
        // pausing test, so it grows as the count goes down.
        Assert.Equal(4, _timer.getSecondsToFinish());
        Assert.Equal(0f, _bar.FillAmount);

        _runtime.Advance(2);
        Assert.Equal("00", _text.Text);
    }

    [Fact]
    public void Pausing_holds_the_count_and_resuming_goes_on()
    {
        _timer.timeSeconds = 200;
        _timer.startTime();
        _runtime.Advance(0.2);
        Assert.Equal("199", _text.Text);

        _timer.pause();
        _runtime.Advance(5);
        Assert.Equal("199", _text.Text);

        _timer.quitPause();
        _runtime.Advance(1.1);
        Assert.Equal("198", _text.Text);
        Assert.Equal(2, _timer.getSecondsToFinish());
    }

    [Fact]
    public void upTime_adds_seconds_and_resetTime_starts_over()
    {
        _timer.startTime();
        _runtime.Advance(0.2);

        _timer.upTime(10);
        _runtime.Advance(0.1);
        // About 2.9 s were left; ten more make 12.9, and the 0.1 s just advanced leaves 12.8,
        // shown as 12.
        Assert.Equal("12", _text.Text);

        _runtime.Advance(20);
        Assert.True(_timer.isTimeFinish);

        _timer.resetTime();
        Assert.False(_timer.isTimeFinish);
        // The restart goes back to timeSeconds, so the ten seconds added by upTime are gone.
        Assert.Equal("03", _text.Text);
        Assert.Equal(1f, _bar.FillAmount);
    }

    [Fact]
    public void The_bar_and_its_background_take_colours()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);

        _timer.setBarColor(red);
        Assert.Equal(red, _bar.Color);

        _timer.setBackgroundColor(blue);
        // Both setters write the colour of the same image, so the later call replaces the earlier
        // one.
        Assert.Equal(blue, _bar.Color);
    }

    [Fact]
    public void A_timer_without_text_or_bar_still_counts()
    {
        _timer.textTime = null;
        _timer.timeBar = null;
        _timer.setBarColor(Color.Black);
        _timer.setBackgroundColor(Color.Black);

        _timer.startTime();
        _runtime.Advance(3.5);

        Assert.True(_timer.isTimeFinish);
    }
}
