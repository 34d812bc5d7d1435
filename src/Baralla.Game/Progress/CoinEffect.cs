using System.Globalization;
using System.Numerics;
using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Progress;

/// <summary>One coin flying in a straight line to the coin counter; the counter shows it when it lands.</summary>
public sealed class CoinEffect : Component
{
    /// <summary>Flight time in seconds.</summary>
    public float timeTakenDuringLerp = 0.2f;

    public bool isLerping;

    public Vector3 StartPosition;

    public Vector3 EndPosition;

    /// <summary>What the coin flies to; its place is taken when the flight starts.</summary>
    public Node? Target;

    public double TimeStartedLerping;

    /// <summary>The label that counts the coins still to leave ("+10", "+9" ... then empty).</summary>
    public Label? textDown;

    /// <summary>The grant this coin shows arriving; the balance already holds it.</summary>
    public CoinGrant? Grant;

    public void StartLerping()
    {
        isLerping = true;
        TimeStartedLerping = Clock.Time;
        StartPosition = Node.Position;
        EndPosition = Target?.Position ?? StartPosition;
        CountDown();
    }

    // In the air it only moves itself; landing destroys it, which lets the frames see it.
    protected override double NextDueTime => isLerping ? Quietly : double.PositiveInfinity;

    protected override void FixedUpdate()
    {
        if (!isLerping)
            return;
        var t = timeTakenDuringLerp > 0 ? (float)((Clock.Time - TimeStartedLerping) / timeTakenDuringLerp) : 1f;
        Node.Position = Vector3.Lerp(StartPosition, EndPosition, Math.Clamp(t, 0f, 1f));
        if (t < 1f)
            return;
        isLerping = false;
        Grant?.DeliverOne();
        Node.Destroy();
    }

    // The label reads "+n" with n the coins not yet on their way; it empties as the last one leaves.
    private void CountDown()
    {
        if (textDown is not { IsAlive: true })
            return;
        var digits = textDown.Text.Replace("+", "", StringComparison.Ordinal).Trim();
        if (!int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c))
        {
            Logs.warn("The coin count-down label does not hold a number: '" + textDown.Text + "'");
            return;
        }
        textDown.Text = c == 1 ? "" : "+" + (c - 1).ToString(CultureInfo.InvariantCulture);
    }
}
