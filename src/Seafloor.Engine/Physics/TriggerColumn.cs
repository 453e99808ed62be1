namespace Seafloor.Engine.Physics;

/// <summary>
/// One column of the trigger grid (8 × 8 units of the floor, any height): the resting volumes
/// filed there and, beside each, the travel of one moving sphere up to which that volume's
/// touch with it is settled, so a walk through the column tests only the volumes that are due.
/// Both sit in one array, the column's whole walk in a line or two of memory.
/// </summary>
internal sealed class TriggerColumn
{
    public struct Slot
    {
        public Collider Item;
        public double Until;
    }

    public Slot[] Slots = new Slot[4];
    public int Count;
    public long Key;
    public int X;
    public int Z;

    /// <summary>The moving sphere the slots' <see cref="Slot.Until"/> are measured for, under its hold epoch <see cref="UntilsEpoch"/>.</summary>
    public Collider? UntilsFor;
    public int UntilsEpoch;

    public void Add(Collider c)
    {
        if (Count == Slots.Length) Array.Resize(ref Slots, Count * 2);
        Slots[Count++] = new Slot { Item = c, Until = double.NegativeInfinity };
    }

    public void Remove(Collider c)
    {
        var i = IndexOf(c);
        if (i < 0) return;
        Count--;
        Array.Copy(Slots, i + 1, Slots, i, Count - i);
        Slots[Count] = default;
    }

    /// <summary>Nothing is settled about <paramref name="c"/> here any more.</summary>
    public void Unsettle(Collider c)
    {
        var i = IndexOf(c);
        if (i >= 0) Slots[i].Until = double.NegativeInfinity;
    }

    private int IndexOf(Collider c)
    {
        for (var i = 0; i < Count; i++)
            if (Slots[i].Item == c) return i;
        return -1;
    }

    /// <summary>
    /// True when the slots' untils are <paramref name="mover"/>'s, claiming them when no live
    /// sphere holds them (a second sphere through the same column walks it in full).
    /// </summary>
    public bool SettlesFor(Collider mover)
    {
        if (UntilsFor == mover && UntilsEpoch == mover.HoldEpoch) return true;
        if (UntilsFor is { Registered: true } other && UntilsEpoch == other.HoldEpoch) return false;
        UntilsFor = mover;
        UntilsEpoch = mover.HoldEpoch;
        for (var i = 0; i < Count; i++) Slots[i].Until = double.NegativeInfinity;
        return true;
    }
}
