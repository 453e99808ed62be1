/*
 * Answers how high a level's sea floor is at a point, for tests that compare other things with the
 * ground. The constructor collects a patch for each active renderer whose mesh has a ground mesh
 * in GameArt.FloorGround, with its corners already in world space. A height query asks every patch
 * and keeps the highest answer; each patch looks only at the triangles filed under the point's
 * grid cell. The corners are computed once, so a patch moved later is not followed.
 */
using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>
/// The solid sea floor a level shows (sand and rocks of every patch, where the patches lie),
/// measured from the triangles themselves: the height of the topmost triangle over a point.
/// </summary>
internal sealed class FloorSurface
{
    /// <summary>
    /// Side of a grid cell, in world units on the x and z axes.
    /// </summary>
    private const float Bucket = 4f;
    private readonly List<Patch> _patches = new();

    public FloorSurface(SceneObject level)
    {
        var renderers = new List<MeshRenderer>();
        level.GetComponentsInChildren(renderers, includeInactive: false);
        // The triangles come from the ground mesh found here, not from the rendered mesh, which
        // only serves as the key.
        foreach (var r in renderers)
            if (GameArt.FloorGround.TryGetValue(r.Mesh, out var ground)) _patches.Add(new Patch(r.SceneObject.WorldMatrix, ground));
        if (_patches.Count == 0) throw new InvalidOperationException("The level shows no floor patch");
    }

    /// <summary>The highest point of any floor triangle anywhere.</summary>
    public float Highest => _patches.Max(p => p.Highest);

    /// <summary>The floor's height under (x, z); the floor must reach there.</summary>
    public float HeightAt(float x, float z)
    {
        // Negative infinity means that no triangle lies under the point; it is the start value
        // here and a patch's answer for a miss, so Max ignores the misses.
        var best = float.NegativeInfinity;
        foreach (var p in _patches) best = MathF.Max(best, p.HeightAt(x, z));
        if (float.IsNegativeInfinity(best)) throw new InvalidOperationException($"No floor under ({x}, {z})");
        return best;
    }

    private sealed class Patch
    {
        private readonly Vector3[] _corners;
        private readonly Dictionary<(int, int), List<int>> _buckets = new();

        public Patch(Matrix4x4 world, MeshData ground)
        {
            _corners = ground.Positions.Select(p => Vector3.Transform(p, world)).ToArray();
            Highest = _corners.Max(c => c.Y);
            var idx = ground.Indices;
            for (var t = 0; t < idx.Length; t += 3)
            {
                var a = _corners[idx[t]];
                var b = _corners[idx[t + 1]];
                var c = _corners[idx[t + 2]];
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                // The triangle is filed in each cell its bounding box touches, so a query needs
                // just one cell. With x from 3 to 9 it goes into columns 0, 1 and 2.
                for (var bx = Cell(min.X); bx <= Cell(max.X); bx++)
                    for (var bz = Cell(min.Z); bz <= Cell(max.Z); bz++)
                    {
                        if (!_buckets.TryGetValue((bx, bz), out var list)) _buckets[(bx, bz)] = list = new List<int>();
                        // Stores the position of the triangle's first index; the other two corners
                        // follow at t + 1 and t + 2.
                        list.Add(t);
                    }
            }
            Indices = idx;
        }

        public float Highest { get; }
        private ushort[] Indices { get; }

        public float HeightAt(float x, float z)
        {
            var best = float.NegativeInfinity;
            if (!_buckets.TryGetValue((Cell(x), Cell(z)), out var list)) return best;
            foreach (var t in list)
            {
                var a = _corners[Indices[t]];
                var b = _corners[Indices[t + 1]];
                var c = _corners[Indices[t + 2]];
                // Barycentric coordinates of (x, z) in the triangle seen from above.
                var d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                // This is twice the triangle's signed area seen from above. It is close to zero
                // for a vertical triangle, which has no single height at a point and would make
                // the divisions below blow up.
                if (MathF.Abs(d) < 1e-9f) continue;
                var u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
                var v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                var w = 1 - u - v;
                // The small slack keeps a point on an edge shared by two triangles from being lost
                // to rounding in both.
                const float e = -1e-4f;
                if (u < e || v < e || w < e) continue;
                // The weights add up to 1 and blend the corner heights: at the middle of a
                // triangle with heights 0, 0 and 3 each is 1/3, which gives 1.
                best = MathF.Max(best, u * a.Y + v * b.Y + w * c.Y);
            }
            return best;
        }

        /// <summary>
        /// Floor rather than a bare cast, which rounds towards zero: -0.5 belongs to cell -1, not
        /// to cell 0.
        /// </summary>
        private static int Cell(float v) => (int)MathF.Floor(v / Bucket);
    }
}
