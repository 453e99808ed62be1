/*
 * Prefixes messages and sends them through one writer to the current world's console, or to
 * standard error when no world is current.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;

namespace Seafloor.Game;

/// <summary>Console lines with the game's fixed prefixes. Safe from any thread.</summary>
public static class Logger
{
    public static void LogMessage(string? msg) => Write(ConsoleLevel.Info, "LOG: " + msg, null);

    public static void LogError(string? msg) => Write(ConsoleLevel.Error, "ERROR: " + msg, null);

    /// <summary>
    /// The source's text replaces the LOG prefix; a null source leaves ": " in front.
    /// </summary>
    public static void LogMessage(object? src, string? msg) => Write(ConsoleLevel.Info, $"{src}: {msg}", src);

    private static void Write(ConsoleLevel level, string line, object? context)
    {
        // Standard error gets the line escaped, without the context object.
        if (World.Current is { } world) world.Console.Write(level, line, context);
        else System.Console.Error.WriteLine(ConsoleText.Escape(line, keepLineBreaks: true));
    }
}
