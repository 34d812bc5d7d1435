using Baralla.Diagnostics;

namespace Baralla.Shell;

/// <summary>The entry into the iOS share sheet. The desktop build has no such sheet, so nothing is called;
/// <see cref="Util.share(string)"/> copies the message to the clipboard instead.</summary>
public static class GeneralSharingiOSBridge
{
    public static void ShareSimpleText(string message) => Logs.debug("No share sheet on this platform: " + message);

    public static void ShareTextWithImage(string imagePath, string message) =>
        Logs.debug("No share sheet on this platform: " + message + " (" + imagePath + ")");
}
