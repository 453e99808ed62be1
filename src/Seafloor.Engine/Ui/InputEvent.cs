using System.Globalization;
using System.Numerics;

namespace Seafloor.Engine.Ui;

/// <summary>
/// One thing the player did, as every host reports it: the window from its devices, the
/// headless host from a script, a random player from its seed. Hosts hand them to
/// <see cref="UiSystem.Deliver"/> before the frame they belong to, in the order they happened,
/// so a recording of them with the frame times replays a run.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position = default, InputKey Key = InputKey.None, int Number = 0)
{
    public static InputEvent Move(Vector2 at) => new(InputKind.PointerMove, at);
    public static InputEvent Down(Vector2 at) => new(InputKind.PointerDown, at);
    public static InputEvent Up(Vector2 at) => new(InputKind.PointerUp, at);
    public static InputEvent Stick(Vector2 value) => new(InputKind.Stick, value);
    public static InputEvent Press(InputKey key) => new(InputKind.Key, Key: key);
    public static InputEvent Digit(int number) => new(InputKind.Key, Key: InputKey.Digit, Number: number);
    public static InputEvent DeviceKey(int code) => new(InputKind.DeviceKey, Number: code);
    public static InputEvent DeviceButton(int code) => new(InputKind.DeviceButton, Number: code);
    public static InputEvent Wheel(int notches) => new(InputKind.Wheel, Number: notches);

    public bool IsPointer => Kind is InputKind.PointerMove or InputKind.PointerDown or InputKind.PointerUp;

    /// <summary>A short readable form ("down 640 360", "key Accept", "stick 0.71 -0.71").</summary>
    public override string ToString() => Kind switch
    {
        InputKind.PointerMove => Format("move", Position),
        InputKind.PointerDown => Format("down", Position),
        InputKind.PointerUp => Format("up", Position),
        InputKind.Stick => Format("stick", Position),
        InputKind.DeviceKey => "device-key " + Number.ToString(CultureInfo.InvariantCulture),
        InputKind.DeviceButton => "device-button " + Number.ToString(CultureInfo.InvariantCulture),
        InputKind.Wheel => "wheel " + Number.ToString(CultureInfo.InvariantCulture),
        _ => Key == InputKey.Digit
            ? "key Digit " + Number.ToString(CultureInfo.InvariantCulture)
            : "key " + Key,
    };

    private static string Format(string name, Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"{name} {v.X:0.###} {v.Y:0.###}");
}
