namespace Seafloor.Engine.Physics;

/// <summary>
/// The pairs touching now. A pair is found from a collider's own short list (a resting volume
/// touches one or two moving ones at most), so a step costs no hashing. Slots are reused last
/// freed first and walked in slot order, which keeps leaves in the order they have always had.
/// </summary>
internal sealed class ContactTable
{
    private TriggerPair[] _pairs = new TriggerPair[16];
    private int _end;
    private int _freeList = -1;
    private int _freeCount;

    public int Count => _end - _freeCount;

    /// <summary>Pairs found by a plain test each step (not a settling sphere's), which only a look at every contact ends.</summary>
    public int PlainCount { get; private set; }

    /// <summary>Slots from 0 up to this; a slot is in use where <see cref="TriggerPair.Used"/>.</summary>
    public int End => _end;

    public ref TriggerPair this[int slot] => ref _pairs[slot];

    /// <summary>The slot of the pair of <paramref name="a"/> and <paramref name="b"/> under their present ids, or -1.</summary>
    public int Find(Collider a, Collider b)
    {
        var keeper = a.AttachedBody is null ? a : b.AttachedBody is null ? b : a;
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        if (keeper.Slot0 >= 0 && Is(keeper.Slot0, lo, hi)) return keeper.Slot0;
        if (keeper.Slot1 >= 0 && Is(keeper.Slot1, lo, hi)) return keeper.Slot1;
        if (keeper.MoreSlots is { } more)
            for (var i = 0; i < more.Count; i++)
                if (Is(more[i], lo, hi)) return more[i];
        return -1;
    }

    private bool Is(int slot, int lo, int hi) => _pairs[slot].LoId == lo && _pairs[slot].HiId == hi;

    public int Add(Collider lo, Collider hi, bool plain)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _freeList;
            _freeList = _pairs[slot].NextFree;
            _freeCount--;
        }
        else
        {
            if (_end == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            slot = _end++;
        }
        var bothMove = lo.AttachedBody is not null && hi.AttachedBody is not null;
        ref var pair = ref _pairs[slot];
        pair = new TriggerPair
        {
            A = lo,
            B = hi,
            LoId = lo.Id,
            HiId = hi.Id,
            Used = true,
            Plain = plain,
            KeptOnA = bothMove || lo.AttachedBody is null,
            KeptOnB = bothMove || hi.AttachedBody is null,
            Hold = double.NegativeInfinity,
        };
        if (plain) PlainCount++;
        if (pair.KeptOnA) Keep(lo, slot);
        if (pair.KeptOnB) Keep(hi, slot);
        return slot;
    }

    public void Remove(int slot)
    {
        ref var pair = ref _pairs[slot];
        if (pair.Plain) PlainCount--;
        if (pair.KeptOnA) Drop(pair.A, slot);
        if (pair.KeptOnB) Drop(pair.B, slot);
        pair = new TriggerPair { NextFree = _freeList };
        _freeList = slot;
        _freeCount++;
    }

    /// <summary>
    /// Forgets what the last tests made certain about <paramref name="c"/>'s pairs (it moved,
    /// went, or changed kind) and adds them to <paramref name="mayEnd"/>.
    /// </summary>
    public void Unhold(Collider c, List<int> mayEnd)
    {
        if (c.Slot0 >= 0) _pairs[c.Slot0].Mover = null;
        if (c.Slot1 >= 0) _pairs[c.Slot1].Mover = null;
        if (c.MoreSlots is { } more)
            for (var i = 0; i < more.Count; i++) _pairs[more[i]].Mover = null;
        AddSlotsOf(c, mayEnd);
    }

    /// <summary>Adds the slots of the pairs <paramref name="c"/> lists among its own.</summary>
    public void AddSlotsOf(Collider c, List<int> into)
    {
        if (c.Slot0 >= 0) into.Add(c.Slot0);
        if (c.Slot1 >= 0) into.Add(c.Slot1);
        if (c.MoreSlots is { } more) into.AddRange(more);
    }

    private static void Keep(Collider c, int slot)
    {
        if (c.Slot0 < 0) c.Slot0 = slot;
        else if (c.Slot1 < 0) c.Slot1 = slot;
        else (c.MoreSlots ??= new List<int>(4)).Add(slot);
    }

    private static void Drop(Collider c, int slot)
    {
        if (c.Slot0 == slot) c.Slot0 = -1;
        else if (c.Slot1 == slot) c.Slot1 = -1;
        else c.MoreSlots?.Remove(slot);
    }
}
