/*
 * Feeds argument lists to OptionsParser.TryParse and checks both sides of its contract: a good
 * line gives true and the options it names, a bad one gives false, a reason and the default
 * options. Good lines come from a table of arrays, because their values may hold spaces, while bad
 * lines are single strings split at spaces. Lists of servers have tests of their own, since they
 * fill two properties, Server and OtherServers. The last test ties the usage text to the option
 * names.
 */
using Baralla.Match;
using Baralla.Settings;

namespace Baralla.Desktop.Tests;

public sealed class OptionsParserTests
{
    /// <summary>
    /// Each row pairs the arguments with the complete expected Options, so anything a row does not
    /// set must keep its default. Some rows fix finer rules: "--data-dir=/tmp/a=b" is split at the
    /// first equals sign only, "-7" counts as a value despite its dash, and a server path without a
    /// final slash gains one.
    /// </summary>
    public static TheoryData<string[], Options> GoodLines => new()
    {
        { [], Options.Default },
        { ["--headless"], new Options { Headless = true } },
        { ["--data-dir", "/tmp/player two"], new Options { DataDir = "/tmp/player two" } },
        { ["--data-dir=/tmp/a=b"], new Options { DataDir = "/tmp/a=b" } },
        { ["--seed", "42"], new Options { Seed = 42 } },
        { ["--debug"], new Options { Debug = true } },
        { ["--seed", "-7"], new Options { Seed = -7 } },
        { ["--seed=2147483647"], new Options { Seed = int.MaxValue } },
        { ["--screenshot", "out.png"], new Options { Screenshot = "out.png" } },
        { ["--quit-after", "3"], new Options { QuitAfter = 3 } },
        { ["--quit-after", "0.5"], new Options { QuitAfter = 0.5 } },
        { ["--quit-after=0"], new Options { QuitAfter = 0 } },
        { ["--help"], new Options { Help = true } },
        { ["--headless", "--quit-after", "3", "--data-dir", "d", "--seed", "1"], new Options { Headless = true, QuitAfter = 3, DataDir = "d", Seed = 1 } },
        { ["--screenshot", "s.png", "--quit-after", "10"], new Options { Screenshot = "s.png", QuitAfter = 10 } },
        { ["--autoplay"], new Options { Autoplay = true } },
        { ["--headless", "--autoplay", "--matches", "1000", "--seed", "1", "--transcript", "t.jsonl"],
            new Options { Headless = true, Autoplay = true, Matches = 1000, Seed = 1, Transcript = "t.jsonl" } },
        { ["--transcript=my games.jsonl"], new Options { Transcript = "my games.jsonl" } },
        { ["--autoplay", "--speed", "4"], new Options { Autoplay = true, Speed = 4 } },
        { ["--server", "http://192.0.2.7:5757"], new Options { Server = new Uri("http://192.0.2.7:5757/") } },
        { ["--server=https://play.example.org/baralla"], new Options { Server = new Uri("https://play.example.org/baralla/") } },
        { ["--cpu", "expert"], new Options { Cpu = CpuLevel.expert } },
        { ["--cpu=normal"], new Options { Cpu = CpuLevel.normal } },
        { ["--headless", "--autoplay", "--bot", "normal", "--cpu", "expert", "--matches", "10"],
            new Options { Headless = true, Autoplay = true, Bot = BotBrain.normal, Cpu = CpuLevel.expert, Matches = 10 } },
        { ["--autoplay", "--bot=random"], new Options { Autoplay = true, Bot = BotBrain.random } },
        { ["--headless", "--autoplay", "--online", "--matches", "5"], new Options { Headless = true, Autoplay = true, Online = true, Matches = 5 } },
        { ["--animation", "instant"], new Options { Animation = AnimationSpeed.Instant } },
        { ["--animation=Fast"], new Options { Animation = AnimationSpeed.Fast } },
        { ["--screen", "ConfigGameScene", "--screenshot", "c.png"], new Options { Screen = "ConfigGameScene", Screenshot = "c.png" } },
        { ["--autoplay", "--bot-help", "0.25"], new Options { Autoplay = true, BotHelp = 0.25 } },
    };

    /// <summary>
    /// A new option needs a row in GoodLines, preferably one for each of its two spellings, "--name
    /// value" and "--name=value".
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void GoodLine_GivesItsOptions(string[] args, Options expected)
    {
        // The parser's own error is the assertion message, so a refused line shows its reason in
        // the test report.
        Assert.True(OptionsParser.TryParse(args, out var options, out var error), error);
        // Compares the options as a whole, which also catches a line that sets something it did
        // not mention.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// The second value is a fragment of the expected message, so the wording around it may change.
    /// Some refusals are easy to lose: 99999999999 is a whole number but does not fit an int, NaN
    /// and Infinity can be parsed as doubles, and "--cpu 2" would pass a plain enum parse. Level
    /// names are matched by case, so "Expert" is refused, whereas "--animation=Fast" is accepted
    /// above.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("-h", "unknown option '-h'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--seed 4.5", "whole number")]
    [InlineData("--seed 99999999999", "whole number")]
    [InlineData("--quit-after soon", "number of seconds")]
    [InlineData("--quit-after -1", "number of seconds")]
    [InlineData("--quit-after NaN", "number of seconds")]
    [InlineData("--quit-after Infinity", "number of seconds")]
    [InlineData("--data-dir=", "not empty")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--seed 1 --seed 2", "more than once")]
    [InlineData("--headless --screenshot x.png", "cannot be used with --headless")]
    [InlineData("--server example.org:5757", "http or https address")]
    [InlineData("--server ftp://example.org", "http or https address")]
    [InlineData("--server http://example.org/?room=1", "http or https address")]
    [InlineData("--cpu hard", "--cpu needs one of normal, expert, not 'hard'")]
    [InlineData("--cpu Expert", "not 'Expert'")]
    [InlineData("--cpu 2", "not '2'")]
    [InlineData("--autoplay --bot clever", "--bot needs one of random, normal, expert")]
    [InlineData("--bot normal", "--bot needs --autoplay")]
    [InlineData("--online", "--online needs --autoplay")]
    [InlineData("--autoplay --online=yes", "--online takes no value")]
    [InlineData("--animation slow", "normal, fast or instant")]
    [InlineData("--autoplay --bot-help 2", "chance from 0 to 1")]
    [InlineData("--bot-help 0.5", "--bot-help needs --autoplay")]
    public void BadLine_IsRefusedWithAReason(string line, string reason)
    {
        // Splitting at each space means no argument here can contain one; "--data-dir=" stays a
        // single argument with nothing after the equals sign.
        Assert.False(OptionsParser.TryParse(line.Split(' '), out var options, out var error));
        Assert.Contains(reason, error);
        // Nothing read before the error may remain: "--seed 1 --seed 2" must not leave Seed at 1.
        Assert.Equal(Options.Default, options);
    }

    /// <summary>A list of addresses of one service: the first is played through, the rest tried in turn; blanks
    /// and repeats are dropped, and one bad address refuses the whole line.</summary>
    [Theory]
    [InlineData("http://a.example:5757,http://b.example:5757", "http://a.example:5757/", "http://b.example:5757/")]
    [InlineData("http://a.example, https://b.example/x ,http://c.example", "http://a.example/", "https://b.example/x/ http://c.example/")]
    [InlineData("http://a.example,,http://a.example,http://b.example", "http://a.example/", "http://b.example/")]
    [InlineData("http://a.example,", "http://a.example/", "")]
    public void ServerList_GivesTheFirstAndTheOthersInOrder(string value, string first, string others)
    {
        // The list is passed as one argument, so the spaces around its commas reach the parser and
        // have to be trimmed there.
        Assert.True(OptionsParser.TryParse(["--server", value], out var options, out var error), error);
        Assert.Equal(new Uri(first), options.Server);
        Assert.Equal(others, string.Join(' ', options.OtherServers?.Select(u => u.ToString()) ?? []));
    }

    [Theory]
    [InlineData("http://a.example,b.example:5757")]
    [InlineData("http://a.example,ftp://b.example")]
    [InlineData(",")]
    public void ServerList_WithABadAddress_IsRefused(string value)
    {
        Assert.False(OptionsParser.TryParse(["--server", value], out var options, out var error));
        Assert.Contains("http or https address", error);
        Assert.Equal(Options.Default, options);
    }

    /// <summary>
    /// The names are listed by hand together with their placeholders, so an option's usage text is
    /// checked only when it has been added to this array.
    /// </summary>
    [Fact]
    public void Usage_NamesEveryOption()
    {
        foreach (var name in new[] { "--headless", "--data-dir DIR", "--seed N", "--screenshot FILE", "--quit-after SECONDS", "--autoplay", "--matches N", "--transcript FILE", "--speed FACTOR", "--animation SPEED", "--cpu LEVEL", "--bot BRAIN", "--help" })
            Assert.Contains(name, OptionsParser.Usage);
    }
}
