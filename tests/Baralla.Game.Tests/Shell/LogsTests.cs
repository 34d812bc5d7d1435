/*
 * Checks the lines that the static Logs class writes and how the console renders their colour
 * tags. Logs keeps its sink and debug switch in static state, so a LogCapture takes them over for
 * the length of each test and Dispose puts them back. xUnit creates a new instance per test, so
 * each one starts with debug logging on and an empty list.
 */
using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Game.Tests.Shell;

public sealed class LogsTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Each_level_writes_its_line_with_its_colour_tag()
    {
        Logs.info("one");
        Logs.debug("two");
        Logs.warn("careful");
        Logs.error("broken");

        // A debug line arrives with level Info, and only warnings and errors are wrapped in a tag.
        Assert.Equal(
            [
                (LogLevel.Info, "one"),
                (LogLevel.Info, "two"),
                (LogLevel.Warning, "<color=orange>careful</color>"),
                (LogLevel.Error, "<color=red>broken</color>"),
            ],
            _log.Lines);
    }

    [Fact]
    public void While_debug_logging_is_off_only_warnings_errors_and_exceptions_are_written()
    {
        // Overrides the value LogCapture has just set; its Dispose still restores the one from
        // before the test.
        Logs.isDebug = false;

        Logs.info("a");
        Logs.debug("b");
        Logs.warn("c");
        Logs.error("d");
        // A null context is accepted, and the exception is still written.
        Logs.exception(new InvalidOperationException("e"), null);
        Logs.logList(new[] { "f" });

        Assert.Equal([LogLevel.Warning, LogLevel.Error, LogLevel.Exception], _log.Lines.Select(l => l.Level));
        // The third text holds the exception's details, which are left out of this comparison.
        Assert.Equal(["<color=orange>c</color>", "<color=red>d</color>"], _log.Texts.Take(2));
    }

    [Fact]
    public void exception_writes_the_stack_and_the_context_name()
    {
        Exception caught;
        // An exception gets its stack trace only when it is thrown, so it is really thrown here.
        // That puts this method's name in the trace, which is checked below.
        try
        {
            throw new InvalidOperationException("the store is gone");
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        Logs.exception(caught, new Node("DialogNotification"));

        var (level, text) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Exception, level);
        Assert.Contains("InvalidOperationException: the store is gone", text);
        Assert.Contains(nameof(exception_writes_the_stack_and_the_context_name), text);
        Assert.EndsWith("Context: DialogNotification", text);
    }

    [Fact]
    public void logList_writes_one_line_with_the_count_and_every_item()
    {
        Logs.logList(new List<int> { 3, 7 });
        Logs.logList(new[] { "a", "b", "c" });
        // An empty list still writes its line, with a count of 0 between the two rules.
        Logs.logList(Array.Empty<string>());

        Assert.Equal(
            [
                "-----------------\nCount items: 2\n3\n7\n-----------------",
                "-----------------\nCount items: 3\na\nb\nc\n-----------------",
                "-----------------\nCount items: 0\n-----------------",
            ],
            _log.Texts);
    }

    /// <summary>
    /// Text outside the tags is kept, as " now" shows. With ANSI on, the red tag becomes escape
    /// code 31 and its closing tag the reset code 0.
    /// </summary>
    [Theory]
    [InlineData("<color=red>broken</color>", false, "broken")]
    [InlineData("<color=orange>careful</color> now", false, "careful now")]
    [InlineData("<color=red>broken</color>", true, "\u001b[31mbroken\u001b[0m")]
    public void The_console_shows_tags_as_colours_or_drops_them(string text, bool ansi, string shown)
    {
        Assert.Equal(shown, ConsoleLogSink.Render(text, ansi));
    }
}
