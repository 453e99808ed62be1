using System.Numerics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Upload-time reworkings of a model that let the renderer send fewer vertices: big models cut
/// into pieces that are culled one by one, and a coarse copy of a small model for when it is
/// only a few pixels tall. The software rasteriser pays per vertex on the main thread, so what
/// is not sent is the cheapest speed-up there is.
/// </summary>
public static class MeshParts
{
    /// <summary>One piece of a cut model: its own mesh and the sphere around it, in model space.</summary>
    public readonly record struct Piece(MeshData Mesh, Vector3 Centre, float Radius);

    /// <summary>
    /// Cuts a model into pieces on a square grid across x and z, each triangle going to the cell
    /// its centre lies in, so nothing is lost or doubled. Empty cells give no piece.
    /// </summary>
    public static List<Piece> Cut(MeshData mesh, float cell)
    {
        if (!(cell > 0)) throw new ArgumentOutOfRangeException(nameof(cell), cell, "A cell must have a size");
        var groups = new Dictionary<(int, int), List<int>>();
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / cell), (int)MathF.Floor(c.Z / cell));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(t);
        }
        var pieces = new List<Piece>(groups.Count);
        foreach (var key in groups.Keys.OrderBy(k => k.Item2).ThenBy(k => k.Item1))
            pieces.Add(Extract(mesh, groups[key]));
        return pieces;
    }

    /// <summary>
    /// A coarse copy made by merging the vertices that share a cell of a <paramref name="grid"/>³
    /// lattice over the model's bounds (position, normal and colour averaged) and dropping the
    /// triangles that collapse. Null when it would not save at least a third of the vertices.
    /// </summary>
    public static MeshData? Coarse(MeshData mesh, int grid)
    {
        if (grid < 1) throw new ArgumentOutOfRangeException(nameof(grid), grid, "The grid needs at least one cell");
        var p = mesh.Positions;
        if (p.Length == 0) return null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var size = Vector3.Max(max - min, new Vector3(1e-6f));
        var cellOf = new int[p.Length];
        var cells = new Dictionary<int, int>();
        var sums = new List<(Vector3 pos, Vector3 normal, Vector4 color, Vector2 uv, int n)>();
        for (var i = 0; i < p.Length; i++)
        {
            var q = (p[i] - min) / size * grid;
            var x = Math.Clamp((int)q.X, 0, grid - 1);
            var y = Math.Clamp((int)q.Y, 0, grid - 1);
            var z = Math.Clamp((int)q.Z, 0, grid - 1);
            var key = (x * grid + y) * grid + z;
            if (!cells.TryGetValue(key, out var at))
            {
                at = sums.Count;
                cells[key] = at;
                sums.Add((Vector3.Zero, Vector3.Zero, Vector4.Zero, mesh.Uvs[i], 0));
            }
            var s = sums[at];
            sums[at] = (s.pos + p[i], s.normal + mesh.Normals[i], s.color + Unpack(mesh.Colors[i]), s.uv, s.n + 1);
            cellOf[i] = at;
        }
        var triangles = new List<ushort>();
        var seen = new HashSet<(int, int, int)>();
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int a = cellOf[mesh.Indices[t]], b = cellOf[mesh.Indices[t + 1]], c = cellOf[mesh.Indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            if (!seen.Add(Canonical(a, b, c))) continue;
            triangles.Add((ushort)a); triangles.Add((ushort)b); triangles.Add((ushort)c);
        }
        if (sums.Count > p.Length * 2 / 3 || triangles.Count == 0) return null;
        var positions = new Vector3[sums.Count];
        var normals = new Vector3[sums.Count];
        var colors = new uint[sums.Count];
        var uvs = new Vector2[sums.Count];
        for (var i = 0; i < sums.Count; i++)
        {
            var s = sums[i];
            positions[i] = s.pos / s.n;
            normals[i] = s.normal.LengthSquared() > 1e-12f ? Vector3.Normalize(s.normal) : Vector3.UnitY;
            colors[i] = Pack(s.color / s.n);
            uvs[i] = s.uv;
        }
        return new MeshData(positions, normals, colors, uvs, triangles.ToArray());
    }

    private static (int, int, int) Canonical(int a, int b, int c)
    {
        // The same triangle with the same winding, whichever corner it starts from.
        if (a < b && a < c) return (a, b, c);
        return b < c ? (b, c, a) : (c, a, b);
    }

    private static Piece Extract(MeshData mesh, List<int> triangleStarts)
    {
        var remap = new Dictionary<ushort, ushort>();
        var indices = new ushort[triangleStarts.Count * 3];
        var order = new List<ushort>();
        var k = 0;
        foreach (var t in triangleStarts)
            for (var j = 0; j < 3; j++)
            {
                var old = mesh.Indices[t + j];
                if (!remap.TryGetValue(old, out var now))
                {
                    now = (ushort)order.Count;
                    remap[old] = now;
                    order.Add(old);
                }
                indices[k++] = now;
            }
        var positions = order.Select(i => mesh.Positions[i]).ToArray();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in positions) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var centre = (min + max) / 2;
        var radius = positions.Max(v => Vector3.Distance(v, centre));
        var part = new MeshData(positions, order.Select(i => mesh.Normals[i]).ToArray(), order.Select(i => mesh.Colors[i]).ToArray(),
            order.Select(i => mesh.Uvs[i]).ToArray(), indices);
        return new Piece(part, centre, radius);
    }

    private static Vector4 Unpack(uint c) => new(c & 0xFF, c >> 8 & 0xFF, c >> 16 & 0xFF, c >> 24);

    private static uint Pack(Vector4 c)
    {
        c = Vector4.Clamp(c, Vector4.Zero, new Vector4(255));
        return (uint)MathF.Round(c.X) | (uint)MathF.Round(c.Y) << 8 | (uint)MathF.Round(c.Z) << 16 | (uint)MathF.Round(c.W) << 24;
    }
}
