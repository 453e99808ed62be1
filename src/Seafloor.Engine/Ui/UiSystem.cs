using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>
/// The live canvases and the pointer routing: a press goes to the topmost interactable button
/// under it, else to a joystick whose play area holds it.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiText> _texts = new();
    private UiButton? _pressed;
    private UiJoystick? _steering;

    internal UiSystem(World world) => _world = world;

    /// <summary>The control the player pressed last.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>While set, pointer input goes to this handler instead of the game's interface (an advertisement over the game).</summary>
    public Func<Vector2, bool, bool>? Overlay { get; set; }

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
    }

    /// <summary>The topmost live, interactable button at a screen point, if any.</summary>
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
        // Later children draw on top, so they are asked first.
        for (var i = obj.Children.Count - 1; i >= 0; i--)
            if (ButtonIn(obj.Children[i], point) is { } b) return b;
        if (obj.GetComponent<UiButton>() is { IsLive: true, Interactable: true } button
            && obj.GetComponent<UiRect>() is { } rect
            && rect.ScreenRect(_world.Screen.Width, _world.Screen.Height).Contains(point))
            return button;
        return null;
    }

    /// <summary>Feeds the primary pointer for this frame; the hosts call it before the frame runs. True when it pressed a button.</summary>
    public bool Pointer(Vector2 point, bool down)
    {
        var wasDown = _world.Input.PointerDown;
        _world.Input.SetPointer(point, down);
        if (Overlay is not null && Overlay(point, down))
        {
            // Whatever the game's interface held when the overlay took the pointer lets go.
            _pressed = null;
            _steering?.PointerUp();
            _steering = null;
            return false;
        }
        var clicked = false;
        if (down && !wasDown)
        {
            _pressed = ButtonAt(point);
            if (_pressed is null)
            {
                _steering = FirstLiveJoystick();
                _steering?.PointerDown(point);
            }
        }
        else if (down)
        {
            _steering?.PointerDrag(point);
        }
        else if (wasDown)
        {
            if (_pressed is not null && ButtonAt(point) == _pressed) clicked = _pressed.Press();
            _pressed = null;
            _steering?.PointerUp();
            _steering = null;
        }
        return clicked;
    }

    public UiJoystick? FirstLiveJoystick()
    {
        foreach (var canvas in _canvases)
            if (canvas.SceneObject.GetComponentInChildren<UiJoystick>() is { IsLive: true } j) return j;
        return null;
    }
}
