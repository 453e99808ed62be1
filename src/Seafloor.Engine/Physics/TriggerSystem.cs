using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Physics;

/// <summary>
/// Finds trigger overlaps once per physics step and reports enter and leave to the components
/// on both colliders' objects. Resting colliders sit in a uniform grid and are only re-filed
/// when their object moves; each moving body's colliders look up the cells they cover.
/// Any finite (or even infinite) coordinate keeps a step bounded: cells are clamped to the
/// grid's reach, so far-away volumes share its edge cells, and a volume that would cover more
/// than <see cref="MaxCellsPerVolume"/> cells is kept outside the grid and tested against everything.
/// </summary>
public sealed class TriggerSystem
{
    public const float CellSize = 8f;

    /// <summary>Cell indices run from -2^20 to 2^20 - 1 on each axis, the 21 bits a key holds per axis.</summary>
    internal const int MaxCell = (1 << 20) - 1;
    internal const int MinCell = -(1 << 20);

    /// <summary>A volume larger than this many cells is cheaper to test against every other than to file.</summary>
    public const int MaxCellsPerVolume = 512;
    private readonly World _world;
    private readonly Dictionary<long, List<Collider>> _grid = new();
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _oversized = new();
    private readonly List<Collider> _dirtyStatics = new();
    private readonly HashSet<Collider> _dirtySet = new();
    private Dictionary<long, TriggerPair> _contacts = new();
    private Dictionary<long, TriggerPair> _next = new();
    private readonly List<TriggerPair> _enters = new();
    private readonly List<TriggerPair> _leaves = new();
    private readonly List<Component> _delivery = new();
    private int _nextId;
    private int _stamp;

    internal TriggerSystem(World world) => _world = world;

    public int RestingCount { get; private set; }
    public int MovingCount => _moving.Count;
    public int ContactCount => _contacts.Count;

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Id = ++_nextId;
        c.AttachedBody = FindBody(c.SceneObject);
        if (c.AttachedBody is not null)
        {
            _moving.Add(c);
        }
        else
        {
            c.CacheShape();
            Insert(c);
            RestingCount++;
        }
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.AttachedBody is not null)
        {
            _moving.Remove(c);
        }
        else
        {
            RemoveFromGrid(c);
            RestingCount--;
            if (_dirtySet.Remove(c)) _dirtyStatics.Remove(c);
        }
        c.AttachedBody = null;
    }

    private static Body? FindBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<Body>() is { IsDestroyed: false } body) return body;
        return null;
    }

    internal void OnObjectMoved(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registered: true, AttachedBody: null } c && _dirtySet.Add(c))
                _dirtyStatics.Add(c);
        }
    }

    internal void OnHierarchyChanged(SceneObject root)
    {
        // A new parent can put colliders on or off a moving body.
        root.Walk(o =>
        {
            foreach (var comp in o.Components)
            {
                if (comp is not Collider { Registered: true } c) continue;
                if (FindBody(o) == c.AttachedBody) continue;
                Unregister(c);
                Register(c);
            }
        });
    }

    internal void OnObjectDestroyed(SceneObject obj)
    {
        foreach (var comp in obj.Components)
            if (comp is Collider c) Unregister(c);
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    internal static int Cell(float v)
    {
        var cell = MathF.Floor(v / CellSize);
        // NaN compares false both ways and lands in cell 0; infinities and huge values on the edge.
        if (!(cell > MinCell)) return float.IsNaN(cell) ? 0 : MinCell;
        return cell < MaxCell ? (int)cell : MaxCell;
    }

    private static bool CellRange(Collider c, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        c.Bounds(out var min, out var max);
        x0 = Cell(min.X); y0 = Cell(min.Y); z0 = Cell(min.Z);
        x1 = Math.Max(x0, Cell(max.X)); y1 = Math.Max(y0, Cell(max.Y)); z1 = Math.Max(z0, Cell(max.Z));
        long dx = x1 - x0 + 1, dy = y1 - y0 + 1, dz = z1 - z0 + 1;
        // Each span is at most 2^21, so two of them multiply without overflow; the third only if small.
        return dx <= MaxCellsPerVolume && dy <= MaxCellsPerVolume && dz <= MaxCellsPerVolume && dx * dy * dz <= MaxCellsPerVolume;
    }

    private void Insert(Collider c)
    {
        if (!CellRange(c, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1))
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        for (var z = z0; z <= z1; z++)
        {
            var key = Key(x, y, z);
            if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<Collider>(4);
            list.Add(c);
            c.Cells.Add(key);
        }
    }

    private void RemoveFromGrid(Collider c)
    {
        if (c.Oversized)
        {
            c.Oversized = false;
            _oversized.Remove(c);
        }
        foreach (var key in c.Cells)
            if (_grid.TryGetValue(key, out var list)) list.Remove(c);
        c.Cells.Clear();
    }

    internal void Step()
    {
        for (var i = 0; i < _dirtyStatics.Count; i++)
        {
            var c = _dirtyStatics[i];
            if (!c.Registered) continue;
            RemoveFromGrid(c);
            c.CacheShape();
            Insert(c);
        }
        _dirtyStatics.Clear();
        _dirtySet.Clear();

        _next.Clear();
        for (var i = 0; i < _moving.Count; i++) _moving[i].CacheShape();
        for (var i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            _stamp++;
            if (CellRange(m, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1))
            {
                for (var x = x0; x <= x1; x++)
                for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                    if (_grid.TryGetValue(Key(x, y, z), out var list)) ConsiderAll(m, list);
            }
            else
            {
                // A body too large to look up by cell meets every resting volume.
                foreach (var list in _grid.Values) ConsiderAll(m, list);
            }
            ConsiderAll(m, _oversized);
            for (var j = i + 1; j < _moving.Count; j++)
            {
                var other = _moving[j];
                if (other.AttachedBody != m.AttachedBody) Consider(m, other);
            }
        }

        _enters.Clear();
        _leaves.Clear();
        foreach (var (key, pair) in _next)
            if (!_contacts.ContainsKey(key)) _enters.Add(pair);
        foreach (var (key, pair) in _contacts)
            if (!_next.ContainsKey(key)) _leaves.Add(pair);
        (_contacts, _next) = (_next, _contacts);

        for (var i = 0; i < _leaves.Count; i++) Deliver(_leaves[i], entered: false);
        for (var i = 0; i < _enters.Count; i++) Deliver(_enters[i], entered: true);
    }

    private void ConsiderAll(Collider m, List<Collider> list)
    {
        for (var k = 0; k < list.Count; k++)
        {
            var s = list[k];
            if (s.QueryStamp == _stamp) continue;
            s.QueryStamp = _stamp;
            Consider(m, s);
        }
    }

    private void Consider(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (!Overlaps(a, b)) return;
        var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
        _next[((long)lo.Id << 32) | (uint)hi.Id] = new TriggerPair(lo, hi);
    }

    private void Deliver(TriggerPair pair, bool entered)
    {
        // A pair whose collider has gone away (disabled, deactivated, destroyed) ends silently.
        if (!pair.A.Registered || !pair.B.Registered) return;
        DeliverTo(pair.A, pair.B, entered);
        if (pair.A.Registered && pair.B.Registered) DeliverTo(pair.B, pair.A, entered);
    }

    private void DeliverTo(Collider self, Collider other, bool entered)
    {
        _delivery.Clear();
        _delivery.AddRange(self.SceneObject.Components);
        for (var i = 0; i < _delivery.Count; i++)
        {
            var c = _delivery[i];
            if (c.IsLive) _world.DeliverTrigger(c, other, entered);
        }
        _delivery.Clear();
    }

    internal static bool Overlaps(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider s1, SphereCollider s2) => Vector3.DistanceSquared(s1.CachedCenter, s2.CachedCenter)
                                                  <= (s1.CachedRadius + s2.CachedRadius) * (s1.CachedRadius + s2.CachedRadius),
        (SphereCollider s, BoxCollider box) => SphereBox(s, box),
        (BoxCollider box, SphereCollider s) => SphereBox(s, box),
        _ => BoundsOverlap(a, b),
    };

    private static bool SphereBox(SphereCollider s, BoxCollider box)
    {
        var local = Vector3.Transform(s.CachedCenter - box.CachedCenter, Quaternion.Conjugate(box.CachedRotation));
        var closest = Vector3.Clamp(local, -box.CachedHalfExtents, box.CachedHalfExtents);
        return Vector3.DistanceSquared(local, closest) <= s.CachedRadius * s.CachedRadius;
    }

    private static bool BoundsOverlap(Collider a, Collider b)
    {
        a.Bounds(out var amin, out var amax);
        b.Bounds(out var bmin, out var bmax);
        return amin.X <= bmax.X && amax.X >= bmin.X
            && amin.Y <= bmax.Y && amax.Y >= bmin.Y
            && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }
}
