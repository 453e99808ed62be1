using System.Globalization;
using System.Numerics;

namespace Seafloor.Game.Settings;

/// <summary>
/// One line of a settings page. The row holds no value of its own: it reads and writes through
/// the delegates it was made with, so whatever owns the setting keeps and remembers it.
/// </summary>
public sealed class SettingRow
{
    private readonly Func<int> _get;
    private readonly Action<int> _set;

    internal SettingRow(SettingKind kind, string label, Func<int> get, Action<int> set)
    {
        Kind = kind;
        Label = label;
        _get = get;
        _set = set;
    }

    public SettingKind Kind { get; }
    public string Label { get; }

    public int Min { get; init; }
    public int Max { get; init; }
    public int Step { get; init; } = 1;

    /// <summary>How a slider's number is written ("60 %"); the number alone when not given.</summary>
    public Func<int, string>? Format { get; init; }

    /// <summary>The names of a choice's options, in order.</summary>
    public IReadOnlyList<string> Options { get; init; } = [];

    /// <summary>For an action: the confirmation's question (asked each time), or none to act at once.</summary>
    public Func<string>? Confirm { get; init; }

    /// <summary>For an action: whether it throws something away (drawn in the warning colour), or is harmless.</summary>
    public bool Destructive { get; init; } = true;

    /// <summary>For an action: what it does.</summary>
    public Action? Run { get; init; }

    /// <summary>For an info row: the text shown.</summary>
    public Func<string>? Text { get; init; }

    /// <summary>For a swatches row: the colour of swatch i (named by <see cref="Options"/>[i]) as things stand now.</summary>
    public Func<int, Vector4>? SwatchColour { get; init; }

    /// <summary>What swatch <c>i</c> lies on, as the thing it stands for is seen (the sea floor's sand); null for nothing.</summary>
    public Func<int, Vector4?>? SwatchGround { get; init; }

    /// <summary>For a binding row: the action whose keys are shown.</summary>
    public InputAction Binding { get; init; }

    /// <summary>A line under the rows explaining the setting, if any.</summary>
    public string? Hint { get; init; }

    public int Value => _get();

    /// <summary>The value as the row shows it.</summary>
    public string ValueText => Kind switch
    {
        SettingKind.Slider => Format?.Invoke(_get()) ?? _get().ToString(CultureInfo.InvariantCulture),
        SettingKind.Toggle => _get() != 0 ? "On" : "Off",
        SettingKind.Choice => Options.Count == 0 ? string.Empty : Options[Math.Clamp(_get(), 0, Options.Count - 1)],
        SettingKind.Info => Text?.Invoke() ?? string.Empty,
        _ => string.Empty,
    };

    /// <summary>Left (-1) or right (+1) on the row: a slider steps, a choice moves on, a toggle flips.</summary>
    public void Nudge(int direction)
    {
        if (direction == 0) return;
        switch (Kind)
        {
            case SettingKind.Slider:
                _set(Math.Clamp(_get() + Math.Sign(direction) * Step, Min, Max));
                break;
            case SettingKind.Choice when Options.Count > 0:
                _set(((_get() + Math.Sign(direction)) % Options.Count + Options.Count) % Options.Count);
                break;
            case SettingKind.Toggle:
                _set(_get() != 0 ? 0 : 1);
                break;
        }
    }

    /// <summary>Sets a slider to a share (0..1) of its range, snapped to its step: a click on its bar.</summary>
    public void SetShare(float share)
    {
        if (Kind != SettingKind.Slider || !float.IsFinite(share)) return;
        var raw = Min + Math.Clamp(share, 0f, 1f) * (Max - Min);
        var snapped = Min + (int)MathF.Round((raw - Min) / Math.Max(1, Step)) * Math.Max(1, Step);
        _set(Math.Clamp(snapped, Min, Max));
    }

    /// <summary>Share of its range a slider stands at, for its bar.</summary>
    public float Share => Kind == SettingKind.Slider && Max > Min ? (_get() - Min) / (float)(Max - Min) : 0f;

    public void Set(int value) => _set(value);
}
