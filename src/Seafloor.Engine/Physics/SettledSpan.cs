namespace Seafloor.Engine.Physics;

/// <summary>
/// The columns a moving sphere covered at its last step, in the order it walks them (x, then z),
/// each with the travel up to which nothing filed there can start or stop touching it. A step
/// then reads this one array and walks only the columns that are due; the grid tells it when a
/// column within it is made, emptied or changed.
/// </summary>
internal sealed class SettledSpan
{
    public struct Entry
    {
        public TriggerColumn? Column;
        public double Until;
        /// <summary>The pairs the column's last walk settled, counted again while it stays settled.</summary>
        public int Pairs;
    }

    private Entry[] _spare = [];

    public Entry[] Entries = [];
    public int X0, Z0, X1, Z1;
    public int Epoch;
    public bool Valid;

    public int Count => (X1 - X0 + 1) * (Z1 - Z0 + 1);

    public bool Covers(int x, int z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

    public int IndexOf(int x, int z) => (x - X0) * (Z1 - Z0 + 1) + (z - Z0);

    /// <summary>
    /// Moves the span to the given columns, keeping what it knew of those it still covers and
    /// looking up the others in <paramref name="grid"/> (due at once).
    /// </summary>
    public void MoveTo(int x0, int z0, int x1, int z1, int epoch, Dictionary<long, TriggerColumn> grid)
    {
        var keep = Valid && Epoch == epoch;
        if (keep && x0 == X0 && z0 == Z0 && x1 == X1 && z1 == Z1) return;
        var count = (x1 - x0 + 1) * (z1 - z0 + 1);
        if (_spare.Length < count) _spare = new Entry[Math.Max(count, _spare.Length * 2)];
        var next = _spare;
        var k = 0;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++, k++)
            {
                if (keep && Covers(x, z)) next[k] = Entries[IndexOf(x, z)];
                else next[k] = new Entry { Column = grid.GetValueOrDefault(TriggerSystem.Key(x, z)), Until = double.NegativeInfinity };
            }
        _spare = Entries;
        Entries = next;
        (X0, Z0, X1, Z1) = (x0, z0, x1, z1);
        Epoch = epoch;
        Valid = true;
    }
}
