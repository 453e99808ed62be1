/*
 * Turns pointer and key events into actions on a ReviewSheet handed in from outside, which itself
 * holds the open state and the rating. A pointer press is only remembered; the release that
 * follows acts through OverlayInput.SheetAction. Keys go straight to OverlayInput.SheetKeys, while
 * closing by Back has its own method.
 */
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Input;

/// <summary>
/// The store's review sheet as a screen of the window: above the pause menu, the game waits
/// under it, a press counts where it began and ended on the same part, Back closes it.
/// </summary>
public sealed class SheetScreen : IScreen
{
    private readonly World _world;
    private readonly ReviewSheet _sheet;
    private int _pressedOn = ReviewSheetLayout.Outside;

    public SheetScreen(World world, ReviewSheet sheet)
    {
        _world = world;
        _sheet = sheet;
    }

    public ScreenLayer Layer => ScreenLayer.ReviewSheet;
    public bool IsOpen => _sheet.IsOpen;
    public ScreenHold Holds => ScreenHold.Game;

    public bool Back()
    {
        _sheet.Close();
        return true;
    }

    public bool Handle(in InputEvent input)
    {
        // Measured anew for each event, so hit tests follow the current window size and interface
        // scale (150 gives 1.5).
        var layout = new ReviewSheetLayout(_world.Screen.Width, _world.Screen.Height, PlayerSettings.Of(_world).InterfaceScale / 100f);
        switch (input.Kind)
        {
            case InputKind.PointerDown:
                _pressedOn = layout.HitTest(input.Position);
                return false;
            case InputKind.PointerUp:
                var began = _pressedOn;
                // Forgotten before acting, so a second release without a new press does nothing.
                _pressedOn = ReviewSheetLayout.Outside;
                // Two places off the parts would also compare equal, hence the first test.
                return began != ReviewSheetLayout.Outside && layout.HitTest(input.Position) == began && OverlayInput.SheetAction(_sheet, began);
            case InputKind.Key:
                // With no stars yet, Left and Right both pick one star, and Accept returns false.
                return input.Key switch
                {
                    InputKey.Left => OverlayInput.SheetKeys(_sheet, -1, 0, false, false),
                    InputKey.Right => OverlayInput.SheetKeys(_sheet, 1, 0, false, false),
                    InputKey.Digit => OverlayInput.SheetKeys(_sheet, 0, input.Number, false, false),
                    InputKey.Accept => OverlayInput.SheetKeys(_sheet, 0, 0, true, false),
                    _ => false,
                };
            default:
                return false;
        }
    }
}
