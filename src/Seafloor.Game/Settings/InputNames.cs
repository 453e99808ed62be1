namespace Seafloor.Game.Settings;

/// <summary>
/// The keys and gamepad buttons a player may bind, by the names the preferences keep (the
/// window's input library uses the same names), and how each is shown.
/// </summary>
public static class InputNames
{
    // Declared first: the lists below are built from it.
    private static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    /// <summary>Keys that always do their own thing (menus, focus, frame rate, fullscreen) and cannot be bound.</summary>
    public static readonly IReadOnlySet<string> ReservedKeys = new HashSet<string>(StringComparer.Ordinal) { "Escape", "Tab", "F3", "F11" };

    /// <summary>Gamepad buttons that keep their meaning: Start pauses, the d-pad moves focus.</summary>
    public static readonly IReadOnlySet<string> ReservedButtons = new HashSet<string>(StringComparer.Ordinal)
    {
        "MiddleRight", "LeftFaceUp", "LeftFaceDown", "LeftFaceLeft", "LeftFaceRight",
    };

    public static readonly IReadOnlyList<string> Keys = BuildKeys();

    public static readonly IReadOnlyList<string> Buttons =
    [
        "RightFaceDown", "RightFaceRight", "RightFaceLeft", "RightFaceUp",
        "LeftTrigger1", "RightTrigger1", "LeftTrigger2", "RightTrigger2",
        "MiddleLeft", "LeftThumb", "RightThumb",
    ];

    private static readonly HashSet<string> KeySet = new(Keys, StringComparer.Ordinal);
    private static readonly HashSet<string> ButtonSet = new(Buttons, StringComparer.Ordinal);

    private static List<string> BuildKeys()
    {
        var keys = new List<string>();
        for (var c = 'A'; c <= 'Z'; c++) keys.Add(c.ToString());
        keys.AddRange(DigitNames);
        keys.AddRange(["Space", "Enter", "Backspace", "Up", "Down", "Left", "Right",
            "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt",
            "Comma", "Period", "Slash", "Semicolon", "Apostrophe", "Minus", "Equal",
            "LeftBracket", "RightBracket", "Backslash", "Grave",
            "Insert", "Delete", "Home", "End", "PageUp", "PageDown", "KpEnter"]);
        for (var i = 0; i <= 9; i++) keys.Add("Kp" + i);
        foreach (var f in new[] { 1, 2, 4, 5, 6, 7, 8, 9, 10, 12 }) keys.Add("F" + f);
        return keys;
    }

    public static bool IsBindableKey(string? name) => name is not null && KeySet.Contains(name);

    public static bool IsBindableButton(string? name) => name is not null && ButtonSet.Contains(name);

    /// <summary>How a key is written for the player.</summary>
    public static string KeyLabel(string? name) => name switch
    {
        null or "" => "none",
        "Up" => "Up arrow",
        "Down" => "Down arrow",
        "Left" => "Left arrow",
        "Right" => "Right arrow",
        "KpEnter" => "Keypad Enter",
        "LeftShift" => "Left Shift",
        "RightShift" => "Right Shift",
        "LeftControl" => "Left Ctrl",
        "RightControl" => "Right Ctrl",
        "LeftAlt" => "Left Alt",
        "RightAlt" => "Right Alt",
        "PageUp" => "Page Up",
        "PageDown" => "Page Down",
        "LeftBracket" => "[",
        "RightBracket" => "]",
        "Grave" => "`",
        _ when name.StartsWith("Kp", StringComparison.Ordinal) => "Keypad " + name[2..],
        _ when Array.IndexOf(DigitNames, name) is var d and >= 0 => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => name,
    };

    /// <summary>How a gamepad button is written for the player (the usual face-button letters).</summary>
    public static string ButtonLabel(string? name) => name switch
    {
        null or "" => "none",
        "RightFaceDown" => "A",
        "RightFaceRight" => "B",
        "RightFaceLeft" => "X",
        "RightFaceUp" => "Y",
        "LeftTrigger1" => "LB",
        "RightTrigger1" => "RB",
        "LeftTrigger2" => "LT",
        "RightTrigger2" => "RT",
        "MiddleLeft" => "Back",
        "MiddleRight" => "Start",
        "LeftThumb" => "Left stick press",
        "RightThumb" => "Right stick press",
        _ => name,
    };

    public static string ActionLabel(InputAction action) => action switch
    {
        InputAction.SwimUp => "Swim up",
        InputAction.SwimDown => "Swim down",
        InputAction.SwimLeft => "Swim left",
        InputAction.SwimRight => "Swim right",
        InputAction.Confirm => "Confirm",
        InputAction.Back => "Back / pause",
        InputAction.Mute => "Mute",
        _ => action.ToString(),
    };
}
