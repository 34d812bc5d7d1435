using System.Collections;
using System.Globalization;
using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>
/// A countdown shown as a text of whole seconds and a filling bar. The hundredths start at zero, so the first
/// running frame already counts one second off: 200 reads 199 almost at once and 00 in the last second.
/// </summary>
public sealed class Timer : Component
{
    private const double StartDelaySeconds = 0.1;

    public int timeSeconds = 200;

    public Label? textTime;

    /// <summary>A filled image; its fill shows the fraction left.</summary>
    public Image? timeBar;

    /// <summary>Remaining whole seconds; −1 once the time is up.</summary>
    public float seconds { get; private set; }

    /// <summary>Hundredths left of the running second, counting down from 100.</summary>
    public float miliseconds { get; private set; }

    public bool isTimeFinish { get; private set; }

    public bool isPauseTime { get; private set; } = true;

    protected override void OnCreate()
    {
        isTimeFinish = false;
        isPauseTime = true;
    }

    public void startTime()
    {
        resetTime();
        quitPause();
    }

    public void resetTime()
    {
        isTimeFinish = false;
        seconds = timeSeconds;
        miliseconds = 0;
        refresh();
    }

    public void pause() => isPauseTime = true;

    /// <summary>Counting resumes a tenth of a second from now.</summary>
    public void quitPause() => StartCoroutine(clearPauseLater());

    public void upTime(int secondsUp) => seconds += secondsUp;

    /// <summary>Seconds whose count has begun.</summary>
    public int getSecondsToFinish() => (int)(timeSeconds - seconds);

    public void setBarColor(Color c)
    {
        if (timeBar != null)
            timeBar.Color = c;
    }

    public void setBackgroundColor(Color c)
    {
        var image = timeBar?.Node.GetComponentInChildren<Image>(includeInactive: true);
        if (image != null)
            image.Color = c;
    }

    protected override void Update()
    {
        if (!isPauseTime)
        {
            if (miliseconds <= 0)
            {
                if (seconds >= 0)
                    seconds -= 1;
                miliseconds = 100;
            }
            miliseconds -= 100 * Clock.DeltaTime;
            refresh();
        }
        if (seconds < 0 && !isTimeFinish)
        {
            isTimeFinish = true;
            if (textTime != null)
                textTime.Text = "00";
            isPauseTime = true;
        }
    }

    private IEnumerator clearPauseLater()
    {
        yield return new WaitForSeconds(StartDelaySeconds);
        isPauseTime = false;
    }

    private void refresh()
    {
        if (textTime != null)
            textTime.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}", seconds);
        if (timeBar != null && timeSeconds != 0)
            timeBar.FillAmount = (seconds + Math.Abs((int)miliseconds) / 100f) / timeSeconds;
    }
}
