using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Content.Templates;

/// <summary>
/// The sand a tile shows: a square of floor patches held on the world's own grid, whatever
/// point the tile itself was moved to. The level moves a tile to wherever the swimmer crossed
/// an edge; drawn there the floor would jump under it, so the patches stay put and only the
/// edge triggers travel with the tile. Each world cell picks its patch (rocks, weed) from its
/// own coordinates, so a cell looks the same every time it comes into view.
/// </summary>
public sealed class FloorGrid : Component
{
    /// <summary>Side of one patch, the period of the sand's pattern.</summary>
    public float cellSize = 100f;

    /// <summary>The patch models a cell chooses from.</summary>
    public string[] patches = [];

    /// <summary>Mixes the cells' choices, so each tile template lays out its own floor.</summary>
    public int seed;

    /// <summary>The patches, each on a child placed a whole number of cells from this object.</summary>
    public List<MeshRenderer> renderers = new();

    private Vector3 _placedFor = new(float.NaN);
    private int _cellX = int.MinValue;
    private int _cellZ = int.MinValue;

    protected override void OnActivated() => Place();

    // After the triggers have moved the tile (physics) and before the frame is drawn.
    protected override void OnAfterFrame() => Place();

    private void Place()
    {
        var tile = SceneObject.Parent;
        if (tile is null) return;
        var at = tile.Position;
        if (at == _placedFor) return;
        _placedFor = at;

        var cellX = (int)MathF.Round(at.X / cellSize);
        var cellZ = (int)MathF.Round(at.Z / cellSize);
        // Cancel the tile's offset from the grid: the patches' centre lies on a whole cell.
        SceneObject.LocalPosition = new Vector3(cellX * cellSize - at.X, 0, cellZ * cellSize - at.Z);
        if (cellX == _cellX && cellZ == _cellZ) return;
        _cellX = cellX;
        _cellZ = cellZ;

        if (patches.Length == 0) return;
        foreach (var r in renderers)
        {
            var local = r.SceneObject.LocalPosition;
            r.Mesh = patches[PatchIndex(cellX + (int)MathF.Round(local.X / cellSize), cellZ + (int)MathF.Round(local.Z / cellSize))];
        }
    }

    /// <summary>Which patch the world cell (x, z) shows.</summary>
    public int PatchIndex(int x, int z)
    {
        unchecked
        {
            var h = (uint)(x * 73856093) ^ (uint)(z * 19349663) ^ (uint)(seed * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (int)(h % (uint)patches.Length);
        }
    }
}
