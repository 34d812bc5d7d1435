using System.Globalization;
using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Settings;

namespace Baralla.Progress;

/// <summary>
/// The daily reward: the first time on a new local date that a screen carrying this component opens,
/// <see cref="coinsToUp"/> coins are stored together with the date, and a toast announces them while they
/// fly to the coin counter, which shows them as they land (and all of them when the screen closes).
/// </summary>
public sealed class DailyCoinsManager : Component
{
    public const string DailyCoins = "dailyCoins";

    public static int coinsToUp = 10;

    /// <summary>The coin counter the coins fly to.</summary>
    public Node? coinsUpMeter;

    /// <summary>The balance the current grant reached when it was made; 0 without a grant.</summary>
    public int finishCoins;

    private CoinGrant? _grant;
    private bool _toastDue;

    protected override void OnEnable()
    {
        // The check and the grant are one step, so two games started at once on one folder pay once.
        _grant = new CoinGrant(coinsToUp);
        if (!Grants.Daily(DayTicks.Today(PreferenceStore.Time), coinsToUp))
        {
            _grant.Settle();
            _grant = null;
            return;
        }
        finishCoins = CoinsHelper.getCoins();
        _toastDue = true;
    }

    protected override double NextDueTime => _toastDue ? double.NegativeInfinity : double.PositiveInfinity;

    // The toast waits for the screen's first frame, and for any dialog open over the screen to close: a
    // toast draws above dialogs and takes the clicks that land on it.
    protected override void Update()
    {
        if (!_toastDue || BackStack.top != null)
            return;
        _toastDue = false;
        var text = Idioma.getText("daily_coins").Replace("{n}", coinsToUp.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        showToast(text, 3.5f);
    }

    protected override void OnDisable()
    {
        _grant?.Settle();
        _grant = null;
        _toastDue = false;
        finishCoins = 0;
    }

    /// <summary>The local date of the last daily grant, as a day tick count.</summary>
    public static long getTicks() => DayTicks.Parse(PreferenceStore.Current.GetString(DailyCoins, "0"));

    /// <summary>Records today as the date of the last grant.</summary>
    public static void saveTicks() => PreferenceStore.Current.SetString(DailyCoins, DayTicks.Format(DayTicks.Today(PreferenceStore.Time)));

    /// <summary>Shows the daily toast with its flying coins, unless another toast is up: then the counter
    /// shows the coins at once.</summary>
    public void showToast(string text, float seconds)
    {
        if (Scene.FindAllWithTag(Toasts.Tag).Count > 0)
        {
            _grant?.Settle();
            return;
        }
        var toast = CoinToasts.CanvasToastDailyCoins();
        Toasts.SetText(toast, text);
        Toasts.Place(toast, Runtime.Screens.CurrentRoot, Toasts.DailySpotName);
        var effect = toast.GetComponentInChildren<CoinsEffect>(includeInactive: true);
        if (effect != null)
        {
            effect.coinsUpMeter = coinsUpMeter;
            effect.Grant = _grant;
        }
        Scene.AddRoot(toast);
        Util.delayAction(this, seconds, Util.DestroyToasts);
    }

}
