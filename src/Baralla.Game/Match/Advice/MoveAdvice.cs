using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// Says in a toast why a move of the player's did nothing — a card tapped or lifted out of turn, a drag left
/// where nothing takes a card, a card on the turned card that may not go there — once for each kind in a
/// match; and, the first time ever, what a tap on the 7 of trumps did when it exchanged the card.
/// </summary>
public sealed class MoveAdvice : Component
{
    public const string NotYourTurn = "refused_turn";
    public const string DropNowhere = "refused_drop_nowhere";
    public const string ExchangeStockEmpty = "refused_exchange_stock";
    public const string ExchangeTurnedCard = "refused_exchange_turned";
    public const string ExchangeWrongCard = "refused_exchange_card";
    public const string ExchangeNotLeading = "refused_exchange_lead";
    public const string SevenExchanged = "seven_exchanged";

    /// <summary>Set once the first tap that exchanged the 7 has been explained; never again after it.</summary>
    public const string SevenExplainedKey = "told_seven_tap";

    public const float Seconds = 3.5f;

    private readonly HashSet<string> _told = [];

    /// <summary>The kinds told in this match, in the order told (tests read it).</summary>
    public List<string> Told { get; } = [];

    /// <summary>A new match: every kind may be told again.</summary>
    public void MatchStarted()
    {
        _told.Clear();
        Told.Clear();
    }

    /// <summary>Says <paramref name="tag"/> unless it was said in this match or a toast is showing.</summary>
    public void Tell(string tag)
    {
        if (_told.Contains(tag) || Scene.FindAllWithTag(Toasts.Tag).Count > 0)
            return;
        _told.Add(tag);
        Told.Add(tag);
        Util.showToast(this, Idioma.getText(tag), Seconds);
    }

    /// <summary>The advice of the table that <paramref name="anyPart"/> belongs to, if it has one.</summary>
    public static MoveAdvice? of(Component anyPart) => anyPart.Scene.FindObjectOfType<MoveAdvice>();

    /// <summary>Why <paramref name="card"/> dropped on the turned card is no exchange now.</summary>
    public static string WhyNoExchange(CardTable table, Card card)
    {
        if (table.State is not { } state || state.Phase != MatchPhase.Lead || state.Leader != 1)
            return ExchangeNotLeading;
        var trumps = state.TrumpSuit;
        var seven = card.numero == 7 && card.pal == trumps;
        var twoOnSeven = card.numero == 2 && card.pal == trumps && state.Turned.numero == 7;
        if (!seven && !twoOnSeven)
            return ExchangeWrongCard;
        if (state.StockCount == 0)
            return ExchangeStockEmpty;
        return ExchangeTurnedCard;
    }

    /// <summary>The player's tap gave the 7 of trumps for the turned card: said once, the first time ever.</summary>
    public void SevenExchangedByTap()
    {
        var store = PreferenceStore.Current;
        if (store.GetInt(SevenExplainedKey, 0) != 0 || Scene.FindAllWithTag(Toasts.Tag).Count > 0)
            return;
        store.Apply(new StoreChange().WhenZero(SevenExplainedKey).Set(SevenExplainedKey, 1));
        Told.Add(SevenExchanged);
        Util.showToast(this, Idioma.getText(SevenExchanged), Seconds + 1.5f);
    }
}
