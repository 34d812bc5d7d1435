using Baralla.Screens;

namespace Baralla.Device;

/// <summary>The game's id in the iOS store, which store links use in place of the package name.</summary>
public static class IphoneId
{
    public static string gameIdStatic = AppSettings.iosStoreId;

    /// <summary>On an iOS-like platform the store id for this game's own package; any other package, or
    /// any other platform, gives the package unchanged.</summary>
    public static string getIphoneId(string pakage) =>
        Platform.isIPhone() && pakage == Platform.Services.App.Identifier ? gameIdStatic : pakage;
}
