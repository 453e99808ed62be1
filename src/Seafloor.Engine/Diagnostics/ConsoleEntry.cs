namespace Seafloor.Engine.Diagnostics;

/// <summary>One console line with its level and, optionally, the object it is about.</summary>
public sealed record ConsoleEntry(ConsoleLevel Level, string Text, object? Context);
