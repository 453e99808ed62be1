using System.Numerics;

namespace Seafloor.Game.Settings;

/// <summary>A page of the settings screen: a title on its tab and the rows on it, added in order.</summary>
public sealed class SettingsPage
{
    private readonly List<SettingRow> _rows = new();

    internal SettingsPage(string title, int order)
    {
        Title = title;
        Order = order;
    }

    public string Title { get; }

    /// <summary>Where its tab stands: lower first.</summary>
    public int Order { get; }

    public IReadOnlyList<SettingRow> Rows => _rows;

    /// <summary>What the screen says under the rows while this page shows; without one, the first row's hint.</summary>
    public string? Hint { get; set; }

    public SettingsPage Slider(string label, Func<int> get, Action<int> set, int min, int max, int step = 1, Func<int, string>? format = null, string? hint = null)
    {
        // Equal bounds pass and leave a slider with a single value. The check comes before the row
        // is added, so a refused range leaves the page unchanged.
        if (max < min) throw new ArgumentException($"Slider '{label}': the largest value {max} is below the smallest {min}");
        // A step below 1 is raised to 1: both 0 and -5 are stored as 1.
        _rows.Add(new SettingRow(SettingKind.Slider, label, get, set) { Min = min, Max = max, Step = Math.Max(1, step), Format = format, Hint = hint });
        return this;
    }

    public SettingsPage Toggle(string label, Func<bool> get, Action<bool> set, string? hint = null)
    {
        // Rows carry integers, so the flag is translated both ways: true reads as 1, and any
        // nonzero number written back, such as 2, sets true.
        _rows.Add(new SettingRow(SettingKind.Toggle, label, () => get() ? 1 : 0, v => set(v != 0)) { Hint = hint });
        return this;
    }

    public SettingsPage Choice(string label, IReadOnlyList<string> options, Func<int> get, Action<int> set, string? hint = null)
    {
        if (options.Count == 0) throw new ArgumentException($"Choice '{label}' has no options");
        _rows.Add(new SettingRow(SettingKind.Choice, label, get, set) { Options = options, Hint = hint });
        return this;
    }

    public SettingsPage Action(string label, Action run, Func<string>? confirm = null, string? hint = null, bool destructive = true)
    {
        _rows.Add(new SettingRow(SettingKind.Action, label, () => 0, _ => { }) { Run = run, Confirm = confirm, Hint = hint, Destructive = destructive });
        return this;
    }

    public SettingsPage Info(string label, Func<string> text)
    {
        _rows.Add(new SettingRow(SettingKind.Info, label, () => 0, _ => { }) { Text = text });
        return this;
    }

    /// <summary>A row of colour swatches named <paramref name="names"/>; <paramref name="colourOf"/> gives swatch i's colour each time the screen redraws.</summary>
    public SettingsPage Swatches(string label, IReadOnlyList<string> names, Func<int, Vector4> colourOf, Func<int, Vector4?>? groundOf = null, string? hint = null)
    {
        if (names.Count == 0) throw new ArgumentException($"Swatches '{label}' has no colours");
        _rows.Add(new SettingRow(SettingKind.Swatches, label, () => 0, _ => { }) { Options = names, SwatchColour = colourOf, SwatchGround = groundOf, Hint = hint });
        return this;
    }

    public SettingsPage Binding(InputAction action)
    {
        // The label is looked up once, when the row is added.
        _rows.Add(new SettingRow(SettingKind.Binding, InputNames.ActionLabel(action), () => 0, _ => { }) { Binding = action });
        return this;
    }
}
