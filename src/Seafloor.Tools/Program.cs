/*
 * Passes the command-line arguments to ToolsCommandLine.Run, whose result becomes the process exit
 * code.
 */
using Seafloor.Tools.Cli;

return ToolsCommandLine.Run(args);
