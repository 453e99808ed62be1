using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>
/// The live canvases, the stack of screens and the one path all input takes. Every host hands
/// the player's actions over as <see cref="InputEvent"/>s; the screen in charge gets them. A
/// button takes focus or a press only while it is drawn, on the screen, and on the screen in
/// charge (see <see cref="IsPressable"/>); a press anywhere else on the game's interface steers.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiText> _texts = new();
    private readonly List<UiButton> _pressable = new();
    private UiButton? _pressed;
    private RectF _pressedRect;
    private UiJoystick? _steering;
    private bool _keysSteering;
    // The screen that took charge last still waits for its default button to be on screen and focused.
    private bool _defaultPending;
    // Enter came while that default was not yet on screen (its panel still sliding in): it acts on it when it is.
    private bool _acceptPending;

    internal UiSystem(World world)
    {
        _world = world;
        Screens = new ScreenStack();
        Screens.ChargeChanged += OnChargeChanged;
    }

    /// <summary>The screens that can take charge over the game's interface.</summary>
    public ScreenStack Screens { get; }

    /// <summary>The control the player pressed last.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>The button keyboard and gamepad presses go to; only ever one of the screen in charge.</summary>
    public UiButton? Focused { get; set; }

    /// <summary>
    /// Esc / Back that no screen acted on, from the game's interface or a screen ordered below
    /// <see cref="BackUnhandledBelow"/> (the game opens its menu here). Under a screen of that
    /// order or above that refuses it (one that cannot be closed yet) Back does nothing.
    /// </summary>
    public Action? BackUnhandled { get; set; }

    /// <summary>The lowest screen order under which Back that nothing took goes nowhere (see <see cref="BackUnhandled"/>).</summary>
    public int BackUnhandledBelow { get; set; } = int.MaxValue;

    /// <summary>
    /// The keys that act whatever screen is in charge (<see cref="InputKey.FrameRate"/>,
    /// <see cref="InputKey.Fullscreen"/>, <see cref="InputKey.Mute"/>): the game acts on them here.
    /// </summary>
    public Action<InputKey>? WindowKey { get; set; }

    /// <summary>A device's own key or button, sent while the game asked for one (<see cref="InputKind.DeviceKey"/>); true when it was taken.</summary>
    public Func<InputEvent, bool>? DeviceInput { get; set; }

    /// <summary>A button is about to act on a press (before its actions run): watchers of play check it here.</summary>
    public event Action<UiButton>? Pressing;

    internal void NotePressing(UiButton button) => Pressing?.Invoke(button);

    /// <summary>Every event as it is delivered, with the frame it belongs to (the next one to run): recorders listen here.</summary>
    public event Action<long, InputEvent>? Delivered;

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>Every live text, on a canvas or standing in the world (see <see cref="UiText.Canvas"/>).</summary>
    public IReadOnlyList<UiText> Texts => _texts;

    internal void AddText(UiText text)
    {
        if (!_texts.Contains(text)) _texts.Add(text);
    }

    internal void RemoveText(UiText text) => _texts.Remove(text);

    internal void Register(UiCanvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        _canvases.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void OnObjectDestroyed(SceneObject obj)
    {
        if (_pressed?.SceneObject.IsDestroyed == true) _pressed = null;
        if (_steering?.SceneObject.IsDestroyed == true) _steering = null;
        if (Selected?.IsDestroyed == true) Selected = null;
        if (Focused?.SceneObject.IsDestroyed == true) Focused = null;
    }

    /// <summary>Before each frame: notes what opened and closed, lets go of what a new screen covers, and holds game time under a screen that holds it.</summary>
    internal void BeginFrame()
    {
        Screens.Refresh();
        _world.Time.Held = Screens.IsHeld(ScreenHold.Game);
        if (Focused is not null && !IsPressable(Focused)) Focused = null;
        if (TakeDefaultFocus() && _acceptPending)
        {
            _acceptPending = false;
            Focused?.Press();
        }
    }

    /// <summary>Focus goes to the default of the screen just put in charge once that button can be pressed; true when it went there now.</summary>
    private bool TakeDefaultFocus()
    {
        if (!_defaultPending) return false;
        if (Screens.InCharge is not UiScreen screen)
        {
            _defaultPending = _acceptPending = false;
            return false;
        }
        // A default named after the screen took charge counts as well.
        if (screen.DefaultButton is not { } button || !IsPressable(button)) return false;
        _defaultPending = false;
        // A Tab the player already gave on this screen wins.
        if (Focused is not null) { _acceptPending = false; return false; }
        Focused = button;
        return true;
    }

    private void OnChargeChanged(IScreen? now)
    {
        // Whatever the player held on the screen below lets go, and focus starts afresh on the new one.
        Focused = null;
        _pressed = null;
        _defaultPending = now is UiScreen;
        _acceptPending = false;
        if (now is null) return;
        _steering?.PointerUp();
        _steering = null;
        if (_keysSteering) FirstLiveJoystick()?.SetInput(Vector2.Zero);
        _keysSteering = false;
    }

    /// <summary>
    /// Whether the player can press <paramref name="button"/> now: live and interactable, drawn
    /// (every screen it belongs to open, its canvas live), inside the screen, and on the screen
    /// in charge (with none in charge, outside every screen).
    /// </summary>
    public bool IsPressable(UiButton button)
    {
        if (!button.Interactable || !button.IsLive) return false;
        UiScreen? owner = null;
        UiCanvas? canvas = null;
        for (var o = button.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiScreen>() is { } screen)
            {
                if (!screen.IsOpen) return false;
                owner ??= screen;
            }
            if (o.GetComponent<UiCanvas>() is { } c) { canvas = c; break; }
        }
        if (canvas is not { IsLive: true }) return false;
        if (!ReferenceEquals(owner, Screens.InCharge)) return false;
        if (button.SceneObject.GetComponent<UiRect>() is not { } rect) return false;
        var r = rect.ScreenRect(_world.Screen.Width, _world.Screen.Height);
        var centre = r.Center;
        return r.Width > 0 && r.Height > 0
               && centre.X >= 0 && centre.X <= _world.Screen.Width && centre.Y >= 0 && centre.Y <= _world.Screen.Height;
    }

    /// <summary>The buttons the player can press now, in drawing order (the order focus moves in). The list is reused.</summary>
    public IReadOnlyList<UiButton> PressableButtons()
    {
        _pressable.Clear();
        foreach (var canvas in _canvases)
            if (canvas.IsLive) Collect(canvas.SceneObject);
        return _pressable;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<UiScreen>() is { IsOpen: false }) return;
        if (obj.GetComponent<UiButton>() is { } button && IsPressable(button)) _pressable.Add(button);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>The topmost pressable button at a screen point, if any.</summary>
    public UiButton? ButtonAt(Vector2 point)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var found = ButtonIn(_canvases[i].SceneObject, point);
            if (found is not null) return found;
        }
        return null;
    }

    private UiButton? ButtonIn(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.GetComponent<UiScreen>() is { IsOpen: false }) return null;
        // Later children draw on top, so they are asked first.
        for (var i = obj.Children.Count - 1; i >= 0; i--)
            if (ButtonIn(obj.Children[i], point) is { } b) return b;
        if (obj.GetComponent<UiButton>() is { } button
            && obj.GetComponent<UiRect>() is { } rect
            && rect.ScreenRect(_world.Screen.Width, _world.Screen.Height).Contains(point)
            && IsPressable(button))
            return button;
        return null;
    }

    /// <summary>
    /// Hands one event to the screen in charge (or to the game's interface); true when it pressed
    /// something (a host plays the click sound). Hosts call it before the frame the event belongs to.
    /// </summary>
    public bool Deliver(in InputEvent input)
    {
        Delivered?.Invoke(_world.Time.FrameCount + 1, input);
        var top = Screens.InCharge;
        if (input.IsPointer) _world.Input.SetPointer(input.Position, input.Kind switch
        {
            InputKind.PointerDown => true,
            InputKind.PointerUp => false,
            _ => _world.Input.PointerDown,
        });
        if (input.Kind is InputKind.DeviceKey or InputKind.DeviceButton) return DeviceInput?.Invoke(input) ?? false;
        // The wheel scrolls whatever the screen in charge scrolls; the game's own interface has nothing to scroll.
        if (input.Kind == InputKind.Wheel)
        {
            if (top is UiScreen { Wheel: { } wheel } && input.Number != 0) wheel(input.Number);
            return false;
        }
        if (input is { Kind: InputKind.Key, Key: InputKey.FrameRate or InputKey.Fullscreen or InputKey.Mute })
        {
            WindowKey?.Invoke(input.Key);
            return false;
        }
        if (input is { Kind: InputKind.Key, Key: InputKey.Back })
        {
            if (top is not null && top.Back()) return true;
            if (top is null || top.Order < BackUnhandledBelow) BackUnhandled?.Invoke();
            return false;
        }
        if (top is not null and not UiScreen)
        {
            var acted = top.Handle(input);
            // A screen may close itself from an event; nothing the player held goes on under it.
            Screens.Refresh();
            return acted;
        }
        switch (input.Kind)
        {
            case InputKind.PointerDown:
                _pressed = ButtonAt(input.Position);
                if (_pressed?.SceneObject.GetComponent<UiRect>() is { } pressedRect)
                    _pressedRect = pressedRect.ScreenRect(_world.Screen.Width, _world.Screen.Height);
                if (_pressed is null && top is null)
                {
                    _steering = FirstLiveJoystick();
                    _steering?.PointerDown(input.Position);
                    // Swimming lets go of the game interface's focus: a later Space must not press what Tab once reached.
                    if (_steering is not null) Focused = null;
                }
                return false;
            case InputKind.PointerMove:
                _steering?.PointerDrag(input.Position);
                return false;
            case InputKind.PointerUp:
                var clicked = false;
                if (_pressed is not null && LandsOn(_pressed, input.Position)) clicked = _pressed.Press();
                _pressed = null;
                _steering?.PointerUp();
                _steering = null;
                return clicked;
            case InputKind.Stick:
                Steer(top, input.Position);
                return false;
            default:
                // While the player swims, accept is no press on the game's own interface: not even
                // the first one that only shows where focus is, or a second would restart the level.
                if (top is null && input.Key == InputKey.Accept && (_keysSteering || _steering is { IsHeld: true })) return false;
                return Key(input.Key) || (top is UiScreen { OtherKeys: { } other } && other(input.Key));
        }
    }

    /// <summary>
    /// Whether a release at <paramref name="point"/> completes the press on <paramref name="pressed"/>:
    /// over the button where it is now, or, on a panel that slid while the button was held, still
    /// over the place the button was drawn when it went down (and over no other button), so a click
    /// aimed at a sliding panel's button lands on it.
    /// </summary>
    private bool LandsOn(UiButton pressed, Vector2 point)
    {
        var now = ButtonAt(point);
        if (ReferenceEquals(now, pressed)) return true;
        return now is null && _pressedRect.Contains(point) && IsPressable(pressed);
    }

    private void Steer(IScreen? top, Vector2 value)
    {
        if (top is not null) return;
        var joystick = FirstLiveJoystick();
        // A finger on the stick wins over keys.
        if (joystick is null || joystick.IsHeld) return;
        joystick.SetInput(value);
        _keysSteering = value != Vector2.Zero;
        if (_keysSteering) Focused = null;
    }

    private bool Key(InputKey key)
    {
        switch (key)
        {
            case InputKey.Next:
            case InputKey.Previous:
                TakeDefaultFocus();
                _acceptPending = false;
                Focused = ButtonFocus.Step(PressableButtons(), Focused is not null && IsPressable(Focused) ? Focused : null, key == InputKey.Next ? 1 : -1);
                return false;
            case InputKey.Accept:
                TakeDefaultFocus();
                if (Focused is not null && IsPressable(Focused)) return Focused.Press();
                // The default of a panel still on its way in: it acts as soon as the panel has it on screen.
                if (_defaultPending && Screens.InCharge is UiScreen { DefaultButton: not null }) { _acceptPending = true; return false; }
                // With no default, the first press shows where focus is; the next one acts on it.
                Focused = ButtonFocus.Step(PressableButtons(), null, 1);
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// The primary pointer's state for this frame, as events: a move, then a press or release if
    /// the state changed. True when it pressed a button.
    /// </summary>
    public bool Pointer(Vector2 point, bool down)
    {
        var wasDown = _world.Input.PointerDown;
        var clicked = false;
        if (point != _world.Input.PointerPosition) clicked |= Deliver(InputEvent.Move(point));
        if (down && !wasDown) clicked |= Deliver(InputEvent.Down(point));
        else if (!down && wasDown) clicked |= Deliver(InputEvent.Up(point));
        return clicked;
    }

    public UiJoystick? FirstLiveJoystick()
    {
        foreach (var canvas in _canvases)
            if (canvas.SceneObject.GetComponentInChildren<UiJoystick>() is { IsLive: true } j) return j;
        return null;
    }
}
