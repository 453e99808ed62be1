/*
 * Plants named pipes where the operator tools look for their database and tuning file, then checks
 * that each tool refuses with exit 1 and names the cause.
 */
using System.Runtime.Versioning;
using Seafloor.Desktop.Tests.Reliability;
using Seafloor.Tools.Tests.Cli;

namespace Seafloor.Tools.Tests.Reliability;

/// <summary>Files spoiled from outside where the tools look: one line, a failure exit, and no wait on what never answers.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class HostileInputTests : IDisposable
{
    // A tool that hangs fails here instead of holding the suite.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-tools-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is not there throws DirectoryNotFoundException, which is an IOException,
        // so it is swallowed as well.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task The_operator_tools_refuse_a_pipe_with_one_line_and_exit_1()
    {
        HostileFolder.PlantFifo(Path.Combine(_folder, "analytics.db"));
        var tuning = Path.Combine(_folder, "tuning.json");
        HostileFolder.PlantFifo(tuning);

        // Run on another thread so that WaitAsync can give up on it: opening a pipe that has no
        // writer can block, and a direct call would then hold the test before the time limit
        // counted.
        var report = await Task.Run(() => ToolsRun.Once("report", "--data-dir", _folder)).WaitAsync(Patience);
        var check = await Task.Run(() => ToolsRun.Once("config", "check", tuning)).WaitAsync(Patience);
        var export = await Task.Run(() => ToolsRun.Once("analytics", "export", "--data-dir", _folder)).WaitAsync(Patience);

        Assert.Equal(1, report.Code);
        Assert.Contains("named pipe", Assert.Single(report.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(1, check.Code);
        Assert.Contains("named pipe", check.Out + check.Err);
        Assert.Equal(1, export.Code);
        // Standard output is where the export puts its events, so a refusal must leave it empty.
        Assert.Equal("", export.Out);
        Assert.Contains("named pipe", Assert.Single(export.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
