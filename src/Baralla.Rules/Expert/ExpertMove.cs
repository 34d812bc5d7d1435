namespace Baralla.Rules;

/// <summary>A decision: the card to play and, at a trick this side leads, the card given for the turned card
/// first (null for no exchange).</summary>
public readonly record struct ExpertMove(Card card, Card? Exchange);
