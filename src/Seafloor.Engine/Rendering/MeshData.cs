using System.Numerics;

namespace Seafloor.Engine.Rendering;

/// <summary>
/// Triangles of a generated model: positions, normals, per-vertex colours (RGBA bytes) and
/// texture coordinates, indexed. Built once by the content and uploaded once by the window.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, uint[] colors, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal, a colour and a texture coordinate");
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Index {i} is past the {positions.Length} vertices");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsRadius = positions.Length == 0 ? 0 : positions.Max(p => p.Length());
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Packed as 0xAABBGGRR.</summary>
    public uint[] Colors { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    /// <summary>Radius of a sphere about the model's origin that holds every vertex.</summary>
    public float BoundsRadius { get; }
    public int TriangleCount => Indices.Length / 3;
}
