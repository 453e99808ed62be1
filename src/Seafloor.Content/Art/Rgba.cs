using System.Numerics;

namespace Seafloor.Content.Art;

/// <summary>Vertex colours packed the way the meshes keep them (0xAABBGGRR).</summary>
public static class Rgba
{
    public static uint Pack(byte r, byte g, byte b, byte a = 255) => (uint)(r | g << 8 | b << 16 | a << 24);

    /// <summary>From a web-style 0xRRGGBB number.</summary>
    public static uint Hex(uint rgb, byte a = 255) => Pack((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public static Vector4 ToVector(uint packed) =>
        new((packed & 0xFF) / 255f, (packed >> 8 & 0xFF) / 255f, (packed >> 16 & 0xFF) / 255f, (packed >> 24) / 255f);

    public static uint FromVector(Vector4 c)
    {
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return Pack((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    public static uint Lerp(uint a, uint b, float t) => FromVector(Vector4.Lerp(ToVector(a), ToVector(b), Math.Clamp(t, 0f, 1f)));

    /// <summary>Brightens (f above 1) or darkens (below 1) without touching alpha.</summary>
    public static uint Shade(uint color, float f)
    {
        var v = ToVector(color);
        return FromVector(new Vector4(v.X * f, v.Y * f, v.Z * f, v.W));
    }
}
