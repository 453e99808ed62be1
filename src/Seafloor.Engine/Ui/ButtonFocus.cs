namespace Seafloor.Engine.Ui;

/// <summary>Which button the keyboard or gamepad acts on: moved along the buttons as they are drawn.</summary>
public static class ButtonFocus
{
    /// <summary>The next (or previous) button after <paramref name="current"/>; the first one when nothing is focused.</summary>
    public static UiButton? Step(IReadOnlyList<UiButton> buttons, UiButton? current, int direction)
    {
        if (buttons.Count == 0) return null;
        var at = -1;
        for (var i = 0; i < buttons.Count; i++)
            if (ReferenceEquals(buttons[i], current)) { at = i; break; }
        if (at < 0) return direction >= 0 ? buttons[0] : buttons[^1];
        return buttons[((at + direction) % buttons.Count + buttons.Count) % buttons.Count];
    }
}
