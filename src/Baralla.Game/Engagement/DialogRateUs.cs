using Baralla.Device;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Engagement;

/// <summary>
/// Asks the player to rate the game once it has been opened <see cref="LAUNCH_UNTIL_PROMPT"/> times over at
/// least <see cref="DAYS_UNTIL_PROMPT"/> days. Rating ends the asking for good; "no thanks" starts the count
/// again. Never in the same opening as a notification: both go by <see cref="DialogNotification.shaMostrat"/>,
/// so this decides in <see cref="Start"/>, after the notification of its screen was created.
/// </summary>
public sealed class DialogRateUs : Component
{
    public const int DAYS_UNTIL_PROMPT = 2;
    public const int LAUNCH_UNTIL_PROMPT = 8;
    public static readonly DateTime UnixEpoch = DateTime.UnixEpoch;

    public const string KeyDontShowAgain = "dontShowAgainRate2";
    public const string KeyLaunchCount = "LaunchCount1";
    public const string KeyFirstLaunch = "FirtsLaunch";

    public const string PathRateNow = "ImageBackground/Buttons/ButtonRateNow";
    public const string PathNoThanks = "ImageBackground/Buttons/ButtonNoThanks";

    /// <summary>The dialog, hidden until shown.</summary>
    public Node? body;

    public Button? buttonRateNow;
    public Button? buttonNoThanks;

    /// <summary>Whole seconds (not milliseconds, whatever the name says) from 1970-01-01 UTC to now.</summary>
    public static long GetCurrentUnixTimestampMillis() =>
        (PreferenceStore.Time.GetUtcNow().UtcTicks - UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    protected override void Start()
    {
        var prefs = PreferenceStore.Current;
        if (prefs.GetInt(KeyDontShowAgain, 0) == 1)
            return;
        // An addition, so that two games started at once on one folder both count.
        var count = prefs.InTransaction(() =>
        {
            prefs.AddInt(KeyLaunchCount, 1);
            if (prefs.GetFloat(KeyFirstLaunch, 0f) == 0f)
                prefs.SetFloat(KeyFirstLaunch, GetCurrentUnixTimestampMillis());
            return prefs.GetInt(KeyLaunchCount, 0);
        });
        if (count < LAUNCH_UNTIL_PROMPT)
            return;
        // Both sides are 32-bit floats, which hold today's second counts only to a multiple of 128 s.
        float now = GetCurrentUnixTimestampMillis();
        var due = prefs.GetFloat(KeyFirstLaunch, 0f) + (float)(DAYS_UNTIL_PROMPT * 86400);
        if (due > now)
            return;
        if (DialogNotification.shaMostrat)
            return;
        DialogNotification.shaMostrat = true;
        show();
    }

    private void show()
    {
        if (body == null)
            return;
        body.SetActive(true);
        buttonRateNow = body.Find(PathRateNow)?.GetComponent<Button>();
        buttonNoThanks = body.Find(PathNoThanks)?.GetComponent<Button>();
        var prefs = PreferenceStore.Current;
        buttonRateNow?.OnClick.AddListener(() =>
        {
            prefs.SetInt(KeyDontShowAgain, 1);
            Util.goToRateThisApp();
            body.SetActive(false);
        });
        buttonNoThanks?.OnClick.AddListener(() =>
        {
            prefs.SetInt(KeyLaunchCount, 0);
            body.SetActive(false);
        });
    }
}
