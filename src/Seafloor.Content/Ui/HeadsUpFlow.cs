using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Content.Ui;

/// <summary>
/// Lays the heads-up display out again when the window leaves it too little room for one top
/// row (a large interface scale, a small or tall window): the stage stars and the level's
/// progress move down under the buttons and the coins, and the progress line makes room for
/// the level's name at its left.
/// </summary>
public sealed class HeadsUpFlow : Component
{
    /// <summary>Reference width the top bar needs for its three groups side by side.</summary>
    public const float OneRowWidth = 1000;

    public UiRect? stage;
    public UiRect? progress;
    public UiRect? note;

    private bool? _twoRows;

    /// <summary>True while the display is laid out in two rows.</summary>
    public bool TwoRows => _twoRows ?? false;

    protected override void OnFirstFrame() => Flow();

    protected override void OnAfterFrame() => Flow();

    public void Flow()
    {
        if (stage is null || progress is null) return;
        var scale = stage.Scale(World.Screen.Width, World.Screen.Height);
        var room = scale > 0 ? World.Screen.Width / scale : OneRowWidth;
        var twoRows = room < OneRowWidth;
        if (_twoRows == twoRows) return;
        _twoRows = twoRows;
        if (twoRows)
        {
            stage.At(new Vector2(0.5f, 0), StageSize, new Vector2(0, 150));
            // The level's name stands left of the bar: the whole line is centred, not the bar.
            progress.At(new Vector2(0.5f, 0), ProgressSize, new Vector2(80, 215));
            note?.At(new Vector2(0.5f, 1), new Vector2(560, 26), new Vector2(-80, 20));
        }
        else
        {
            stage.At(new Vector2(0.5f, 0), StageSize, new Vector2(0, 40));
            progress.At(new Vector2(0.5f, 0), ProgressSize, new Vector2(0, 105));
            note?.At(new Vector2(0.5f, 1), new Vector2(760, 26), new Vector2(0, 20));
        }
    }

    public static readonly Vector2 StageSize = new(9 * 44, 40);
    public static readonly Vector2 ProgressSize = new(420, 40);
}
