using System.Numerics;

namespace Baralla.Engine;

/// <summary>Rotation helpers in degrees, the unit the game's tuning values use.</summary>
public static class Rotations
{
    public const float DegToRad = MathF.PI / 180f;

    /// <summary>A turn of <paramref name="degrees"/> about the vertical axis: how a card flips.</summary>
    public static Quaternion AboutVertical(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * DegToRad);

    /// <summary>A turn about the axis facing the viewer (positive is counter-clockwise on screen).</summary>
    public static Quaternion AboutView(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * DegToRad);

    /// <summary>The angle in degrees between two rotations (0 to 180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-7f ? 0f : 2f * MathF.Acos(dot) / DegToRad;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>,
    /// landing exactly on <paramref name="to"/> when it is within reach, so callers can test for arrival with ==.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f)
            return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
