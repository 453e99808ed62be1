/*
 * Checks that the iOS post-build command copes with an Info.plist entry that is not an ordinary
 * file in the output folder. Each test first shapes the entry, as a named pipe or as a symbolic
 * link into a second temporary folder, then runs the command under a time limit. Afterwards it
 * checks the exit code and that the entry is still the same kind of thing.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Seafloor.BuildTools.Cli;

namespace Seafloor.BuildTools.Tests.Cli;

/// <summary>The iOS step on an Info.plist that is a pipe, a link or a private file.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class HostilePlistFileTests : IDisposable
{
    private readonly string _output = Directory.CreateTempSubdirectory("seafloor-build-").FullName;
    private readonly string _elsewhere = Directory.CreateTempSubdirectory("seafloor-build-target-").FullName;
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public void Dispose()
    {
        Directory.Delete(_output, recursive: true);
        Directory.Delete(_elsewhere, recursive: true);
    }

    private string PlistPath => Path.Combine(_output, "Info.plist");

    /// <summary>
    /// Opening a pipe that has no writer can block forever. Running on a pool thread with a 30
    /// second wait turns such a hang into a TimeoutException and a failed test.
    /// </summary>
    private Task<int> Run() =>
        Task.Run(() => BuildToolsCommandLine.Run(["post-build", "--target", "ios", "--output", _output], _stdout, _stderr)).WaitAsync(TimeSpan.FromSeconds(30));

    [Fact]
    public async Task A_pipe_at_the_plist_is_one_line_and_exit_1()
    {
        using (var mkfifo = Process.Start("mkfifo", PlistPath)) await mkfifo.WaitForExitAsync();

        Assert.Equal(BuildToolsCommandLine.Failure, await Run());

        Assert.Contains("named pipe", Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The command "test -p" exits with 0 only for a named pipe, so this shows the pipe was not
        // replaced by a regular file.
        using var test = Process.Start("test", ["-p", PlistPath]);
        await test.WaitForExitAsync();
        Assert.Equal(0, test.ExitCode);
    }

    [Fact]
    public async Task A_linked_private_plist_stays_linked_and_private()
    {
        var target = Path.Combine(_elsewhere, "Info.plist");
        File.WriteAllText(target, PlistText.Plain);
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(PlistPath, target);

        Assert.Equal(0, await Run());

        // Saving by moving a new file over the path would replace the link, and LinkTarget would
        // then be null.
        Assert.Equal(target, new FileInfo(PlistPath).LinkTarget);
        Assert.Equal(TrackingUsageStep.Description, PropertyList.Load(target).Root.GetString(TrackingUsageStep.Key));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
    }
}
