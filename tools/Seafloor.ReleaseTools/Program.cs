/*
 * Runs the command line and exits with the code it returns.
 */
using Seafloor.ReleaseTools.Cli;

return ReleaseToolsCommandLine.Run(args);
