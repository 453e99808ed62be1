/*
 * Selects the marker GameConsole.Format puts before a line; Info gets none.
 */
namespace Seafloor.Engine.Platform;

public enum ConsoleLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
