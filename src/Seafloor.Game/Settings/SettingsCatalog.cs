using Seafloor.Engine.Core;

namespace Seafloor.Game.Settings;

/// <summary>
/// The pages of the one settings screen, and the key or button it is waiting for while the
/// player rebinds. Anyone may add a page or rows (<see cref="Page"/>); the screen builds itself
/// from here each time it shows a page. One per run, kept among the world's services.
/// </summary>
public sealed class SettingsCatalog : IWorldService<SettingsCatalog>
{
    private readonly List<SettingsPage> _pages = new();
    private readonly PlayerSettings _settings;

    public SettingsCatalog(PlayerSettings settings) => _settings = settings;

    /// <summary>Made from the world's preferences the first time the world is asked for it.</summary>
    public static SettingsCatalog Create(World world) => new SettingsCatalog(world.Services.Get<PlayerSettings>());

    /// <summary>The pages in tab order.</summary>
    public IReadOnlyList<SettingsPage> Pages => _pages;

    /// <summary>The page titled <paramref name="title"/>, made (at <paramref name="order"/>) when there is none yet.</summary>
    public SettingsPage Page(string title, int order = 100)
    {
        foreach (var p in _pages)
            if (p.Title == title) return p;
        var page = new SettingsPage(title, order);
        var at = _pages.FindLastIndex(p => p.Order <= order) + 1;
        _pages.Insert(at, page);
        return page;
    }

    /// <summary>Raised after the waiting for a key, or the message, changed: the screen shows it again.</summary>
    public event Action? Updated;

    /// <summary>The binding being changed: an action and a key place (0, 1), or -1 for its gamepad button.</summary>
    public (InputAction action, int slot)? Capturing { get; private set; }

    /// <summary>The last thing the screen has to tell (a refused key, a binding made), until the next.</summary>
    public string Message { get; private set; } = string.Empty;

    public void StartCapture(InputAction action, int slot)
    {
        Capturing = (action, slot);
        Message = slot < 0
            ? $"Press a gamepad button for {InputNames.ActionLabel(action)} (Esc cancels)"
            : $"Press a key for {InputNames.ActionLabel(action)} (Esc cancels)";
        Updated?.Invoke();
    }

    public void CancelCapture()
    {
        if (Capturing is null) return;
        Capturing = null;
        Message = "Nothing changed";
        Updated?.Invoke();
    }

    /// <summary>A key the player pressed while the screen waits for one; true when it was taken as the answer.</summary>
    public bool OfferKey(string key)
    {
        if (Capturing is not { } c || c.slot < 0) return false;
        if (key == "Escape") { CancelCapture(); return true; }
        Capturing = null;
        var refused = _settings.Bindings.BindKey(c.action, c.slot, key);
        Message = refused ?? $"{InputNames.ActionLabel(c.action)}: {InputNames.KeyLabel(key)}";
        Updated?.Invoke();
        return true;
    }

    /// <summary>A gamepad button pressed while the screen waits for one.</summary>
    public bool OfferButton(string button)
    {
        if (Capturing is not { } c || c.slot >= 0) return false;
        Capturing = null;
        var refused = _settings.Bindings.BindButton(c.action, button);
        Message = refused ?? $"{InputNames.ActionLabel(c.action)}: {InputNames.ButtonLabel(button)}";
        Updated?.Invoke();
        return true;
    }

    public void Say(string message)
    {
        Message = message ?? string.Empty;
        Updated?.Invoke();
    }
}
