namespace Baralla.Match;

/// <summary>How the CPU chooses its cards: the fixed rules (<see cref="Rules.CPUPensa"/>) or the searching
/// <see cref="Rules.ExpertPlayer"/>. The numbers are what the settings store.</summary>
public enum CpuLevel
{
    normal = 1,
    expert = 2,
}
