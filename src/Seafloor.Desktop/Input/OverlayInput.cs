using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Core;
using Seafloor.Services.Ads;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Input;

/// <summary>
/// Input while a service's screen lies over the game. The advertisement screen takes the
/// pointer itself (through the interface's overlay slot); this adds its keys and makes sure a
/// press that began before it appeared does not count as a press on it. The review sheet is
/// the window's own to route: pointer and keys go to it and nothing reaches the game.
/// </summary>
public sealed class OverlayInput
{
    private bool _adSeen;
    private bool _waitForRelease;
    private int _pressedOn = ReviewSheetLayout.Outside;
    private bool _wasDown;

    /// <summary>One frame with the advertisement on screen; returns a sound-worthy press.</summary>
    public bool RouteAd(World world, AdScreen ad, Vector2 pointer, bool down, bool escape)
    {
        if (!_adSeen)
        {
            _adSeen = true;
            _waitForRelease = down;
            // The interface stops hearing the pointer once the advertisement holds it, so a
            // joystick held at that moment would keep steering afterwards: let it go now.
            if (world.Ui.FirstLiveJoystick() is { IsHeld: true } stick) stick.PointerUp();
        }
        if (_waitForRelease && !down) _waitForRelease = false;
        var wasClosable = ad.CanClose;
        var wasSkippable = ad.CanSkip;
        world.Ui.Pointer(pointer, down && !_waitForRelease);
        var pressed = (wasClosable || wasSkippable) && !ad.IsShowing;
        if (!ad.IsShowing) return pressed;
        var accept = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                     || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        var back = escape || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
        return AdKeys(ad, accept, back);
    }

    /// <summary>Close when it may be closed; back also skips a rewarded one (losing the reward).</summary>
    public static bool AdKeys(AdScreen ad, bool accept, bool back)
    {
        if ((accept || back) && ad.Close()) return true;
        return back && ad.Skip();
    }

    /// <summary>Called on frames without an advertisement, so the next one starts afresh.</summary>
    public void AdGone() => _adSeen = false;

    /// <summary>One frame with the review sheet open; returns a sound-worthy press.</summary>
    public bool RouteSheet(ReviewSheet sheet, int width, int height, Vector2 pointer, bool down, bool escape)
    {
        var layout = new ReviewSheetLayout(width, height);
        var pressed = false;
        if (down && !_wasDown) _pressedOn = layout.HitTest(pointer);
        if (!down && _wasDown)
        {
            var at = layout.HitTest(pointer);
            if (at == _pressedOn) pressed = SheetAction(sheet, at);
            _pressedOn = ReviewSheetLayout.Outside;
        }
        _wasDown = down;
        var left = Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.A) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft);
        var right = Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.D) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight);
        var digit = 0;
        for (var k = 1; k <= ReviewSheet.MaxStars; k++)
            if (Raylib.IsKeyPressed(KeyboardKey.One + k - 1) || Raylib.IsKeyPressed(KeyboardKey.Kp1 + k - 1)) digit = k;
        var accept = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                     || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        var back = escape || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
        return SheetKeys(sheet, left ? -1 : right ? 1 : 0, digit, accept, back) | pressed;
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

    /// <summary>Called on frames without the sheet, so a press held from before does not act on the next one.</summary>
    public void SheetGone(bool down)
    {
        _wasDown = down;
        _pressedOn = ReviewSheetLayout.Outside;
    }
}
