using Raylib_cs;

namespace Seafloor.Desktop.Input;

/// <summary>A key going down or up as the X server sent it, in the order it did.</summary>
public readonly record struct RawKey(KeyboardKey Key, bool Down);
