using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;

namespace Seafloor.Game.Bots;

/// <summary>
/// A careless, curious player from a seed: swims every which way and into urchins, clicks
/// anywhere (on buttons, beside them, where hidden ones lie), taps faster than a frame, and
/// presses keys and pad buttons at random moments. It only ever acts through the interface's
/// input events, the path the window's devices take, so it meets the game as a person does.
/// </summary>
public sealed class MonkeyPlayer
{
    private readonly Random _random;
    private readonly List<UiButton> _buttons = new();
    private int _intentFrames;
    private Vector2 _stick;
    private bool _pointerDown;
    private Vector2 _pointer;
    private int _holdFrames;
    private bool _dragging;
    private bool _seeking;
    private int _calmFrames;

    public MonkeyPlayer(int seed) => _random = new Random(seed);

    /// <summary>Game seconds between quitting and starting the game again; 0 never quits.</summary>
    public double RestartEvery { get; init; } = 120;

    /// <summary>Appends this frame's input events to <paramref name="events"/>.</summary>
    public void Decide(World world, List<InputEvent> events)
    {
        var w = world.Screen.Width;
        var h = world.Screen.Height;

        // Keep swimming one way for a while, then another; now and then straight at an urchin.
        if (--_intentFrames <= 0)
        {
            _intentFrames = _random.Next(10, 120);
            // Sometimes it settles down and just plays for a while (and so finishes levels).
            if (_calmFrames <= 0 && _random.NextDouble() < 0.08) _calmFrames = _random.Next(600, 3000);
            var roll = _random.NextDouble();
            _seeking = roll >= 0.5 || _calmFrames > 0;
            _stick = roll < 0.1 ? Vector2.Zero
                : roll < 0.3 && TowardUrchin() is { } toUrchin ? toUrchin
                : roll < 0.5 ? Direction()
                : _stick;
            events.Add(InputEvent.Stick(_stick));
        }
        // Now and then it goes for what lies nearest, so levels do get completed and their screens seen.
        if (_seeking && (_intentFrames & 7) == 0 && TowardNearestItem() is { } toItem && Vector2.Dot(toItem, _stick) < 0.98f)
        {
            _stick = toItem;
            events.Add(InputEvent.Stick(_stick));
        }

        // While calm it leaves the game's own buttons alone, but acts on any screen that comes up.
        var calm = --_calmFrames > 0 && world.Ui.Screens.InCharge is null;
        if (_pointerDown)
        {
            if (_dragging) events.Add(InputEvent.Move(_pointer += new Vector2(Next(-12, 12), Next(-12, 12))));
            if (--_holdFrames <= 0)
            {
                events.Add(InputEvent.Up(_pointer));
                _pointerDown = false;
                _dragging = false;
            }
        }
        else if (!calm && _random.NextDouble() < 0.06)
        {
            _pointer = Target(world, w, h);
            var roll = _random.NextDouble();
            if (roll < 0.3)
            {
                // A tap-to-click: pressed and let go within one frame.
                events.Add(InputEvent.Move(_pointer));
                events.Add(InputEvent.Down(_pointer));
                events.Add(InputEvent.Up(_pointer));
            }
            else
            {
                events.Add(InputEvent.Move(_pointer));
                events.Add(InputEvent.Down(_pointer));
                _pointerDown = true;
                _dragging = roll > 0.8;
                _holdFrames = _dragging ? _random.Next(10, 90) : _random.Next(1, 8);
            }
        }
        else if (_random.NextDouble() < 0.03)
        {
            events.Add(InputEvent.Move(new Vector2(Next(0, w), Next(0, h))));
        }

        if (_random.NextDouble() < 0.015 && !calm && Key() is { } key) events.Add(key);
    }

    /// <summary>Whether the player gets up and starts the game again now (about once every <see cref="RestartEvery"/> game seconds).</summary>
    public bool WantsRestart(World world) =>
        RestartEvery > 0 && world.Time.FrameTime > 0 && _random.NextDouble() < world.Time.FrameTime / RestartEvery;

    /// <summary>Whether it also presses the window's own keys (mute, fullscreen); headless there are none.</summary>
    public bool PressesWindowKeys { get; init; }

    private InputEvent? Key()
    {
        var roll = _random.Next(100);
        if (roll is >= 89 and < 93)
            return PressesWindowKeys ? InputEvent.Press(roll < 91 ? InputKey.Mute : InputKey.Fullscreen) : null;
        return roll switch
        {
            < 30 => InputEvent.Press(InputKey.Next),
            < 36 => InputEvent.Press(InputKey.Previous),
            < 64 => InputEvent.Press(InputKey.Accept),
            < 71 => InputEvent.Press(InputKey.Back),
            < 76 => InputEvent.Press(InputKey.Up),
            < 81 => InputEvent.Press(InputKey.Down),
            < 85 => InputEvent.Press(InputKey.Left),
            < 89 => InputEvent.Press(InputKey.Right),
            _ => InputEvent.Digit(_random.Next(0, 10)),
        };
    }

    /// <summary>Where to click: a button (drawn or not), just beside one, or anywhere at all.</summary>
    private Vector2 Target(World world, int w, int h)
    {
        var roll = _random.NextDouble();
        if (roll < 0.55 && RandomButtonRect(world, w, h) is { } rect)
        {
            var centre = rect.Center;
            if (roll < 0.4) return Clamp(centre + new Vector2(Next(-rect.Width / 3, rect.Width / 3), Next(-rect.Height / 3, rect.Height / 3)), w, h);
            // Just outside its edge.
            var side = _random.Next(4);
            return Clamp(side switch
            {
                0 => new Vector2(rect.X - Next(1, 12), centre.Y),
                1 => new Vector2(rect.X + rect.Width + Next(1, 12), centre.Y),
                2 => new Vector2(centre.X, rect.Y - Next(1, 12)),
                _ => new Vector2(centre.X, rect.Y + rect.Height + Next(1, 12)),
            }, w, h);
        }
        return new Vector2(Next(0, w), Next(0, h));
    }

    private RectF? RandomButtonRect(World world, int w, int h)
    {
        _buttons.Clear();
        foreach (var canvas in world.Ui.Canvases)
            if (canvas.IsLive) canvas.SceneObject.GetComponentsInChildren(_buttons, includeInactive: true);
        if (_buttons.Count == 0) return null;
        var button = _buttons[_random.Next(_buttons.Count)];
        return button.SceneObject.GetComponent<UiRect>()?.ScreenRect(w, h);
    }

    private Vector2? TowardUrchin()
    {
        if (Level.Instance is not { IsAlive: true } level || level._playerInstantiated is not { IsDestroyed: false } player) return null;
        if (level.enemyParent is not { Children.Count: > 0 } enemies) return null;
        var urchin = enemies.Children[_random.Next(enemies.Children.Count)];
        var to = urchin.Position - player.Position;
        var flat = new Vector2(to.X, to.Z);
        return flat.LengthSquared() < 1e-6f ? null : Vector2.Normalize(flat);
    }

    private static Vector2? TowardNearestItem()
    {
        if (Level.Instance is not { IsAlive: true } level || level._playerInstantiated is not { IsDestroyed: false } player) return null;
        var from = player.Position;
        var best = float.MaxValue;
        Vector2? toward = null;
        foreach (var item in level._consumableProducts)
        {
            if (item.IsDestroyed || item.GetComponent<ConsumableProduct>() is not { IsConsumed: false }) continue;
            var d = new Vector2(item.Position.X - from.X, item.Position.Z - from.Z);
            if (d.LengthSquared() < best && d.LengthSquared() > 1e-6f)
            {
                best = d.LengthSquared();
                toward = Vector2.Normalize(d);
            }
        }
        return toward;
    }

    private Vector2 Direction()
    {
        var a = _random.NextDouble() * Math.Tau;
        var length = _random.NextDouble() < 0.7 ? 1f : (float)_random.NextDouble();
        return new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * length;
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private static Vector2 Clamp(Vector2 p, int w, int h) => Vector2.Clamp(p, Vector2.Zero, new Vector2(w - 1, h - 1));
}
