namespace Baralla.Shell;

/// <summary>Full-screen advertisements. This build has no advertising, so nothing is ever shown.</summary>
public static class FullBanner
{
    public static void showInterstitialOneTime() { }
}
