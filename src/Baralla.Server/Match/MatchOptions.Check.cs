using System.Globalization;
using System.Reflection;

namespace Baralla.Server.Match;

// Settings read as their type can still make no sense: a negative limit or time would refuse everyone, wrap
// around or spin, and the server would start as if nothing were wrong. They are refused before it starts.
public sealed partial class MatchOptions
{
    /// <summary>The settings that make no sense, one text each naming the setting and what it must be;
    /// empty when all are usable.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        foreach (var property in typeof(MatchOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // A test's knob: moving the clock either way is its purpose.
            if (property.Name == nameof(ClockOffsetMs))
                continue;
            var value = property.GetValue(this) switch
            {
                int i => (double)i,
                double d => d,
                _ => 0,
            };
            if (double.IsNaN(value) || double.IsInfinity(value) || value < 0)
                problems.Add($"{Section}:{property.Name} is {Format(value)}; it must be 0 or more");
        }
        if (MaxPlayersPerRoom < 2)
            problems.Add($"{Section}:{nameof(MaxPlayersPerRoom)} is {MaxPlayersPerRoom}; a match needs 2");
        return problems;
    }

    private static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}
