using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Content.Ui;

/// <summary>
/// Keeps the stars that are lit side by side in the middle of their row, under the caption's
/// centre: one star stands centred, not at the row's left end.
/// </summary>
public sealed class StageRowLayout : Component
{
    public List<SceneObject> icons = new();
    public Vector2 iconSize = new(30, 30);

    private int _laidOut = -1;

    /// <summary>Stars of another size, laid out again on the next frame (a narrower row).</summary>
    public void Resize(Vector2 size)
    {
        if (size == iconSize) return;
        iconSize = size;
        _laidOut = -1;
    }

    protected override void OnAfterFrame()
    {
        var lit = 0;
        for (var i = 0; i < icons.Count; i++)
            if (icons[i] is { IsDestroyed: false, ActiveSelf: true }) lit++;
        if (lit == _laidOut || icons.Count == 0) return;
        _laidOut = lit;
        var place = 0;
        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i] is not { IsDestroyed: false, ActiveSelf: true } icon || icon.GetComponent<UiRect>() is not { } rect) continue;
            var x = 0.5f + (place - (lit - 1) / 2f) / icons.Count;
            rect.At(new Vector2(x, 0.5f), iconSize);
            place++;
        }
    }
}
