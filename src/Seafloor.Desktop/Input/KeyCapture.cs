using Raylib_cs;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Input;

/// <summary>
/// The settings page's answer when it waits for a key or button to bind: the window sends the
/// key or button as an input event of its own code, and this names it for the bindings. Start,
/// and the gamepad's B while a key is asked for, cancel instead.
/// </summary>
public static class KeyCapture
{
    public static bool Offer(SettingsCatalog catalog, in InputEvent input)
    {
        if (catalog.Capturing is not { } asked) return false;
        switch (input.Kind)
        {
            // A code no key or button has (a replay can hold anything) binds nothing.
            case InputKind.DeviceKey:
                var key = (KeyboardKey)input.Number;
                return Enum.IsDefined(key) && key != KeyboardKey.Null && catalog.OfferKey(KeyMap.NameOf(key));
            case InputKind.DeviceButton:
                var button = (GamepadButton)input.Number;
                if (!Enum.IsDefined(button) || button == GamepadButton.Unknown) return false;
                if (button == GamepadButton.MiddleRight || (button == GamepadButton.RightFaceRight && asked.slot >= 0))
                {
                    catalog.CancelCapture();
                    return false;
                }
                return catalog.OfferButton(KeyMap.NameOf(button));
            default:
                return false;
        }
    }
}
