namespace Baralla.Device;

/// <summary>Compiled-in settings of the app that its neighbours read. This build shows no advertising,
/// so there are no advertising identifiers or timings here.</summary>
public static class AppParams
{
    /// <summary>Preferences key that records that the first-start coins have been given.</summary>
    public const string firtsTimeCoins = "firts_time_coins_1";

    /// <summary>Coins given once, at the very first start.</summary>
    public const int FirstStartCoins = 250;
}
