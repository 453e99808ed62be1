using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Flow;
using Seafloor.Game.Gameplay;
using static Seafloor.Content.Ui.UiBuild;

namespace Seafloor.Content.Ui;

/// <summary>
/// The count, the target and the progress bar. The display belongs to the swimmer: each level's
/// player brings a fresh one, so a new level starts at 0 on an empty bar instead of showing the
/// last level's count until the first find.
/// </summary>
public static class ProgressDisplay
{
    /// <summary>Below the game screen's canvas, so its panels cover the display.</summary>
    public const int CanvasOrder = -1;

    private static readonly Vector4 Gold = new(1f, 0.8f, 0.25f, 1);

    public static SceneObject Build(SceneObject parent)
    {
        var canvasRoot = parent.AddChild(new SceneObject("Display Canvas"));
        canvasRoot.AddComponent(new UiCanvas { ReferenceWidth = 1280, ReferenceHeight = 720, Order = CanvasOrder });
        var safe = Fill(canvasRoot, "Safe Area");
        safe.AddComponent<SafeArea>();

        var display = Rect(safe, "Progress", new Vector2(0.5f, 0), new Vector2(420, 40), new Vector2(0, 95));
        var bar = Rect(display, "Bar", new Vector2(0.5f), new Vector2(300, 18));
        Image(bar, new Vector4(1, 1, 1, 0.2f));
        var fill = Fill(bar, "Fill");
        var slider = Image(fill, Gold);
        slider.FillAmount = 0;
        var controller = new PlayerController
        {
            achieved = Text(display, "Achieved", "0", new Vector2(0, 0.5f), new Vector2(60, 36), 26, new Vector2(30, 0)),
            target = Text(display, "Target", "0", new Vector2(1, 0.5f), new Vector2(60, 36), 26, new Vector2(-30, 0)),
            sliderImage = slider,
        };
        display.AddComponent(controller);
        EventWiring.Listen(display, GameEventNames.UpdateUI, controller.OnUpdateUI);
        return display;
    }
}
