namespace Seafloor.Engine.Physics;

/// <summary>
/// One column of the trigger grid (8 × 8 units of the floor, any height): the resting volumes
/// filed there and, beside each, the travel of one moving sphere up to which that volume's
/// touch with it is settled, so a walk through the column tests only the volumes that are due.
/// </summary>
internal sealed class TriggerColumn
{
    public readonly List<Collider> Items = new(4);
    public readonly List<double> Untils = new(4);
    public long Key;
    public int X;
    public int Z;

    /// <summary>The moving sphere <see cref="Untils"/> are measured for, under its hold epoch <see cref="UntilsEpoch"/>.</summary>
    public Collider? UntilsFor;
    public int UntilsEpoch;

    public void Add(Collider c)
    {
        Items.Add(c);
        Untils.Add(double.NegativeInfinity);
    }

    public void Remove(Collider c)
    {
        var i = Items.IndexOf(c);
        if (i < 0) return;
        Items.RemoveAt(i);
        Untils.RemoveAt(i);
    }

    /// <summary>Nothing is settled about <paramref name="c"/> here any more.</summary>
    public void Unsettle(Collider c)
    {
        var i = Items.IndexOf(c);
        if (i >= 0) Untils[i] = double.NegativeInfinity;
    }

    /// <summary>
    /// True when <see cref="Untils"/> are <paramref name="mover"/>'s, claiming them when no
    /// live sphere holds them (a second sphere through the same column walks it in full).
    /// </summary>
    public bool SettlesFor(Collider mover)
    {
        if (UntilsFor == mover && UntilsEpoch == mover.HoldEpoch) return true;
        if (UntilsFor is { Registered: true } other && UntilsEpoch == other.HoldEpoch) return false;
        UntilsFor = mover;
        UntilsEpoch = mover.HoldEpoch;
        for (var i = 0; i < Untils.Count; i++) Untils[i] = double.NegativeInfinity;
        return true;
    }
}
