using System.Numerics;
using Seafloor.Engine.Preferences;

namespace Seafloor.Game.Settings;

/// <summary>
/// Which keys (two per action) and gamepad buttons (one each for confirm, back and mute) do
/// what. A key or button does one thing only: binding one that is taken is refused with a line
/// saying what holds it. Every change is remembered in the preferences at once.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2;
    private const string KeyPrefix = "Binding.Key.";
    private const string PadPrefix = "Binding.Pad.";
    private const string NotText = "\0";

    /// <summary>The actions a gamepad button can be bound to; the left stick always swims.</summary>
    public static readonly IReadOnlyList<InputAction> PadActions = [InputAction.Confirm, InputAction.Back, InputAction.Mute];

    private static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private readonly PreferenceStore? _preferences;
    private readonly string?[,] _keys = new string?[Actions.Length, KeySlots];
    private readonly string?[] _pads = new string?[Actions.Length];

    public InputBindings(PreferenceStore? preferences = null)
    {
        _preferences = preferences;
        SetDefaults();
        if (preferences is not null) Load(preferences);
    }

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    public static IReadOnlyList<InputAction> All => Actions;

    public static string? DefaultKey(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.SwimUp, 0) => "W",
        (InputAction.SwimUp, 1) => "Up",
        (InputAction.SwimDown, 0) => "S",
        (InputAction.SwimDown, 1) => "Down",
        (InputAction.SwimLeft, 0) => "A",
        (InputAction.SwimLeft, 1) => "Left",
        (InputAction.SwimRight, 0) => "D",
        (InputAction.SwimRight, 1) => "Right",
        (InputAction.Confirm, 0) => "Enter",
        (InputAction.Confirm, 1) => "Space",
        (InputAction.Back, 0) => "Backspace",
        (InputAction.Back, 1) => "P",
        (InputAction.Mute, 0) => "M",
        _ => null,
    };

    public static string? DefaultButton(InputAction action) => action switch
    {
        InputAction.Confirm => "RightFaceDown",
        InputAction.Back => "RightFaceRight",
        InputAction.Mute => "RightFaceUp",
        _ => null,
    };

    public string? Key(InputAction action, int slot) => _keys[(int)action, slot];

    public string? Button(InputAction action) => _pads[(int)action];

    /// <summary>The action a key is bound to, if any.</summary>
    public InputAction? ActionOfKey(string key)
    {
        foreach (var a in Actions)
            for (var s = 0; s < KeySlots; s++)
                if (_keys[(int)a, s] == key) return a;
        return null;
    }

    public InputAction? ActionOfButton(string button)
    {
        foreach (var a in Actions)
            if (_pads[(int)a] == button) return a;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to one slot of an action; null when done, else why it was refused.</summary>
    public string? BindKey(InputAction action, int slot, string key)
    {
        if (slot is < 0 or >= KeySlots) return "There is no such place for a key";
        if (InputNames.ReservedKeys.Contains(key)) return $"{InputNames.KeyLabel(key)} is kept for the menus and cannot be bound";
        if (!InputNames.IsBindableKey(key)) return $"{key} cannot be bound";
        if (_keys[(int)action, slot] == key) return null;
        if (ActionOfKey(key) is { } holder)
            return $"{InputNames.KeyLabel(key)} is already bound to {InputNames.ActionLabel(holder)}";
        _keys[(int)action, slot] = key;
        SaveKey(action, slot);
        Changed?.Invoke();
        return null;
    }

    /// <summary>Binds a gamepad button to confirm, back or mute; null when done, else why it was refused.</summary>
    public string? BindButton(InputAction action, string button)
    {
        if (!PadActions.Contains(action)) return $"{InputNames.ActionLabel(action)} is on the left stick";
        if (InputNames.ReservedButtons.Contains(button)) return $"{InputNames.ButtonLabel(button)} is kept for the menus and cannot be bound";
        if (!InputNames.IsBindableButton(button)) return $"{button} cannot be bound";
        if (_pads[(int)action] == button) return null;
        if (ActionOfButton(button) is { } holder)
            return $"{InputNames.ButtonLabel(button)} is already bound to {InputNames.ActionLabel(holder)}";
        _pads[(int)action] = button;
        _preferences?.SetString(PadPrefix + action, button);
        Changed?.Invoke();
        return null;
    }

    public void ResetToDefaults()
    {
        SetDefaults();
        if (_preferences is not null)
        {
            foreach (var a in Actions)
            {
                for (var s = 0; s < KeySlots; s++) _preferences.DeleteKey(KeyName(a, s));
                _preferences.DeleteKey(PadPrefix + a);
            }
        }
        Changed?.Invoke();
    }

    /// <summary>Whether a key bound to <paramref name="action"/> is held, asking the host by key name.</summary>
    public bool Holds(InputAction action, Func<string, bool> isKeyDown)
    {
        for (var s = 0; s < KeySlots; s++)
            if (_keys[(int)action, s] is { } k && isKeyDown(k)) return true;
        return false;
    }

    /// <summary>Whether a key bound to <paramref name="action"/> went down this frame.</summary>
    public bool Pressed(InputAction action, Func<string, bool> wasKeyPressed) => Holds(action, wasKeyPressed);

    /// <summary>The held swim keys as the joystick's two values (x right, y up), diagonals kept within the unit circle.</summary>
    public Vector2 Stick(Func<string, bool> isKeyDown)
    {
        var v = new Vector2(
            (Holds(InputAction.SwimRight, isKeyDown) ? 1 : 0) - (Holds(InputAction.SwimLeft, isKeyDown) ? 1 : 0),
            (Holds(InputAction.SwimUp, isKeyDown) ? 1 : 0) - (Holds(InputAction.SwimDown, isKeyDown) ? 1 : 0));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    /// <summary>Every bound key, for hosts that look up their own key codes once.</summary>
    public IEnumerable<string> BoundKeys()
    {
        foreach (var a in Actions)
            for (var s = 0; s < KeySlots; s++)
                if (_keys[(int)a, s] is { } k) yield return k;
    }

    private void SetDefaults()
    {
        foreach (var a in Actions)
        {
            for (var s = 0; s < KeySlots; s++) _keys[(int)a, s] = DefaultKey(a, s);
            _pads[(int)a] = DefaultButton(a);
        }
    }

    private void Load(PreferenceStore preferences)
    {
        // Remembered places first, then the defaults around them give way: a default place whose
        // key a remembered one took is left empty. An unknown or reserved key, or one remembered
        // twice (an edited file), leaves nothing bound twice.
        var saved = new bool[Actions.Length, KeySlots];
        foreach (var a in Actions)
            for (var s = 0; s < KeySlots; s++)
            {
                var name = KeyName(a, s);
                // A value that is not text (an edited file) counts as not remembered.
                var key = preferences.GetString(name, NotText);
                if (key == NotText) continue;
                if (key.Length != 0 && !InputNames.IsBindableKey(key)) continue;
                if (key.Length != 0 && SavedHolds(saved, key)) continue;
                _keys[(int)a, s] = key.Length == 0 ? null : key;
                saved[(int)a, s] = true;
            }
        foreach (var a in Actions)
            for (var s = 0; s < KeySlots; s++)
                if (!saved[(int)a, s] && _keys[(int)a, s] is { } k && SavedHolds(saved, k)) _keys[(int)a, s] = null;

        var padSaved = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in PadActions)
        {
            var button = preferences.GetString(PadPrefix + a);
            if (!InputNames.IsBindableButton(button) || !padSaved.Add(button)) continue;
            _pads[(int)a] = button;
        }
        foreach (var a in PadActions)
        {
            if (_pads[(int)a] is not { } b) continue;
            foreach (var other in PadActions)
                if (other != a && _pads[(int)other] == b && preferences.GetString(PadPrefix + other) == b) { _pads[(int)a] = null; break; }
        }
    }

    private bool SavedHolds(bool[,] saved, string key)
    {
        foreach (var a in Actions)
            for (var s = 0; s < KeySlots; s++)
                if (saved[(int)a, s] && _keys[(int)a, s] == key) return true;
        return false;
    }

    private void SaveKey(InputAction action, int slot) => _preferences?.SetString(KeyName(action, slot), _keys[(int)action, slot] ?? string.Empty);

    private static string KeyName(InputAction action, int slot) => KeyPrefix + action + "." + (slot + 1);
}
