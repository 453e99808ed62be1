using System.Numerics;

namespace Seafloor.Game.Gameplay;

/// <summary>Headings about the world's vertical axis, measured from +z towards +x, and capped turns between them.</summary>
public static class Steering
{
    public const float DegreesPerRadian = 57.29578f;

    /// <summary>The heading in degrees of a direction in the ground plane: +z gives 0, +x gives 90, -x gives -90.</summary>
    public static float HeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * DegreesPerRadian;

    /// <summary>The upright orientation that faces <paramref name="degrees"/>.</summary>
    public static Quaternion FacingHeading(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees / DegreesPerRadian);

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> along the shortest arc by at most
    /// <paramref name="maxDegrees"/>; when the rest of the way is no more than that, the result is exactly <paramref name="to"/>.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = AngleBetween(from, to);
        if (angle <= maxDegrees) return to;
        if (maxDegrees <= 0) return from;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }

    /// <summary>The angle in degrees of the smallest rotation taking <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // atan2 of the rotation's halves stays exact for small angles, where acos of a dot product does not.
        var r = Quaternion.Conjugate(a) * b;
        var vector = MathF.Sqrt(r.X * r.X + r.Y * r.Y + r.Z * r.Z);
        return 2f * MathF.Atan2(vector, MathF.Abs(r.W)) * DegreesPerRadian;
    }

    /// <summary>The heading in degrees, in (-180, 180], that an upright orientation faces.</summary>
    public static float HeadingOf(Quaternion orientation) => HeadingOf(Vector3.Transform(Vector3.UnitZ, orientation));
}
