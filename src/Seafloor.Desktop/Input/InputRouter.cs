using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly List<KeyboardKey> _pressed = new(16);
    private readonly KeyStrokes _strokes;
    private readonly List<InputEvent> _keyEvents = new(16);
    private readonly List<RawKey> _rawKeys = new(16);
    private (int Presses, int Releases) _buttonMoves;

    public InputRouter(KeyMap? keys = null, SettingsCatalog? catalog = null)
    {
        _keys = keys;
        _catalog = catalog;
        _wasPressed = WasPressed;
        _strokes = new KeyStrokes(keys);
    }

    /// <summary>
    /// Takes the keys that went down since the last frame from the window library's queue, in the
    /// order they went down, those already up again included: a key tapped quicker than a frame
    /// leaves no trace in the key states. Called once a frame, before anything asks <see cref="WasPressed"/>.
    /// </summary>
    public void ReadKeys()
    {
        _pressed.Clear();
        _rawKeys.Clear();
        // The server's own events first: they can be ahead of the window library's queue, never behind it.
        if (_taps is not null)
        {
            _buttonMoves = _taps.Drain(_rawKeys);
            _strokes.Hear(CollectionsMarshal.AsSpan(_rawKeys));
        }
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)code);
        _strokes.Read(CollectionsMarshal.AsSpan(_pressed),
            Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
    }

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>F11, or Alt+Enter (Alt held when Enter went down): fullscreen on or off.</summary>
    public bool FullscreenPressed() => WasPressed(KeyboardKey.F11) || _strokes.PressedWithAlt(KeyboardKey.Enter);

    /// <summary>
    /// The window's own keys this frame as input events, before the rest of the frame's input:
    /// fullscreen, then (unless a key is being bound, when neither is an answer) the frame-rate
    /// line and mute. The game acts on them whatever screen is in charge.
    /// </summary>
    public void RouteWindowKeys(World world)
    {
        var ui = world.Ui;
        if (FullscreenPressed()) Key(ui, InputKey.Fullscreen);
        if (Capturing) return;
        if (WasPressed(KeyboardKey.F3)) Key(ui, InputKey.FrameRate);
        if (MutePressed()) Key(ui, InputKey.Mute);
    }

    private bool _wasDown;
    private bool _started;
    private Vector2 _stick;
    private float _wheel;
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
            tapped = TappedBetweenFrames(down);
        }
        // A tap lands where it was made: the pointer may have moved on since, before this frame.
        var tapAt = point;
        if (tapped && TapPlace(point) is { } at) tapAt = at;
        else tapped = false;
        if (!_started || tapAt != Pointer) clicked |= ui.Deliver(InputEvent.Move(tapAt));
        _started = true;
        Pointer = tapAt;
        if (down && !_wasDown) clicked |= ui.Deliver(InputEvent.Down(point));
        else if (!down && _wasDown) clicked |= ui.Deliver(InputEvent.Up(point));
        else if (tapped)
        {
            clicked |= ui.Deliver(InputEvent.Down(tapAt));
            clicked |= ui.Deliver(InputEvent.Up(tapAt));
        }
        if (point != Pointer)
        {
            clicked |= ui.Deliver(InputEvent.Move(point));
            Pointer = point;
        }
        _wasDown = down;
        PointerDown = down;
        // The wheel in whole notches; a touchpad's small turns add up until they make one.
        _wheel += Raylib.GetMouseWheelMove();
        if (MathF.Abs(_wheel) >= 1)
        {
            var notches = (int)MathF.Truncate(_wheel);
            _wheel -= notches;
            clicked |= ui.Deliver(InputEvent.Wheel(notches));
        }

        if (_catalog?.Capturing is not null)
        {
            // The settings screen waits for a key or button to bind: the next one pressed is its answer.
            clicked |= Capture(ui, _catalog, _pressed);
            return clicked;
        }

        // Keys in the order they went down: Enter then Tab within one frame presses, then moves on.
        _keyEvents.Clear();
        _strokes.AddEvents(_keyEvents);
        foreach (var e in _keyEvents) clicked |= ui.Deliver(e);
        if (Pad(GamepadButton.LeftFaceRight)) clicked |= Key(ui, InputKey.Next);
        if (Pad(GamepadButton.LeftFaceLeft)) clicked |= Key(ui, InputKey.Previous);
        if (Pad(GamepadButton.LeftFaceUp)) clicked |= Key(ui, InputKey.Up);
        if (Pad(GamepadButton.LeftFaceDown)) clicked |= Key(ui, InputKey.Down);
        if (Pad(PadOf(InputAction.Confirm, GamepadButton.RightFaceDown))) clicked |= Key(ui, InputKey.Accept);
        // Start always goes back, whatever else is bound, so no binding can lock the player in.
        if (Pad(PadOf(InputAction.Back, GamepadButton.RightFaceRight)) || Pad(GamepadButton.MiddleLeft) || Pad(GamepadButton.MiddleRight))
            clicked |= Key(ui, InputKey.Back);

        clicked |= Steer(ui);
        return clicked;
    }

    private static bool Key(UiSystem ui, InputKey key) => ui.Deliver(InputEvent.Press(key));

    private GamepadButton PadOf(InputAction action, GamepadButton fallback) =>
        _keys?.Button(action) is { } b and not GamepadButton.Unknown ? b : _keys is null ? fallback : GamepadButton.Unknown;

    /// <summary>Whether the player's mute key or button went down this frame.</summary>
    public bool MutePressed() =>
        _catalog?.Capturing is null
        && (_keys is null ? WasPressed(KeyboardKey.M) : _keys.Any(InputAction.Mute, _wasPressed) || Pad(_keys.Button(InputAction.Mute)));

    /// <summary>True while the settings screen waits for a key or button to bind.</summary>
    public bool Capturing => _catalog?.Capturing is not null;

    /// <summary>The keys and the button pressed while a key or button is asked for, as events of their own codes (see <see cref="KeyCapture"/>).</summary>
    private static bool Capture(UiSystem ui, SettingsCatalog catalog, List<KeyboardKey> pressed)
    {
        var taken = false;
        foreach (var key in pressed)
        {
            if (catalog.Capturing is null) break;
            // The window's own key does nothing here: the screen goes on waiting for a key to bind.
            if (key == KeyboardKey.F3) continue;
            taken |= ui.Deliver(InputEvent.DeviceKey((int)key));
        }
        if (catalog.Capturing is not null && Raylib.IsGamepadAvailable(0))
        {
            if (Pad(GamepadButton.MiddleRight)) taken |= ui.Deliver(InputEvent.DeviceButton((int)GamepadButton.MiddleRight));
            else if (Pad(GamepadButton.RightFaceRight) && catalog.Capturing.Value.slot >= 0) taken |= ui.Deliver(InputEvent.DeviceButton((int)GamepadButton.RightFaceRight));
            else if ((GamepadButton)Raylib.GetGamepadButtonPressed() is var button and not GamepadButton.Unknown)
                taken |= ui.Deliver(InputEvent.DeviceButton((int)button));
        }
        return taken;
    }

    private static bool Pad(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);

    // The window library keeps only the button's state at each frame, so a press and release
    // between two frames (a touchpad's tap) leave it up on both; the server's own events tell.
    private bool TappedBetweenFrames(bool down)
    {
        if (_taps is null) return false;
        var (presses, releases) = _buttonMoves;
        if (presses == 0 || releases == 0 || down || _wasDown) return false;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)) return false;
        return Raylib.IsWindowFocused();
    }

    /// <summary>
    /// Where the tap was made, as the server's own events tell; null for one made off the window
    /// (the server tells of clicks anywhere on the display, and a click beside the window is none
    /// of the game's). Before the watcher follows the pointer over the window it is this frame's
    /// pointer, and only while the cursor is on the window.
    /// </summary>
    private Vector2? TapPlace(Vector2 point)
    {
        var at = _taps is { Following: true } taps ? taps.PressedAt : Raylib.IsCursorOnScreen() ? point : null;
        return at is { } p && p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight() ? p : null;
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
