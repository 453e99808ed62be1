namespace Seafloor.Engine.Ui;

/// <summary>
/// The screens that may take charge, and which of them is in charge: the open one highest in
/// <see cref="IScreen.Order"/>, and within a layer the one opened last. None in charge
/// means the game's own interface is. Nothing here allocates once the screens are added.
/// </summary>
public sealed class ScreenStack
{
    private readonly List<Entry> _entries = new();
    private long _openings;
    private IScreen? _inCharge;

    /// <summary>Raised when another screen (or the game's interface, as null) takes charge.</summary>
    public event Action<IScreen?>? ChargeChanged;

    public int Count => _entries.Count;

    public void Add(IScreen screen)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Screen, screen)) return;
        _entries.Add(new Entry(screen));
        Refresh();
    }

    public void Remove(IScreen screen)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (!ReferenceEquals(_entries[i].Screen, screen)) continue;
            _entries.RemoveAt(i);
            break;
        }
        Refresh();
    }

    /// <summary>The screen in charge now; null while the game's own interface is.</summary>
    public IScreen? InCharge
    {
        get
        {
            Refresh();
            return _inCharge;
        }
    }

    /// <summary>Whether an open screen holds <paramref name="hold"/> (a screen holding the game also holds countdowns).</summary>
    public bool IsHeld(ScreenHold hold)
    {
        foreach (var e in _entries)
            if (e.Screen.Holds >= hold && e.Screen.IsOpen) return true;
        return false;
    }

    public bool IsAnyOpen
    {
        get
        {
            foreach (var e in _entries)
                if (e.Screen.IsOpen) return true;
            return false;
        }
    }

    /// <summary>Notes screens that opened or closed since the last look and picks the one in charge.</summary>
    public void Refresh()
    {
        Entry? best = null;
        foreach (var e in _entries)
        {
            var open = e.Screen.IsOpen;
            if (open && !e.WasOpen) e.OpenedAt = ++_openings;
            e.WasOpen = open;
            if (!open) continue;
            if (best is null || e.Screen.Order > best.Screen.Order || (e.Screen.Order == best.Screen.Order && e.OpenedAt > best.OpenedAt))
                best = e;
        }
        var next = best?.Screen;
        if (ReferenceEquals(next, _inCharge)) return;
        _inCharge = next;
        ChargeChanged?.Invoke(next);
    }

    private sealed class Entry(IScreen screen)
    {
        public IScreen Screen { get; } = screen;
        public bool WasOpen { get; set; }
        public long OpenedAt { get; set; }
    }
}
