using System.Numerics;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The game's world is laid out left-handed (x to the right when looking along +z); the GPU side
/// draws right-handed. Mirroring x on the way in keeps "stick right" on the right of the screen.
/// </summary>
public static class RenderMath
{
    public static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1, 1, 1);

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A world matrix in the form the GPU side takes: mirrored and transposed (translation in the last column).</summary>
    public static Matrix4x4 ToGpu(in Matrix4x4 world) => Matrix4x4.Transpose(world * MirrorX);

    /// <summary>The GPU-side camera for an eye in the game's world: placed, aimed and tilted through the mirror.</summary>
    public static Camera3D View(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees) =>
        new(Mirror(eye), Mirror(eye + forward), Mirror(up), verticalFovDegrees, CameraProjection.Perspective);

    /// <summary>The largest scale a world matrix applies along any axis.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
