using System.Numerics;
using Raylib_cs;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Input;

/// <summary>
/// The player's bindings as the window's keys and buttons: which held keys swim, which pressed
/// ones mean accept, back, mute or a direction for the screens. Key names are looked up once
/// per change of the bindings, not every frame.
/// </summary>
public sealed class KeyMap
{
    private static readonly InputAction[] Actions = Enum.GetValues<InputAction>();
    private readonly InputBindings _bindings;
    private readonly KeyboardKey[][] _keys = new KeyboardKey[Actions.Length][];
    private readonly GamepadButton[] _buttons = new GamepadButton[Actions.Length];
    private bool _stale = true;

    public KeyMap(InputBindings bindings)
    {
        _bindings = bindings;
        bindings.Changed += () => _stale = true;
    }

    /// <summary>The window library's key of a bound name; none for a name it does not know.</summary>
    public static KeyboardKey KeyOf(string? name) =>
        name is not null && Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) ? k : KeyboardKey.Null;

    public static GamepadButton ButtonOf(string? name) =>
        name is not null && Enum.TryParse<GamepadButton>(name, ignoreCase: false, out var b) && Enum.IsDefined(b) ? b : GamepadButton.Unknown;

    /// <summary>The name the bindings keep for a key the window reports.</summary>
    public static string NameOf(KeyboardKey key) => key.ToString();

    public static string NameOf(GamepadButton button) => button.ToString();

    private void Refresh()
    {
        if (!_stale) return;
        _stale = false;
        foreach (var a in Actions)
        {
            var keys = new List<KeyboardKey>(InputBindings.KeySlots);
            for (var s = 0; s < InputBindings.KeySlots; s++)
                if (KeyOf(_bindings.Key(a, s)) is var k and not KeyboardKey.Null) keys.Add(k);
            _keys[(int)a] = keys.ToArray();
            _buttons[(int)a] = ButtonOf(_bindings.Button(a));
        }
    }

    /// <summary>Whether a key bound to <paramref name="action"/> satisfies <paramref name="test"/> (held, or pressed this frame).</summary>
    public bool Any(InputAction action, Func<KeyboardKey, bool> test)
    {
        Refresh();
        foreach (var k in _keys[(int)action])
            if (test(k)) return true;
        return false;
    }

    /// <summary>Whether <paramref name="key"/> is one of the keys bound to <paramref name="action"/>.</summary>
    public bool Binds(InputAction action, KeyboardKey key)
    {
        Refresh();
        return Array.IndexOf(_keys[(int)action], key) >= 0;
    }

    public GamepadButton Button(InputAction action)
    {
        Refresh();
        return _buttons[(int)action];
    }

    /// <summary>The held swim keys as the stick (x right, y up), diagonals within the unit circle.</summary>
    public Vector2 Stick(Func<KeyboardKey, bool> isDown)
    {
        var v = new Vector2(
            (Any(InputAction.SwimRight, isDown) ? 1 : 0) - (Any(InputAction.SwimLeft, isDown) ? 1 : 0),
            (Any(InputAction.SwimUp, isDown) ? 1 : 0) - (Any(InputAction.SwimDown, isDown) ? 1 : 0));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }
}
