/*
 * Selects the marker GameConsole.Format puts before a line's text; Info lines get none.
 */
namespace Seafloor.Engine.Diagnostics;

public enum ConsoleLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
