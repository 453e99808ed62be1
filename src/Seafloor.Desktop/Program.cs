/*
 * Runs the command line; its result becomes the process exit code.
 */
using Seafloor.Desktop.Cli;

return CommandLine.Run(args);
