using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Content.Ui;

/// <summary>
/// Lays the heads-up display out again when the window leaves it too little room for one top
/// row (a large interface scale, a small or tall window). The middle of the window is the
/// swimmer's and the lower left the stick's, so the second row keeps to the top and the sides:
/// the level's progress goes right under the buttons and the coins, the stage stars with their
/// caption to the left under it, the sound sign to the right, and the level's note (bonus and
/// short-stop levels) along the bottom edge, right of the stick.
/// </summary>
public sealed class HeadsUpFlow : Component
{
    /// <summary>Reference width the top bar needs for its three groups side by side.</summary>
    public const float OneRowWidth = 1000;

    public UiRect? stage;
    public UiRect? caption;
    public UiRect? progress;
    public UiRect? note;
    public UiRect? sign;
    public StageRowLayout? stars;

    private bool? _twoRows;
    private float _stageWidth;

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
        // The swimmer is drawn from about 0.42 of the window's height down. Where the stars and
        // their caption (down to 180 reference pixels) reach that high, the left column leaves the
        // swimmer the middle; at its narrowest (640 reference pixels of room, so a scale of 125 %
        // or more) the caption still comes out above 12 px.
        var high = scale > 0 ? World.Screen.Height / scale : 0;
        var stageWidth = !twoRows || high * 0.4f > 190 ? StageSize.X : Math.Clamp(room / 2 - 75, 240, StageSize.X);
        if (_twoRows == twoRows && _stageWidth == stageWidth) return;
        _twoRows = twoRows;
        _stageWidth = stageWidth;
        if (twoRows)
        {
            // The level's name stands left of the bar: the whole line is centred, not the bar.
            progress.At(new Vector2(0.5f, 0), ProgressSize, new Vector2(80, 96));
            stage.At(new Vector2(0, 0), new Vector2(stageWidth, StageSize.Y), new Vector2(20 + stageWidth / 2, 138));
            caption?.At(new Vector2(0.5f, 1), new Vector2(stageWidth, CaptionSize.Y), new Vector2(0, 10));
            stars?.Resize(new Vector2(MathF.Min(StarSize, stageWidth / 9 - 2)));
            sign?.At(new Vector2(1, 0), SignSize, new Vector2(-120, 138));
            if (note is not null)
            {
                // Along the bottom edge, right of the stick's ring (180 across, centred at 15 % of
                // the width) and under the bonus countdown.
                note.AnchorMin = new Vector2(0.15f, 1);
                note.AnchorMax = new Vector2(1, 1);
                note.OffsetMin = new Vector2(106, -26);
                note.OffsetMax = new Vector2(-24, -4);
            }
        }
        else
        {
            stage.At(new Vector2(0.5f, 0), StageSize, new Vector2(0, 40));
            caption?.At(new Vector2(0.5f, 1), CaptionSize, new Vector2(0, 10));
            stars?.Resize(new Vector2(StarSize));
            progress.At(new Vector2(0.5f, 0), ProgressSize, new Vector2(0, 105));
            sign?.At(new Vector2(1, 0), SignSize, new Vector2(-120, 92));
            note?.At(new Vector2(0.5f, 0), NoteSize, new Vector2(0, 145));
        }
    }

    public const float StarSize = 30;
    public static readonly Vector2 StageSize = new(9 * 44, 40);
    public static readonly Vector2 CaptionSize = new(440, 20);
    public static readonly Vector2 ProgressSize = new(420, 40);
    public static readonly Vector2 SignSize = new(200, 40);
    public static readonly Vector2 NoteSize = new(760, 26);
}
