using System.Reflection;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>Builds the <see cref="AppInfo"/> from the executable's own assembly attributes.</summary>
public static class AppInfoReader
{
    public const string Identifier = "net.baralla.game";

    public static AppInfo Read(Assembly assembly, string dataFolder)
    {
        var product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? AppInfo.Default.ProductName;
        var company = assembly.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company ?? AppInfo.Default.CompanyName;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? assembly.GetName().Version?.ToString(3)
                      ?? AppInfo.Default.Version;
        // The build appends "+<commit>" to the informational version; players see the plain number.
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
            version = version[..plus];
        return new AppInfo(product, version, company, Identifier, dataFolder);
    }
}
