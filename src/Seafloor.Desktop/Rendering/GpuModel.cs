using System.Numerics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// A model as the renderer keeps it on the GPU, uploaded once: the whole model, or for a big one
/// (a floor tile) its pieces, each culled on its own; and for a small detailed one a coarse copy
/// drawn when it is only a few pixels tall.
/// </summary>
public sealed class GpuModel : IDisposable
{
    /// <summary>Models at least this big are cut into pieces of about <see cref="PieceSize"/>.</summary>
    public const float CutRadius = 25f;
    public const float PieceSize = 34f;
    private const int CutTriangles = 256;
    private const int CoarseMinVertices = 40;
    private const int CoarseGrid = 4;

    private GpuModel(GpuPart[] parts, GpuMesh? coarse, MeshData source)
    {
        Parts = parts;
        Coarse = coarse;
        Radius = source.BoundsRadius;
        foreach (var c in source.Colors)
            if (c >> 24 < 255) { Translucent = true; break; }
    }

    public GpuPart[] Parts { get; }
    public GpuMesh? Coarse { get; }

    /// <summary>Radius of the whole model about its origin.</summary>
    public float Radius { get; }

    /// <summary>Some vertices are see-through, so the model is drawn after the solid ones, back to front.</summary>
    public bool Translucent { get; }

    public bool IsBig => Radius >= CutRadius;

    /// <param name="nextId">Ids for the uploaded meshes, which the renderer batches by; advanced past the ones used.</param>
    public static GpuModel Upload(MeshData data, ref int nextId)
    {
        GpuPart[] parts;
        if (data.BoundsRadius >= CutRadius && data.TriangleCount >= CutTriangles)
        {
            var pieces = MeshParts.Cut(data, PieceSize);
            parts = new GpuPart[pieces.Count];
            for (var i = 0; i < pieces.Count; i++)
                parts[i] = new GpuPart(GpuMesh.Upload(pieces[i].Mesh, nextId++), pieces[i].Centre, pieces[i].Radius);
        }
        else
        {
            parts = [new GpuPart(GpuMesh.Upload(data, nextId++), Vector3.Zero, data.BoundsRadius)];
        }
        GpuMesh? coarse = null;
        if (data.BoundsRadius < CutRadius && data.Positions.Length >= CoarseMinVertices && MeshParts.Coarse(data, CoarseGrid) is { } low)
            coarse = GpuMesh.Upload(low, nextId++);
        return new GpuModel(parts, coarse, data);
    }

    public void Dispose()
    {
        foreach (var p in Parts) p.Mesh.Dispose();
        Coarse?.Dispose();
    }
}
