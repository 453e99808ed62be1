using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;
using Seafloor.Services.StoreReview;

namespace Seafloor.Game.Screens;

/// <summary>
/// The store's review sheet as a screen of the game: above the pause menu, the game waits
/// under it, a press counts where it began and ended on the same part, Back closes it.
/// Tab / Shift+Tab (the d-pad too) move focus along the stars, Submit and Not now as they are
/// drawn, wrapping like every other dialog; Submit is passed over until a star is picked.
/// Focus starts on Not now, so the first Enter on a fresh sheet leaves it as Esc does; a rating
/// picked with the pointer, a digit or the arrows from anywhere but a star takes focus to
/// Submit, so the next Enter sends it.
/// </summary>
public sealed class ReviewSheetScreen : IScreen
{
    private static readonly int[] FocusOrder = [1, 2, 3, 4, 5, ReviewSheetLayout.SubmitHit, ReviewSheetLayout.LaterHit];
    private readonly World _world;
    private readonly ReviewSheet _sheet;
    private int _pressedOn = ReviewSheetLayout.Outside;
    private int _focused = ReviewSheetLayout.Outside;
    private int _focusShown;

    public ReviewSheetScreen(World world, ReviewSheet sheet)
    {
        _world = world;
        _sheet = sheet;
    }

    public int Order => ScreenLayers.ReviewSheet;
    public bool IsOpen => _sheet.IsOpen;
    public ScreenHold Holds => ScreenHold.Game;

    /// <summary>The part focus is on (a star 1 to 5, <see cref="ReviewSheetLayout.SubmitHit"/> or <see cref="ReviewSheetLayout.LaterHit"/>), <see cref="ReviewSheetLayout.Outside"/> while the sheet is closed.</summary>
    public int Focused
    {
        get
        {
            StartShowing();
            if (!_sheet.IsOpen || (_focused == ReviewSheetLayout.SubmitHit && _sheet.Stars == 0)) return ReviewSheetLayout.Outside;
            return _focused;
        }
    }

    // Every showing of the sheet starts on Not now, its safe way out.
    private void StartShowing()
    {
        if (_focusShown == _sheet.TimesShown) return;
        _focusShown = _sheet.TimesShown;
        _focused = ReviewSheetLayout.LaterHit;
    }

    public bool Back()
    {
        _sheet.Close();
        return true;
    }

    public bool Handle(in InputEvent input)
    {
        StartShowing();
        var layout = new ReviewSheetLayout(_world.Screen.Width, _world.Screen.Height, _world.Services.Get<PlayerSettings>().InterfaceScale / 100f);
        switch (input.Kind)
        {
            case InputKind.PointerDown:
                _pressedOn = layout.HitTest(input.Position);
                return false;
            case InputKind.PointerUp:
                var began = _pressedOn;
                _pressedOn = ReviewSheetLayout.Outside;
                if (began == ReviewSheetLayout.Outside || layout.HitTest(input.Position) != began || !SheetAction(_sheet, began)) return false;
                if (began >= 1 && _sheet.IsOpen) _focused = ReviewSheetLayout.SubmitHit;
                return true;
            case InputKind.Key:
                return Key(input.Key, input.Number);
            default:
                return false;
        }
    }

    private bool Key(InputKey key, int number)
    {
        var focused = Focused;
        switch (key)
        {
            case InputKey.Next:
            case InputKey.Previous:
                _focused = Step(focused, key == InputKey.Next ? 1 : -1);
                return false;
            case InputKey.Left:
            case InputKey.Right:
            case InputKey.Digit:
                var step = key == InputKey.Right ? 1 : key == InputKey.Left ? -1 : 0;
                // With focus on a star the arrows go on from that star, and focus goes along with the rating.
                var acted = step != 0 && focused >= 1
                    ? SheetAction(_sheet, Math.Clamp(focused + step, 1, ReviewSheet.MaxStars))
                    : SheetKeys(_sheet, step, number, false, false);
                if (acted) _focused = focused >= 1 ? _sheet.Stars : ReviewSheetLayout.SubmitHit;
                return acted;
            case InputKey.Accept:
                if (focused != ReviewSheetLayout.Outside) return SheetAction(_sheet, focused);
                return _sheet.Stars > 0 && SheetKeys(_sheet, 0, 0, true, false);
            default:
                return false;
        }
    }

    /// <summary>What a press and release on part <paramref name="at"/> of the sheet does.</summary>
    public static bool SheetAction(ReviewSheet sheet, int at)
    {
        switch (at)
        {
            case >= 1:
                sheet.Choose(at);
                return true;
            case ReviewSheetLayout.SubmitHit:
                if (sheet.Stars == 0) return false;
                sheet.Submit();
                return true;
            case ReviewSheetLayout.LaterHit:
                sheet.Close();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Arrows step the rating, digits pick it, accept submits a picked rating, back closes.</summary>
    public static bool SheetKeys(ReviewSheet sheet, int step, int digit, bool accept, bool back)
    {
        if (back) { sheet.Close(); return true; }
        var acted = false;
        if (digit is >= 1 and <= ReviewSheet.MaxStars) { sheet.Choose(digit); acted = true; }
        else if (step != 0) { sheet.Choose(Math.Max(1, sheet.Stars + step)); acted = true; }
        if (accept && sheet.Stars > 0) { sheet.Submit(); acted = true; }
        return acted;
    }

    private int Step(int from, int direction)
    {
        var at = Array.IndexOf(FocusOrder, from);
        for (var n = 0; n < FocusOrder.Length; n++)
        {
            at = at < 0
                ? direction > 0 ? 0 : FocusOrder.Length - 1
                : (at + direction + FocusOrder.Length) % FocusOrder.Length;
            var part = FocusOrder[at];
            if (part != ReviewSheetLayout.SubmitHit || _sheet.Stars > 0) return part;
        }
        return ReviewSheetLayout.Outside;
    }
}
