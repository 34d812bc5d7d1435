namespace Baralla.Shell;

/// <summary>
/// Addresses the game sends people to: support mail and store pages. They are placeholders of our own on
/// reserved example domains until the game is published.
/// </summary>
public static class AppSettings
{
    /// <summary>Where "send a bug report" mails go.</summary>
    public const string supportMail = "support@baralla.example";

    /// <summary>Web address of the Android store; the download link adds "/store/apps/details?id=".</summary>
    public const string androidStoreWeb = "https://play.store.example";

    /// <summary>Web address of the iOS store; the download link adds "/app/id" and the store id.</summary>
    public const string iosStoreWeb = "https://apps.store.example";

    /// <summary>Host of the iOS store's app links ("itms-apps://" + host + "/app/id" + id).</summary>
    public const string iosStoreLinkHost = "apps.store.example";

    /// <summary>The game's numeric id in the iOS store.</summary>
    public const string iosStoreId = "1000000001";

    /// <summary>The Android store's search for every game of the maker.</summary>
    public const string androidMakerSearch = "market://search?q=pub:Baralla%20Games";

    /// <summary>The maker's page in the iOS store.</summary>
    public const string iosMakerPage = "https://apps.store.example/developer/baralla-games/id1000000000";
}
