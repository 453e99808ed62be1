using System.Numerics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Content.Art;

/// <summary>
/// Collects the parts of a generated model and turns them into one indexed mesh. Normals come
/// from the triangles: smooth parts share a normal wherever their vertices coincide (seams and
/// poles included), flat parts get one normal per face for the faceted look.
/// </summary>
public sealed class MeshBuilder
{
    private const int FlatGroup = -1;
    private readonly List<Vector3> _positions = new();
    private readonly List<uint> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _groups = new();
    private readonly List<int> _indices = new();
    private int _nextGroup;

    public int VertexCount => _positions.Count;

    /// <summary>
    /// A parametric surface over a grid of (<paramref name="columns"/>+1)×(<paramref name="rows"/>+1)
    /// points; its front faces the side d(position)/du × d(position)/dv points to.
    /// </summary>
    public MeshBuilder Surface(int columns, int rows, Func<float, float, Vector3> position, Func<float, float, uint> paint,
        Matrix4x4? transform = null, bool flat = false, bool doubleSided = false, Func<float, float, uint>? backPaint = null)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "A surface needs at least one cell");
        var t = transform ?? Matrix4x4.Identity;
        AddGrid(columns, rows, position, paint, t, flat, reversed: false);
        if (doubleSided) AddGrid(columns, rows, position, backPaint ?? paint, t, flat, reversed: true);
        return this;
    }

    private void AddGrid(int columns, int rows, Func<float, float, Vector3> position, Func<float, float, uint> paint, Matrix4x4 t, bool flat, bool reversed)
    {
        var mark = _indices.Count;
        var first = _positions.Count;
        var group = _nextGroup++;
        for (var j = 0; j <= rows; j++)
        {
            var v = j / (float)rows;
            for (var i = 0; i <= columns; i++)
            {
                var u = i / (float)columns;
                AddVertex(Vector3.Transform(position(u, v), t), paint(u, v), new Vector2(u, v), group);
            }
        }
        var stride = columns + 1;
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var a = first + j * stride + i;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                if (reversed) { Triangle(a, c, b); Triangle(a, d, c); }
                else { Triangle(a, b, c); Triangle(a, c, d); }
            }
        }
        if (flat) Unweld(mark);
    }

    /// <summary>An ellipsoid (or a band of one between two latitudes, in degrees) with its radii along x, y and z.</summary>
    public MeshBuilder Ellipsoid(Vector3 radii, int segments, int rings, Func<Vector3, uint> paint, Matrix4x4? transform = null,
        bool flat = false, float fromLatitude = -90, float toLatitude = 90, bool doubleSided = false, Func<Vector3, uint>? backPaint = null)
    {
        var lat0 = fromLatitude * MathF.PI / 180f;
        var lat1 = toLatitude * MathF.PI / 180f;
        Vector3 Unit(float u, float v)
        {
            var lon = u * MathF.Tau;
            var lat = lat0 + (lat1 - lat0) * v;
            return new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
        }
        return Surface(segments, rings, (u, v) => Unit(u, v) * radii, (u, v) => paint(Unit(u, v)), transform, flat,
            doubleSided, backPaint is null ? null : (u, v) => backPaint(Unit(u, v)));
    }

    /// <summary>A cone or tapered tube standing on the origin along +y, closed at the top when its top radius is 0.</summary>
    public MeshBuilder Cone(float baseRadius, float topRadius, float height, int segments, uint baseColor, uint tipColor,
        Matrix4x4? transform = null, bool flat = false, bool capBase = false)
    {
        Surface(segments, 1,
            (u, v) =>
            {
                var a = u * MathF.Tau;
                var r = baseRadius + (topRadius - baseRadius) * v;
                return new Vector3(MathF.Sin(a) * r, v * height, MathF.Cos(a) * r);
            },
            (_, v) => Rgba.Lerp(baseColor, tipColor, v), transform, flat);
        if (capBase) Disc(baseRadius, segments, baseColor, (transform ?? Matrix4x4.Identity), down: true);
        return this;
    }

    /// <summary>A flat disc in the xz plane facing +y (or -y).</summary>
    public MeshBuilder Disc(float radius, int segments, uint color, Matrix4x4? transform = null, bool down = false)
    {
        return Surface(segments, 1,
            (u, v) =>
            {
                var a = (down ? u : -u) * MathF.Tau;
                return new Vector3(MathF.Sin(a) * radius * v, 0, MathF.Cos(a) * radius * v);
            },
            (_, _) => color, transform);
    }

    /// <summary>An axis-aligned box centred on the origin, faceted.</summary>
    public MeshBuilder Box(Vector3 size, uint color, Matrix4x4? transform = null)
    {
        var t = transform ?? Matrix4x4.Identity;
        var h = size / 2;
        // Each face: a corner and two edges whose cross product points outwards.
        Span<(Vector3 origin, Vector3 du, Vector3 dv)> faces =
        [
            (new(-h.X, -h.Y, h.Z), new(size.X, 0, 0), new(0, size.Y, 0)),
            (new(h.X, -h.Y, -h.Z), new(-size.X, 0, 0), new(0, size.Y, 0)),
            (new(h.X, -h.Y, h.Z), new(0, 0, -size.Z), new(0, size.Y, 0)),
            (new(-h.X, -h.Y, -h.Z), new(0, 0, size.Z), new(0, size.Y, 0)),
            (new(-h.X, h.Y, h.Z), new(size.X, 0, 0), new(0, 0, -size.Z)),
            (new(-h.X, -h.Y, -h.Z), new(size.X, 0, 0), new(0, 0, size.Z)),
        ];
        foreach (var (origin, du, dv) in faces)
            Surface(1, 1, (u, v) => origin + du * u + dv * v, (_, _) => color, t, flat: true);
        return this;
    }

    /// <summary>A torus about the y axis.</summary>
    public MeshBuilder Torus(float radius, float tube, int segments, int sides, Func<float, float, uint> paint, Matrix4x4? transform = null)
    {
        return Surface(segments, sides,
            (u, v) =>
            {
                var a = u * MathF.Tau;
                var b = v * MathF.Tau;
                var ring = radius + MathF.Cos(b) * tube;
                return new Vector3(MathF.Sin(a) * ring, MathF.Sin(b) * tube, MathF.Cos(a) * ring);
            },
            paint, transform);
    }

    /// <summary>Adds a whole built mesh (another model) under a transform, keeping its normals' smoothing.</summary>
    public MeshBuilder Include(MeshBuilder other, Matrix4x4 transform)
    {
        var first = _positions.Count;
        var groupBase = _nextGroup;
        for (var i = 0; i < other._positions.Count; i++)
        {
            var g = other._groups[i];
            AddVertex(Vector3.Transform(other._positions[i], transform), other._colors[i], other._uvs[i], g == FlatGroup ? FlatGroup : groupBase + g);
        }
        _nextGroup += other._nextGroup;
        foreach (var index in other._indices) _indices.Add(first + index);
        return this;
    }

    /// <summary>Moves every vertex added so far (after normals are derived from the moved shape).</summary>
    public MeshBuilder Warp(Func<Vector3, Vector3> warp)
    {
        for (var i = 0; i < _positions.Count; i++) _positions[i] = warp(_positions[i]);
        return this;
    }

    /// <summary>Replaces every vertex colour by a function of position and current colour.</summary>
    public MeshBuilder Tint(Func<Vector3, uint, uint> tint)
    {
        for (var i = 0; i < _positions.Count; i++) _colors[i] = tint(_positions[i], _colors[i]);
        return this;
    }

    /// <summary>Sets texture coordinates by projecting positions onto the xz plane.</summary>
    public MeshBuilder PlanarUvs(float unitsPerRepeat)
    {
        for (var i = 0; i < _positions.Count; i++)
            _uvs[i] = new Vector2(_positions[i].X / unitsPerRepeat, _positions[i].Z / unitsPerRepeat);
        return this;
    }

    public MeshData Build()
    {
        var keep = new List<int>(_indices.Count);
        for (var i = 0; i < _indices.Count; i += 3)
        {
            var n = FaceNormal(_indices[i], _indices[i + 1], _indices[i + 2]);
            if (n.LengthSquared() > 1e-12f) { keep.Add(_indices[i]); keep.Add(_indices[i + 1]); keep.Add(_indices[i + 2]); }
        }

        // Drop vertices no kept triangle uses (the poles of a parametric sphere leave some).
        var remap = new int[_positions.Count];
        Array.Fill(remap, -1);
        var used = 0;
        foreach (var index in keep)
            if (remap[index] < 0) remap[index] = used++;
        if (used > ushort.MaxValue + 1) throw new InvalidOperationException($"A model of {used} vertices does not fit 16-bit indices");

        var positions = new Vector3[used];
        var colors = new uint[used];
        var uvs = new Vector2[used];
        var groups = new int[used];
        for (var i = 0; i < _positions.Count; i++)
        {
            var r = remap[i];
            if (r < 0) continue;
            positions[r] = _positions[i];
            colors[r] = _colors[i];
            uvs[r] = _uvs[i];
            groups[r] = _groups[i];
        }
        var indices = new ushort[keep.Count];
        for (var i = 0; i < keep.Count; i++) indices[i] = (ushort)remap[keep[i]];

        var sums = new Dictionary<(int, int, int, int), Vector3>();
        var normals = new Vector3[used];
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var face = Vector3.Cross(positions[indices[i + 1]] - a, positions[indices[i + 2]] - a);
            for (var k = 0; k < 3; k++)
            {
                var v = indices[i + k];
                if (groups[v] == FlatGroup) normals[v] += face;
                else
                {
                    var key = Key(groups[v], positions[v]);
                    sums[key] = sums.GetValueOrDefault(key) + face;
                }
            }
        }
        for (var v = 0; v < used; v++)
        {
            var n = groups[v] == FlatGroup ? normals[v] : sums[Key(groups[v], positions[v])];
            normals[v] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        return new MeshData(positions, normals, colors, uvs, indices);
    }

    private static (int, int, int, int) Key(int group, Vector3 p) =>
        (group, (int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    private Vector3 FaceNormal(int a, int b, int c) =>
        Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);

    private void AddVertex(Vector3 p, uint color, Vector2 uv, int group)
    {
        _positions.Add(p);
        _colors.Add(color);
        _uvs.Add(uv);
        _groups.Add(group);
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Gives every triangle added since <paramref name="mark"/> its own three vertices.</summary>
    private void Unweld(int mark)
    {
        for (var i = mark; i < _indices.Count; i++)
        {
            var v = _indices[i];
            AddVertex(_positions[v], _colors[v], _uvs[v], FlatGroup);
            _indices[i] = _positions.Count - 1;
        }
    }
}
