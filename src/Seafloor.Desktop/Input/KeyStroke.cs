using Raylib_cs;

namespace Seafloor.Desktop.Input;

/// <summary>A key that went down, with whether a Shift and an Alt were held at that moment.</summary>
public readonly record struct KeyStroke(KeyboardKey Key, bool Shift, bool Alt);
