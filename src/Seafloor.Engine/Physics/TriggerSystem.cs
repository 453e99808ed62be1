using System.Numerics;
using System.Runtime.InteropServices;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Physics;

/// <summary>
/// Finds trigger overlaps once per physics step and reports enter and leave to the components
/// on both colliders' objects. Resting colliders sit in a uniform grid of columns and are only
/// re-filed when their object moves; each moving body's colliders look up the columns they cover.
/// The sea floor is flat, so the grid files by ground position only (x, z) and leaves height to
/// the shape test: the swimmer's wide wake then looks up a few hundred columns, not thousands
/// of mostly empty cells above and below the floor.
/// Any finite (or even infinite) coordinate keeps a step bounded: columns are clamped to the
/// grid's reach, so far-away volumes share its edge columns, and a volume that would cover more
/// than <see cref="MaxCellsPerVolume"/> columns is kept outside the grid and tested against everything.
/// Contacts live from step to step in one table, stamped with the last step that saw them: a
/// pair costs one look-up a step while it lasts, and those not seen this step have been left.
/// </summary>
public sealed class TriggerSystem
{
    public const float CellSize = 8f;

    /// <summary>Cell indices run from -2^20 to 2^20 - 1 on each axis, the 21 bits a key holds per axis.</summary>
    internal const int MaxCell = (1 << 20) - 1;
    internal const int MinCell = -(1 << 20);

    /// <summary>
    /// A volume over more columns than this (a square 512 units wide) is cheaper to test against
    /// every other than to file or to look up. The swimmer's wake covers about 16 × 16.
    /// </summary>
    public const int MaxCellsPerVolume = 4096;
    private readonly World _world;
    private readonly Dictionary<long, List<Collider>> _grid = new();
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _oversized = new();
    // Columns left empty give their list back here, so the grid holds only columns in use
    // (the floor moves on as the swimmer travels) and filing there again allocates nothing.
    private readonly Stack<List<Collider>> _spareLists = new();
    private readonly List<Collider> _dirtyStatics = new();
    private readonly HashSet<Collider> _dirtySet = new();
    private readonly Dictionary<long, TriggerPair> _contacts = new();
    private readonly List<TriggerPair> _enters = new();
    private readonly List<TriggerPair> _leaves = new();
    private readonly List<long> _leftKeys = new();
    private readonly List<Component> _delivery = new();
    private int _nextId;
    private int _stamp;
    private int _step;

    internal TriggerSystem(World world) => _world = world;

    public int RestingCount { get; private set; }
    public int MovingCount => _moving.Count;
    public int ContactCount => _contacts.Count;

    /// <summary>Shape tests the last step made: what the grid found near the moving bodies, not the level's size.</summary>
    public int PairTestsLastStep { get; private set; }

    /// <summary>
    /// Adds to <paramref name="into"/> every collider that was touching <paramref name="collider"/>
    /// at the last physics step (once per pair). It looks through the current contacts only, so
    /// it costs what is near, not what the level holds.
    /// </summary>
    public void GetContacts(Collider collider, List<Collider> into)
    {
        if (!collider.Registered) return;
        foreach (var pair in _contacts.Values)
        {
            if (!pair.A.Registered || !pair.B.Registered) continue;
            if (pair.A == collider) into.Add(pair.B);
            else if (pair.B == collider) into.Add(pair.A);
        }
    }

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

    // 21 bits an axis, x high and z low: the key's hash (its two halves folded) then spreads
    // neighbouring columns apart; x << 32 | z folds to x ^ z and piles the field into a few buckets.
    private static long Key(int x, int z) => ((long)(x & 0x1FFFFF) << 42) | (long)(z & 0x1FFFFF);

    internal static int Cell(float v)
    {
        var cell = MathF.Floor(v / CellSize);
        // NaN compares false both ways and lands in cell 0; infinities and huge values on the edge.
        if (!(cell > MinCell)) return float.IsNaN(cell) ? 0 : MinCell;
        return cell < MaxCell ? (int)cell : MaxCell;
    }

    /// <summary>The columns under <paramref name="c"/>'s bounds; false when they are more than <see cref="MaxCellsPerVolume"/>.</summary>
    internal static bool CellRange(Collider c, out int x0, out int z0, out int x1, out int z1)
    {
        c.Bounds(out var min, out var max);
        x0 = Cell(min.X); z0 = Cell(min.Z);
        x1 = Math.Max(x0, Cell(max.X)); z1 = Math.Max(z0, Cell(max.Z));
        // Each span is at most 2^21, so their product fits a long.
        long dx = x1 - x0 + 1, dz = z1 - z0 + 1;
        return dx * dz <= MaxCellsPerVolume;
    }

    private void Insert(Collider c)
    {
        if (!CellRange(c, out var x0, out var z0, out var x1, out var z1))
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_grid.TryGetValue(key, out var list))
                    _grid[key] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Collider>(4);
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
        {
            if (!_grid.TryGetValue(key, out var list)) continue;
            list.Remove(c);
            if (list.Count > 0) continue;
            _grid.Remove(key);
            _spareLists.Push(list);
        }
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

        _step++;
        PairTestsLastStep = 0;
        _enters.Clear();
        _leaves.Clear();
        for (var i = 0; i < _moving.Count; i++) _moving[i].CacheShape();
        for (var i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            _stamp++;
            if (CellRange(m, out var x0, out var z0, out var x1, out var z1))
            {
                for (var x = x0; x <= x1; x++)
                    for (var z = z0; z <= z1; z++)
                        if (_grid.TryGetValue(Key(x, z), out var list)) ConsiderAll(m, list);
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

        _leftKeys.Clear();
        foreach (var (key, pair) in _contacts)
        {
            if (pair.Step == _step) continue;
            _leaves.Add(pair);
            _leftKeys.Add(key);
        }
        for (var i = 0; i < _leftKeys.Count; i++) _contacts.Remove(_leftKeys[i]);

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
        PairTestsLastStep++;
        if (!Overlaps(a, b)) return;
        var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, ((long)lo.Id << 32) | (uint)hi.Id, out var known);
        if (!known)
        {
            pair = new TriggerPair(lo, hi);
            _enters.Add(pair);
        }
        pair.Step = _step;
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

    // Only spheres and boxes exist (the shape members are internal), so one flag tells them apart
    // without a type test per pair.
    internal static bool Overlaps(Collider a, Collider b)
    {
        if (a.IsSphere)
        {
            if (b.IsSphere)
            {
                var reach = a.CachedRadius + b.CachedRadius;
                return Vector3.DistanceSquared(a.CachedCenter, b.CachedCenter) <= reach * reach;
            }
            return SphereBox(a, b);
        }
        return b.IsSphere ? SphereBox(b, a) : BoundsOverlap(a, b);
    }

    private static bool SphereBox(Collider s, Collider box)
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
