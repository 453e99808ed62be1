using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Screens;

/// <summary>A row of the settings page as shown: its line on the page and the parts that show its value.</summary>
internal sealed class SettingsRowView(SettingRow row, SceneObject line, float span)
{
    public SettingRow Row { get; } = row;
    public SceneObject Line { get; } = line;
    public float Span { get; } = span;
    public UiText? Value { get; set; }
    public UiImage? Bar { get; set; }
    public UiText?[] Keys { get; set; } = [];
    public UiImage[] Swatches { get; set; } = [];
    /// <summary>The first swatch on this line (a row of swatches takes as many lines as the width leaves it).</summary>
    public int SwatchFrom { get; set; }
    public bool HasButtons { get; set; }
}
