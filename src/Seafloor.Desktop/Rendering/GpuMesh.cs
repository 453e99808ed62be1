using Raylib_cs;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>A model uploaded to the GPU once; every renderer naming it draws this one copy.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;

    private GpuMesh(Mesh mesh, int id, MeshData source)
    {
        _mesh = mesh;
        Id = id;
        Radius = source.BoundsRadius;
        VertexCount = source.Positions.Length;
        foreach (var c in source.Colors)
            if (c >> 24 < 255) { Translucent = true; break; }
    }

    public Mesh Mesh => _mesh;
    public int Id { get; }
    public float Radius { get; }
    public int VertexCount { get; }

    /// <summary>Some vertices are see-through, so the model is drawn after the solid ones, back to front.</summary>
    public bool Translucent { get; }

    public static GpuMesh Upload(MeshData data, int id)
    {
        var n = data.Positions.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = data.Indices.Length / 3 };
        // raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var q = data.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
            mesh.TexCoords[i * 2] = data.Uvs[i].X; mesh.TexCoords[i * 2 + 1] = data.Uvs[i].Y;
            ((uint*)mesh.Colors)[i] = data.Colors[i];
        }
        for (var i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, id, data);
    }

    public void Dispose()
    {
        if (_mesh.VaoId == 0 && _mesh.Vertices == null) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
