using System.Numerics;

namespace Baralla.Engine;

/// <summary>Critically damped smoothing toward a target, the usual spring used to ease panels into place.</summary>
public static class Smoothing
{
    /// <summary>One step from <paramref name="current"/> toward <paramref name="target"/>. The caller keeps
    /// <paramref name="velocity"/> between calls. The step never passes the target; landing on it zeroes the velocity.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v3 = new Vector3(velocity, 0);
        var r = SmoothDamp(new Vector3(current, 0), new Vector3(target, 0), ref v3, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector2(v3.X, v3.Y);
        return new Vector2(r.X, r.Y);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Padé approximation of e^-x: cheap and accurate for the small x of a frame.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        var lengthSquared = change.LengthSquared();
        if (lengthSquared > maxChange * maxChange)
            change = change / MathF.Sqrt(lengthSquared) * maxChange;
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;

        // Never overshoot: if the step crossed the target, stop on it.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
