using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Input;

/// <summary>
/// Turns the window's devices into the interface's input events before each frame: the mouse
/// or first touch as pointer moves, presses and releases (a press and release between two
/// frames is both), Tab / Shift+Tab and the d-pad as focus steps, and the player's bindings
/// (by default Enter, Space and the gamepad's A as accept; Backspace, P and the gamepad's B as
/// back, with Esc and Start always back too; WASD and arrows as the stick and the screens'
/// directions) with the left stick. The screen in charge decides what each does. While the
/// settings screen waits for a key or button to bind, the next one pressed goes there instead.
/// </summary>
public sealed class InputRouter : IDisposable
{
    private readonly TapWatcher? _taps = TapWatcher.TryOpen();
    private readonly KeyMap? _keys;
    private readonly SettingsCatalog? _catalog;
    private readonly Func<KeyboardKey, bool> _isDown = k => Raylib.IsKeyDown(k);
    private readonly Func<KeyboardKey, bool> _wasPressed;
    private readonly Func<KeyboardKey, bool> _confirmPressed;
    private bool _altHeld;
    private readonly List<KeyboardKey> _pressed = new(16);

    public InputRouter(KeyMap? keys = null, SettingsCatalog? catalog = null)
    {
        _keys = keys;
        _catalog = catalog;
        _wasPressed = WasPressed;
        // Alt+Enter is fullscreen, not a press; one delegate for every frame instead of a closure each.
        _confirmPressed = k => !(_altHeld && k == KeyboardKey.Enter) && WasPressed(k);
    }

    /// <summary>
    /// Takes the keys that went down since the last frame from the window library's queue, those
    /// already up again included: a key tapped quicker than a frame leaves no trace in the key
    /// states. Called once a frame, before anything asks <see cref="WasPressed"/>.
    /// </summary>
    public void ReadKeys()
    {
        _pressed.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)code);
    }

    /// <summary>Whether a modifier is down, or went down this frame with the key it modifies (Shift+Tab typed at once).</summary>
    public bool Held(KeyboardKey modifier) => Raylib.IsKeyDown(modifier) || _pressed.Contains(modifier);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);
    private bool _wasDown;
    private bool _started;
    private Vector2 _stick;
    private IScreen? _lastInCharge;

    public Vector2 Pointer { get; private set; }
    public bool PointerDown { get; private set; }

    /// <summary>Feeds this frame's input to the interface; returns whether something was pressed (for its click sound).</summary>
    public bool Route(World world)
    {
        var ui = world.Ui;
        var clicked = false;
        var tapped = false;
        Vector2 point;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            point = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            point = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            tapped = TappedBetweenFrames(point, down);
        }
        if (!_started || point != Pointer) clicked |= ui.Deliver(InputEvent.Move(point));
        _started = true;
        Pointer = point;
        if (down && !_wasDown) clicked |= ui.Deliver(InputEvent.Down(point));
        else if (!down && _wasDown) clicked |= ui.Deliver(InputEvent.Up(point));
        else if (tapped)
        {
            clicked |= ui.Deliver(InputEvent.Down(point));
            clicked |= ui.Deliver(InputEvent.Up(point));
        }
        _wasDown = down;
        PointerDown = down;

        if (_catalog?.Capturing is not null)
        {
            // The settings screen waits for a key or button to bind: the next one pressed is its answer.
            clicked |= Capture(_catalog, _pressed);
            return clicked;
        }

        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        var alt = _altHeld = Held(KeyboardKey.LeftAlt) || Held(KeyboardKey.RightAlt);
        if (WasPressed(KeyboardKey.Tab)) clicked |= Key(ui, shift ? InputKey.Previous : InputKey.Next);
        if (Pad(GamepadButton.LeftFaceRight)) clicked |= Key(ui, InputKey.Next);
        if (Pad(GamepadButton.LeftFaceLeft)) clicked |= Key(ui, InputKey.Previous);
        if (Bound(InputAction.SwimUp) || Pad(GamepadButton.LeftFaceUp)) clicked |= Key(ui, InputKey.Up);
        if (Bound(InputAction.SwimDown) || Pad(GamepadButton.LeftFaceDown)) clicked |= Key(ui, InputKey.Down);
        if (Bound(InputAction.SwimLeft)) clicked |= Key(ui, InputKey.Left);
        if (Bound(InputAction.SwimRight)) clicked |= Key(ui, InputKey.Right);
        for (var k = 1; k <= 9; k++)
            if (WasPressed(KeyboardKey.One + k - 1) || WasPressed(KeyboardKey.Kp1 + k - 1)) clicked |= ui.Deliver(InputEvent.Digit(k));
        // Alt+Enter is fullscreen, not a press.
        var accept = _keys is null
            ? (!alt && (WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.KpEnter))) || WasPressed(KeyboardKey.Space)
            : _keys.Any(InputAction.Confirm, _confirmPressed);
        if (accept || Pad(PadOf(InputAction.Confirm, GamepadButton.RightFaceDown))) clicked |= Key(ui, InputKey.Accept);
        // Esc and Start always go back, whatever else is bound, so no binding can lock the player in.
        if (WasPressed(KeyboardKey.Escape) || Bound(InputAction.Back) || Pad(PadOf(InputAction.Back, GamepadButton.RightFaceRight))
            || Pad(GamepadButton.MiddleLeft) || Pad(GamepadButton.MiddleRight))
            clicked |= Key(ui, InputKey.Back);

        clicked |= Steer(ui);
        return clicked;
    }

    private static bool Key(UiSystem ui, InputKey key) => ui.Deliver(InputEvent.Press(key));

    /// <summary>Whether a key bound to <paramref name="action"/> went down this frame (the defaults without bindings).</summary>
    private bool Bound(InputAction action)
    {
        if (_keys is not null) return _keys.Any(action, _wasPressed);
        return action switch
        {
            InputAction.SwimUp => WasPressed(KeyboardKey.Up) || WasPressed(KeyboardKey.W),
            InputAction.SwimDown => WasPressed(KeyboardKey.Down) || WasPressed(KeyboardKey.S),
            InputAction.SwimLeft => WasPressed(KeyboardKey.Left) || WasPressed(KeyboardKey.A),
            InputAction.SwimRight => WasPressed(KeyboardKey.Right) || WasPressed(KeyboardKey.D),
            _ => false,
        };
    }

    private GamepadButton PadOf(InputAction action, GamepadButton fallback) =>
        _keys?.Button(action) is { } b and not GamepadButton.Unknown ? b : _keys is null ? fallback : GamepadButton.Unknown;

    /// <summary>Whether the player's mute key or button went down this frame.</summary>
    public bool MutePressed() =>
        _catalog?.Capturing is null
        && (_keys is null ? WasPressed(KeyboardKey.M) : _keys.Any(InputAction.Mute, _wasPressed) || Pad(_keys.Button(InputAction.Mute)));

    private static bool Capture(SettingsCatalog catalog, List<KeyboardKey> pressed)
    {
        var taken = false;
        foreach (var key in pressed)
        {
            if (catalog.Capturing is null) break;
            taken |= catalog.OfferKey(KeyMap.NameOf(key));
        }
        if (catalog.Capturing is not null && Raylib.IsGamepadAvailable(0))
        {
            if (Pad(GamepadButton.MiddleRight) || Pad(GamepadButton.RightFaceRight) && catalog.Capturing.Value.slot >= 0)
                catalog.CancelCapture();
            else if ((GamepadButton)Raylib.GetGamepadButtonPressed() is var button and not GamepadButton.Unknown)
                taken |= catalog.OfferButton(KeyMap.NameOf(button));
        }
        return taken;
    }

    private static bool Pad(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);

    // The window library keeps only the button's state at each frame, so a press and release
    // between two frames (a touchpad's tap) leave it up on both; the server's own events tell.
    private bool TappedBetweenFrames(Vector2 point, bool down)
    {
        if (_taps is null) return false;
        var (presses, releases) = _taps.Drain();
        if (presses == 0 || releases == 0 || down || _wasDown) return false;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)) return false;
        return Raylib.IsWindowFocused() && point.X >= 0 && point.Y >= 0 && point.X < Raylib.GetScreenWidth() && point.Y < Raylib.GetScreenHeight();
    }

    public void Dispose() => _taps?.Dispose();

    private bool Steer(UiSystem ui)
    {
        var keys = _keys?.Stick(_isDown) ?? KeyboardStick.FromKeys(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down));
        var pad = Raylib.IsGamepadAvailable(0)
            ? KeyboardStick.FromGamepad(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        var v = keys + pad;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        // Keys still held when a screen closes steer again at once.
        var top = ui.Screens.InCharge;
        var resend = !ReferenceEquals(top, _lastInCharge);
        _lastInCharge = top;
        if (v == _stick && !resend) return false;
        _stick = v;
        return ui.Deliver(InputEvent.Stick(v));
    }
}
