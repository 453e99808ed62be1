/*
 * Passes the arguments on and returns the result as the process exit code.
 */
using Seafloor.BuildTools.Cli;

return BuildToolsCommandLine.Run(args);
