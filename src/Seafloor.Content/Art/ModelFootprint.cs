using Seafloor.Engine.Rendering;

namespace Seafloor.Content.Art;

/// <summary>How much of the sea floor a model covers, in its own units: what touch volumes and shadows are sized from.</summary>
public static class ModelFootprint
{
    /// <summary>The farthest any part of the model reaches from its upright axis.</summary>
    public static float Radius(MeshData mesh)
    {
        var r = 0f;
        foreach (var p in mesh.Positions) r = MathF.Max(r, p.X * p.X + p.Z * p.Z);
        return MathF.Sqrt(r);
    }

    /// <summary>How far the model reaches forward (+z): a swimmer's nose.</summary>
    public static float Front(MeshData mesh)
    {
        var z = 0f;
        foreach (var p in mesh.Positions) z = MathF.Max(z, p.Z);
        return z;
    }

    /// <summary>How far the model reaches to either side.</summary>
    public static float HalfWidth(MeshData mesh)
    {
        var x = 0f;
        foreach (var p in mesh.Positions) x = MathF.Max(x, MathF.Abs(p.X));
        return x;
    }
}
