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
/// Contacts live from step to step in a table a pair finds from its resting side, stamped with
/// the last step that saw them; those neither seen this step nor held have been left.
/// A moving sphere keeps what a shape test made certain: a resting volume deep enough in it
/// stays touching, and one far enough out stays apart, until the sphere has travelled that far
/// (<see cref="Collider.Travel"/>). A column whose every volume is so settled is passed over
/// whole, so the wake, which moves a fraction of a unit a step, tests only the band along its rim.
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
    private readonly Dictionary<long, TriggerColumn> _grid = new();
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _oversized = new();
    // Columns left empty go back here, so the grid holds only columns in use (the floor moves
    // on as the swimmer travels) and filing there again allocates nothing.
    private readonly Stack<TriggerColumn> _spareColumns = new();
    private readonly List<Collider> _dirtyStatics = new();
    private readonly HashSet<Collider> _dirtySet = new();
    private readonly ContactTable _contacts = new();
    private readonly List<TriggerPair> _enters = new();
    private readonly List<TriggerPair> _leaves = new();
    private readonly List<int> _leftSlots = new();
    // Pairs that may have been left since the last step: tested apart, unsettled, or out of a
    // sphere's columns. While every pair is a settled sphere's, only these can be leaves, and
    // the step looks at them instead of at every contact.
    private readonly List<int> _candidates = new();
    private bool _scanAll = true;
    private readonly List<Component> _delivery = new();
    private int _nextId;
    private int _stamp;
    private int _step;

    internal TriggerSystem(World world) => _world = world;

    public int RestingCount { get; private set; }
    public int MovingCount => _moving.Count;
    public int ContactCount => _contacts.Count;

    /// <summary>
    /// Pairs the last step settled, by a shape test or by what an earlier one made certain: what
    /// the grid found near the moving bodies, not the level's size.
    /// </summary>
    public int PairTestsLastStep { get; private set; }

    /// <summary>Shape tests the last step made: about the band along a moving sphere's rim once it has settled.</summary>
    public int ShapeTestsLastStep { get; private set; }

    /// <summary>
    /// Adds to <paramref name="into"/> every collider that was touching <paramref name="collider"/>
    /// at the last physics step (once per pair). It looks through the current contacts only, so
    /// it costs what is near, not what the level holds.
    /// </summary>
    public void GetContacts(Collider collider, List<Collider> into)
    {
        if (!collider.Registered) return;
        for (var slot = 0; slot < _contacts.End; slot++)
        {
            ref readonly var pair = ref _contacts[slot];
            if (!pair.Used || !pair.A.Registered || !pair.B.Registered) continue;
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
            c.HoldEpoch++;
            _scanAll = true;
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
            c.HoldEpoch++;
            _scanAll = true;
            _moving.Remove(c);
        }
        else
        {
            RemoveFromGrid(c);
            Unhold(c);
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

    /// <summary>A collider turned trigger or solid: what was certain about its pairs no longer is.</summary>
    internal void OnKindChanged(Collider c)
    {
        if (c.AttachedBody is not null)
        {
            c.HoldEpoch++;
            _scanAll = true;
            return;
        }
        Unhold(c);
        for (var i = 0; i < c.Cells.Count; i++)
        {
            c.Cells[i].Unsettle(c);
            ColumnChanged(c.Cells[i], made: false, emptied: false);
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
    internal static long Key(int x, int z) => ((long)(x & 0x1FFFFF) << 42) | (long)(z & 0x1FFFFF);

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
                if (!_grid.TryGetValue(key, out var column))
                {
                    column = _spareColumns.Count > 0 ? _spareColumns.Pop() : new TriggerColumn();
                    (column.Key, column.X, column.Z) = (key, x, z);
                    _grid[key] = column;
                    column.Add(c);
                    ColumnChanged(column, made: true, emptied: false);
                }
                else
                {
                    column.Add(c);
                    ColumnChanged(column, made: false, emptied: false);
                }
                c.Cells.Add(column);
            }
    }

    private void RemoveFromGrid(Collider c)
    {
        if (c.Oversized)
        {
            c.Oversized = false;
            _oversized.Remove(c);
        }
        foreach (var column in c.Cells)
        {
            column.Remove(c);
            var emptied = column.Count == 0;
            ColumnChanged(column, made: false, emptied);
            if (!emptied) continue;
            _grid.Remove(column.Key);
            _spareColumns.Push(column);
        }
        c.Cells.Clear();
    }

    /// <summary>Tells the moving spheres whose columns take in <paramref name="column"/> that it was made, emptied or changed.</summary>
    private void ColumnChanged(TriggerColumn column, bool made, bool emptied)
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            if (m.Span is not { Valid: true } span || span.Epoch != m.HoldEpoch || !span.Covers(column.X, column.Z)) continue;
            ref var entry = ref span.Entries[span.IndexOf(column.X, column.Z)];
            if (made) entry.Column = column;
            else if (emptied) entry.Column = null;
            entry.Until = double.NegativeInfinity;
        }
    }

    internal void Step()
    {
        for (var i = 0; i < _dirtyStatics.Count; i++)
        {
            var c = _dirtyStatics[i];
            if (!c.Registered) continue;
            RemoveFromGrid(c);
            Unhold(c);
            c.CacheShape();
            Insert(c);
        }
        _dirtyStatics.Clear();
        _dirtySet.Clear();

        _step++;
        PairTestsLastStep = 0;
        ShapeTestsLastStep = 0;
        _enters.Clear();
        _leaves.Clear();
        for (var i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            var centre = m.CachedCenter;
            var radius = m.CachedRadius;
            m.CacheShape();
            var moved = Vector3.Distance(centre, m.CachedCenter) + MathF.Abs(radius - m.CachedRadius);
            if (float.IsFinite(moved)) m.Travel += moved;
            else
            {
                m.HoldEpoch++;
                _scanAll = true;
            }
        }
        for (var i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            _stamp++;
            var inGrid = CellRange(m, out var x0, out var z0, out var x1, out var z1);
            if (inGrid && m.IsSphere)
            {
                var span = m.Span ??= new SettledSpan();
                if (!span.Valid || span.Epoch != m.HoldEpoch) _scanAll = true;
                else DropOutside(span, x0, z0, x1, z1);
                span.MoveTo(x0, z0, x1, z1, m.HoldEpoch, _grid);
                var entries = span.Entries;
                for (int k = 0, count = span.Count; k < count; k++)
                {
                    ref var entry = ref entries[k];
                    if (entry.Column is null) continue;
                    if (m.Travel < entry.Until)
                    {
                        PairTestsLastStep += entry.Pairs;
                        continue;
                    }
                    WalkSettling(m, ref entry);
                }
            }
            else if (inGrid)
            {
                _scanAll = true;
                for (var x = x0; x <= x1; x++)
                    for (var z = z0; z <= z1; z++)
                        if (_grid.TryGetValue(Key(x, z), out var column)) ConsiderAll(m, column);
            }
            else
            {
                _scanAll = true;
                if (m.Span is not null) m.Span.Valid = false;
                // A body too large to look up by cell meets every resting volume.
                foreach (var column in _grid.Values) ConsiderAll(m, column);
            }
            if (_oversized.Count > 0)
            {
                _scanAll = true;
                ConsiderAll(m, _oversized);
            }
            for (var j = i + 1; j < _moving.Count; j++)
            {
                var other = _moving[j];
                if (other.AttachedBody == m.AttachedBody) continue;
                _scanAll = true;
                Consider(m, other);
            }
        }

        _leftSlots.Clear();
        if (_scanAll || _contacts.PlainCount > 0)
        {
            for (var slot = 0; slot < _contacts.End; slot++) LeftUnlessSeen(slot);
        }
        else
        {
            // The same leaves in the same (slot) order as a look at every contact would give.
            _candidates.Sort();
            for (var i = 0; i < _candidates.Count; i++)
                if (i == 0 || _candidates[i] != _candidates[i - 1]) LeftUnlessSeen(_candidates[i]);
        }
        _candidates.Clear();
        _scanAll = false;
        for (var i = 0; i < _leftSlots.Count; i++) _contacts.Remove(_leftSlots[i]);

        for (var i = 0; i < _leaves.Count; i++) Deliver(_leaves[i], entered: false);
        for (var i = 0; i < _enters.Count; i++) Deliver(_enters[i], entered: true);
    }

    private void Unhold(Collider c)
    {
        _contacts.Unhold(c, _candidates);
        // Many goings between two steps (a level torn down while the game stands still): look at every contact instead.
        if (_candidates.Count <= 1024 + 4 * _contacts.Count) return;
        _candidates.Clear();
        _scanAll = true;
    }

    private void LeftUnlessSeen(int slot)
    {
        ref readonly var pair = ref _contacts[slot];
        if (!pair.Used || pair.Step == _step || pair.IsHeld) return;
        _leaves.Add(pair);
        _leftSlots.Add(slot);
    }

    /// <summary>The pairs of the volumes in the columns <paramref name="span"/> is about to leave may end there.</summary>
    private void DropOutside(SettledSpan span, int x0, int z0, int x1, int z1)
    {
        if (span.X0 >= x0 && span.Z0 >= z0 && span.X1 <= x1 && span.Z1 <= z1) return;
        for (var x = span.X0; x <= span.X1; x++)
            for (var z = span.Z0; z <= span.Z1; z++)
            {
                if (x >= x0 && x <= x1 && z >= z0 && z <= z1) continue;
                if (span.Entries[span.IndexOf(x, z)].Column is not { } column) continue;
                for (var k = 0; k < column.Count; k++) _contacts.AddSlotsOf(column.Slots[k].Item, _candidates);
            }
    }

    /// <summary>
    /// A moving sphere meets the volumes of a column that is due; the walk leaves the column
    /// settled for as far as its least settled volume allows.
    /// </summary>
    private void WalkSettling(Collider m, ref SettledSpan.Entry entry)
    {
        var column = entry.Column!;
        var mine = column.SettlesFor(m);
        var before = PairTestsLastStep;
        var until = double.PositiveInfinity;
        var slots = column.Slots;
        for (int k = 0, count = column.Count; k < count; k++)
        {
            ref var slot = ref slots[k];
            double u;
            if (mine && slot.Until > m.Travel)
            {
                // Settled at an earlier walk: not even looked at.
                u = slot.Until;
                if (!double.IsPositiveInfinity(u)) PairTestsLastStep++;
            }
            else
            {
                var s = slot.Item;
                if (s.QueryStamp != _stamp)
                {
                    s.QueryStamp = _stamp;
                    s.QueryUntil = ConsiderSettling(m, s);
                }
                u = s.QueryUntil;
                if (mine) slot.Until = u;
            }
            if (u < until) until = u;
        }
        entry.Until = until;
        entry.Pairs = PairTestsLastStep - before;
    }

    /// <summary>
    /// Settles the pair of moving sphere <paramref name="m"/> and resting <paramref name="s"/>
    /// and returns the travel of <paramref name="m"/> up to which that stays so (its present
    /// travel when nothing is certain beyond this step).
    /// </summary>
    private double ConsiderSettling(Collider m, Collider s)
    {
        if (!m.IsTrigger && !s.IsTrigger) return double.PositiveInfinity;
        PairTestsLastStep++;
        var slot = _contacts.Find(m, s);
        if (slot >= 0 && _contacts[slot].IsHeld) return _contacts[slot].Hold;
        ShapeTestsLastStep++;
        // How far m's centre lies from s's surface (the same arithmetic the pair test decides
        // by): it changes no faster than m's centre moves, so the touch stays as it is while m
        // travels less than its distance from m's radius, less room for the floats' rounding.
        float surface, outer;
        bool overlaps;
        if (s.IsSphere)
        {
            var reach = m.CachedRadius + s.CachedRadius;
            overlaps = Vector3.DistanceSquared(m.CachedCenter, s.CachedCenter) <= reach * reach;
            surface = Vector3.Distance(m.CachedCenter, s.CachedCenter) - s.CachedRadius;
            outer = s.CachedRadius;
        }
        else
        {
            var apart = SphereBoxDistanceSquared(m, s);
            overlaps = apart <= m.CachedRadius * m.CachedRadius;
            surface = MathF.Sqrt(apart);
            outer = s.CachedHalfExtents.Length();
        }
        var slack = 1e-3f + 4e-6f * (MaxAbs(m.CachedCenter) + MaxAbs(s.CachedCenter) + m.CachedRadius + outer);
        if (!overlaps)
        {
            if (slot >= 0) _candidates.Add(slot);
            var gap = surface - m.CachedRadius - slack;
            return gap > 0 && float.IsFinite(gap) ? m.Travel + gap : m.Travel;
        }
        if (slot < 0) slot = Enter(m, s);
        ref var pair = ref _contacts[slot];
        pair.Step = _step;
        var depth = m.CachedRadius - surface - slack;
        if (!(depth > 0 && float.IsFinite(depth)))
        {
            pair.Mover = null;
            return m.Travel;
        }
        pair.Mover = m;
        pair.Epoch = m.HoldEpoch;
        pair.Hold = m.Travel + depth;
        return pair.Hold;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private int Enter(Collider a, Collider b, bool plain = false)
    {
        var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
        var slot = _contacts.Add(lo, hi, plain);
        _enters.Add(_contacts[slot]);
        return slot;
    }

    private void ConsiderAll(Collider m, TriggerColumn column)
    {
        for (var k = 0; k < column.Count; k++)
        {
            var s = column.Slots[k].Item;
            if (s.QueryStamp == _stamp) continue;
            s.QueryStamp = _stamp;
            Consider(m, s);
        }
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
        ShapeTestsLastStep++;
        if (!Overlaps(a, b)) return;
        var slot = _contacts.Find(a, b);
        if (slot < 0) slot = Enter(a, b, plain: true);
        _contacts[slot].Step = _step;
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

    private static bool SphereBox(Collider s, Collider box) => SphereBoxDistanceSquared(s, box) <= s.CachedRadius * s.CachedRadius;

    /// <summary>The square of the distance from the sphere's centre to the nearest point of the box (0 inside it).</summary>
    private static float SphereBoxDistanceSquared(Collider s, Collider box)
    {
        var local = Vector3.Transform(s.CachedCenter - box.CachedCenter, Quaternion.Conjugate(box.CachedRotation));
        var closest = Vector3.Clamp(local, -box.CachedHalfExtents, box.CachedHalfExtents);
        return Vector3.DistanceSquared(local, closest);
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
