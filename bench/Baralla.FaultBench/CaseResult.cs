namespace Baralla.FaultBench;

/// <summary>One line of the bench's table: how often a case ran, how often it went wrong, what was lost.</summary>
internal sealed class CaseResult(string name)
{
    public string Name { get; } = name;
    public int Runs { get; private set; }
    public int Failures { get; private set; }
    public int ValuesLost { get; private set; }
    public List<string> Notes { get; } = [];

    /// <summary>What the case left behind, for the reader (not a failure).</summary>
    public string? Summary { get; set; }

    /// <summary>Counts one run; any fault or lost value makes it a failure, described in the notes.</summary>
    public void Add(int lost, string? fault = null)
    {
        Runs++;
        ValuesLost += lost;
        if (lost == 0 && fault == null)
            return;
        Failures++;
        if (Notes.Count < 10)
            Notes.Add($"run {Runs}: {fault ?? "values lost"} ({lost} lost)");
    }
}
