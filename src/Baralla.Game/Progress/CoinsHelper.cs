using System.Globalization;
using Baralla.Device;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Progress;

/// <summary>
/// The coin balance in the preferences store and the coin counter of the screen shown last. Put the
/// component on a screen with its counter label; the static operations work from anywhere.
/// </summary>
public sealed class CoinsHelper : Component
{
    public const string gameCoins = "game_coins";

    private static readonly RuntimeLocal<Label?> CounterLabel = new(() => null);

    /// <summary>The counter label of this component's screen.</summary>
    public Label? TextCoins;

    /// <summary>The coin counter of the screen that registered last; a closed screen's label is skipped.</summary>
    public static Label? textCoinsStatic
    {
        get => CounterLabel.Value;
        set => CounterLabel.Value = value;
    }

    protected override void OnCreate()
    {
        textCoinsStatic = TextCoins;
        updateCoins();
    }

    public static int getCoins() => PreferenceStore.Current.GetInt(gameCoins, 0);

    public static string getCoinsString() => getCoins().ToString(CultureInfo.InvariantCulture);

    public static void saveCoins(int coins) => PreferenceStore.Current.SetInt(gameCoins, coins);

    /// <summary>Adds a positive amount; nothing else. The sum stops at the largest storable balance.</summary>
    public static void upCoins(int coins)
    {
        if (coins <= 0)
            return;
        PreferenceStore.Current.AddInt(gameCoins, coins);
        updateCoins();
    }

    /// <summary>Shows "+ n" for a moment on the screen of <paramref name="mb"/>, then adds the coins.</summary>
    public static void upCoins(Component mb, int coins)
    {
        Util.showToast(mb, "+ " + coins.ToString(CultureInfo.InvariantCulture), 1.5f);
        upCoins(coins);
    }

    /// <summary>Takes coins away without a check: the caller asks <see cref="haveCoins"/> first.</summary>
    public static void downCoins(int coins)
    {
        PreferenceStore.Current.AddInt(gameCoins, (int)Math.Clamp(-(long)coins, int.MinValue, int.MaxValue));
        updateCoins();
    }

    public static void downCoins(Component mb, int coins)
    {
        Util.showToast(mb, "- " + coins.ToString(CultureInfo.InvariantCulture), 1.5f);
        downCoins(coins);
    }

    public static bool haveCoins(int coins) => getCoins() >= coins;

    /// <summary>Shows the balance on the counter, less the coins still flying towards it.</summary>
    public static void updateCoins()
    {
        var label = textCoinsStatic;
        if (label is { IsAlive: true })
            label.Text = ((long)getCoins() - CoinGrant.InFlight).ToString(CultureInfo.InvariantCulture);
    }
}
