/*
 * Turns the command-line arguments into one options value, or into a one-line error, and builds
 * the help text from the same table. TryParse starts from the defaults, looks up each argument in
 * the table and lets the row's Apply function return an updated copy of the options. The Parse
 * helpers and NonEmpty check the value's text and throw a private exception on bad input, which
 * TryParse turns into its error result. Rules that involve two options are checked only after the
 * last argument, so the order of the arguments does not matter.
 */
using System.Globalization;
using Baralla.Match;
using Baralla.Settings;

namespace Baralla.Desktop;

/// <summary>Reads the command line into <see cref="Options"/>. Options are "--name value" or "--name=value";
/// a new option is one more row in the table below.</summary>
public static class OptionsParser
{
    /// <summary>
    /// A null ValueName marks a flag: it refuses a value, and its Apply receives "" and ignores it.
    /// Apply gets the options built so far and returns the next ones, so rows build on each other's
    /// results.
    /// </summary>
    private sealed record Option(string Name, string? ValueName, string Help, Func<Options, string, Options> Apply);

    /// <summary>
    /// The rows' order is also the order of the help text. Names are matched exactly, case
    /// included, and TryParse repeats the name "--bot" in a check of its own, so renaming that row
    /// means changing both places.
    /// </summary>
    private static readonly Option[] Table =
    [
        new("--headless", null, "run without a window on the virtual clock", static (o, _) => o with { Headless = true }),
        new("--data-dir", "DIR", "keep the preferences and other files in DIR", static (o, v) => o with { DataDir = NonEmpty(v, "--data-dir") }),
        new("--seed", "N", "seed every random choice with the whole number N", static (o, v) => o with { Seed = ParseInt(v, "--seed") }),
        new("--screenshot", "FILE", "write a PNG of the first screen (at --quit-after, if given) to FILE, then quit", static (o, v) => o with { Screenshot = NonEmpty(v, "--screenshot") }),
        new("--quit-after", "SECONDS", "quit after SECONDS of game time", static (o, v) => o with { QuitAfter = ParseSeconds(v, "--quit-after") }),
        new("--autoplay", null, "let a bot play your side", static (o, _) => o with { Autoplay = true }),
        new("--online", null, "with --autoplay: play online through the lobby instead of against the CPU", static (o, _) => o with { Online = true }),
        new("--matches", "N", "with --autoplay: play N matches, then quit", static (o, v) => o with { Matches = ParsePositive(v, "--matches") }),
        new("--rematch", null, "with --online: the bot asks for a rematch after each match, so --matches N plays N matches in one room", static (o, _) => o with { Rematch = true }),
        new("--bot-help", "CHANCE", "with --autoplay: the bot buys the help with this chance (0 to 1)", static (o, v) => o with { BotHelp = ParseChance(v, "--bot-help") }),
        new("--transcript", "FILE", "write every event of the matches to FILE as JSON lines", static (o, v) => o with { Transcript = NonEmpty(v, "--transcript") }),
        new("--cpu", "LEVEL", "the CPU plays at LEVEL (normal or expert) in this run", static (o, v) => o with { Cpu = ParseChoice<CpuLevel>(v, "--cpu") }),
        new("--bot", "BRAIN", "with --autoplay: the bot plays at random (the default), normal or expert", static (o, v) => o with { Bot = ParseChoice<BotBrain>(v, "--bot") }),
        new("--speed", "FACTOR", "run game time FACTOR times as fast (0.1 to 20)", static (o, v) => o with { Speed = ParseSpeed(v, "--speed") }),
        new("--server", "URL[,URL...]", "play online through the match service at URL (http or https); more addresses of the same service, comma-separated, are tried in turn when one is lost", static (o, v) => ParseServers(o, v)),
        new("--animation", "SPEED", "set the animation speed of the settings: normal, fast or instant", static (o, v) => o with { Animation = ParseAnimation(v, "--animation") }),
        new("--screen", "NAME", "open the screen NAME first (MainScene, GameScene, ConfigGameScene ...)", static (o, v) => o with { Screen = NonEmpty(v, "--screen") }),
        new("--debug", null, "write the game's debug lines to the console", static (o, _) => o with { Debug = true }),
        new("--help", null, "show this text", static (o, _) => o with { Help = true }),
    ];

    public static string Usage
    {
        get
        {
            var lines = new List<string> { "Usage: Baralla [options]", "", "Options:" };
            foreach (var option in Table)
            {
                var left = option.ValueName == null ? option.Name : $"{option.Name} {option.ValueName}";
                // The left column is padded to 24 characters. A longer one is not cut but pushes
                // its help text to the right.
                lines.Add($"  {left,-24} {option.Help}");
            }
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        options = Options.Default;
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string? inlineValue = null;
                var equals = arg.IndexOf('=', StringComparison.Ordinal);
                // Only the first '=' splits, so a value may contain more of them: "--data-dir=a=b"
                // gives the name "--data-dir" and the value "a=b".
                if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
                {
                    inlineValue = arg[(equals + 1)..];
                    arg = arg[..equals];
                }
                var option = Array.Find(Table, o => o.Name == arg)
                    ?? throw new OptionException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
                // The name from the table is what counts, so "--seed 1 --seed=2" is refused as a
                // repeat although the two are spelled differently.
                if (!seen.Add(option.Name))
                    throw new OptionException($"{option.Name} is given more than once");
                string value;
                if (option.ValueName == null)
                {
                    if (inlineValue != null)
                        throw new OptionException($"{option.Name} takes no value");
                    value = "";
                }
                else if (inlineValue != null)
                {
                    // An inline value may be empty or start with "--"; whether it is acceptable is
                    // left to the row's Apply.
                    value = inlineValue;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Moving i on consumes the value, so the loop does not read it as an argument.
                    // Only a leading "--" rules out the next argument as a value, so "--seed -5"
                    // works.
                    value = args[++i];
                }
                else
                {
                    throw new OptionException($"{option.Name} needs a value ({option.ValueName})");
                }
                options = option.Apply(options, value);
            }
            // These checks apply even when --help is given: "--help --matches 3" fails because
            // --autoplay is missing.
            if (options.Headless && options.Screenshot != null)
                throw new OptionException("--screenshot needs a window and cannot be used with --headless");
            if (options.Matches != null && !options.Autoplay)
                throw new OptionException("--matches needs --autoplay");
            // Asks whether the option was given, not what it was set to, so "--bot" without
            // --autoplay is refused whichever brain it names.
            if (seen.Contains("--bot") && !options.Autoplay)
                throw new OptionException("--bot needs --autoplay");
            // Goes by the value, so "--bot-help 0" is accepted without --autoplay.
            if (options.BotHelp > 0 && !options.Autoplay)
                throw new OptionException("--bot-help needs --autoplay");
            // Together with the next check this makes --rematch depend on --autoplay as well,
            // through --online.
            if (options.Rematch && !options.Online)
                throw new OptionException("--rematch needs --online");
            if (options.Online && !options.Autoplay)
                throw new OptionException("--online needs --autoplay");
            return true;
        }
        catch (OptionException e)
        {
            // Drops whatever was applied before the failure, so the caller gets the plain defaults
            // and not half a command line.
            options = Options.Default;
            error = e.Message;
            return false;
        }
    }

    private static string NonEmpty(string value, string name) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{name} needs a value that is not empty") : value;

    /// <summary>
    /// Accepts digits with an optional leading sign. Spaces, "1,000", "5.0" and numbers outside the
    /// int range all end in the same error.
    /// </summary>
    private static int ParseInt(string value, string name) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new OptionException($"{name} needs a whole number, not '{value}'");

    private static int ParsePositive(string value, string name) =>
        ParseInt(value, name) is var n && n >= 1 ? n : throw new OptionException($"{name} needs a whole number of 1 or more, not '{value}'");

    // Only the names as written in the help: no numbers, no other case.
    private static T ParseChoice<T>(string value, string name) where T : struct, Enum =>
        Array.Find(Enum.GetValues<T>(), v => v.ToString() == value) is var found && found.ToString() == value
            ? found
            : throw new OptionException($"{name} needs one of {string.Join(", ", Enum.GetNames<T>())}, not '{value}'");

    /// <summary>
    /// The invariant culture makes the decimal point a dot on every system, so "1,5" is refused.
    /// NaN fails both comparisons and is refused too.
    /// </summary>
    private static double ParseSpeed(string value, string name) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0.1 && f <= 20
            ? f
            : throw new OptionException($"{name} needs a factor from 0.1 to 20, not '{value}'");

    /// <summary>
    /// Ignores case, unlike ParseChoice: "Fast" is accepted here.
    /// </summary>
    private static AnimationSpeed ParseAnimation(string value, string name) => value.ToLowerInvariant() switch
    {
        "normal" => AnimationSpeed.Normal,
        "fast" => AnimationSpeed.Fast,
        "instant" => AnimationSpeed.Instant,
        _ => throw new OptionException($"{name} needs normal, fast or instant, not '{value}'"),
    };
    private static double ParseChance(string value, string name) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p >= 0 && p <= 1
            ? p
            : throw new OptionException($"{name} needs a chance from 0 to 1, not '{value}'");

    /// <summary>
    /// Infinity would pass the test for 0 or more, hence the separate finite check. Zero is
    /// allowed.
    /// </summary>
    private static double ParseSeconds(string value, string name) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0
            ? s
            : throw new OptionException($"{name} needs a number of seconds (0 or more), not '{value}'");

    private static Options ParseServers(Options options, string value)
    {
        var servers = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(v => ParseServer(v, "--server")).Distinct().ToArray();
        // Reached when nothing is left after the split, as with "," or a blank value.
        if (servers.Length == 0)
            throw new OptionException($"--server needs an http or https address such as http://example.org:5757, not '{value}'");
        return options with { Server = servers[0], OtherServers = servers.Length > 1 ? servers[1..] : null };
    }

    private static Uri ParseServer(string value, string name) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Query == "" && uri.Fragment == ""
            ? new Uri(uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/")
            : throw new OptionException($"{name} needs an http or https address such as http://example.org:5757, not '{value}'");

    /// <summary>
    /// TryParse catches only this type and shows its message to the user as it stands; any other
    /// exception passes through to the caller.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
