using Baralla.Rules;

namespace Baralla.Match;

/// <summary>A collected trick: its opening card, the answer, who opened it and who took it.</summary>
public sealed record LastTrick(Card First, Card Second, int Leader, int Winner);
