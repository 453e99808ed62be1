using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Diagnostics;

public sealed class GameConsoleTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-console-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // The game's own lines carry their marker ("ERROR: "); the log adds one only where none is there.
    [Theory]
    [InlineData(ConsoleLevel.Error, "ERROR: the level has no player", "ERROR: the level has no player")]
    [InlineData(ConsoleLevel.Error, "the level has no player", "error: the level has no player")]
    [InlineData(ConsoleLevel.Warning, "warning: slow disk", "warning: slow disk")]
    [InlineData(ConsoleLevel.Warning, "slow disk", "warning: slow disk")]
    [InlineData(ConsoleLevel.Info, "LOG: started", "LOG: started")]
    public void Every_log_line_carries_one_level_marker(ConsoleLevel level, string text, string written)
    {
        using (var console = new GameConsole(new DataFolder(_folder), echoToStderr: false, writeFile: true))
            console.Write(level, text);

        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, GameConsole.LogFileName)));
        Assert.EndsWith(" " + written, line);
        Assert.DoesNotContain("error: ERROR:", line, StringComparison.OrdinalIgnoreCase);
    }

    private string[] LogLines() => File.ReadAllLines(Path.Combine(_folder, GameConsole.LogFileName)).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    // Each run starts its part of the log with what ran; the log is appended to run after run.
    [Fact]
    public void Each_run_begins_its_log_with_its_header()
    {
        foreach (var run in new[] { "run one", "run two" })
            using (var console = new GameConsole(new DataFolder(_folder), echoToStderr: false, writeFile: true, header: run))
                console.Log($"played in {run}");

        Assert.Equal(["run one", "played in run one", "run two", "played in run two"], LogLines());
    }

    // A window's renderer is known only once it is open: the lines before wait for the full header, and
    // a window that never opens still gets its lines written, under the header it started with.
    [Theory]
    [InlineData(true, "with renderer")]
    [InlineData(false, "renderer unknown")]
    public void Lines_before_the_header_is_known_come_after_it(bool windowOpened, string header)
    {
        using (var console = new GameConsole(new DataFolder(_folder), echoToStderr: false, writeFile: true, header: "renderer unknown", holdForHeader: true))
        {
            console.Log("before");
            Assert.False(File.Exists(Path.Combine(_folder, GameConsole.LogFileName)));
            if (windowOpened) console.StartRunLog("with renderer");
            console.Log("after");
        }

        Assert.Equal([header, "before", "after"], LogLines());
    }
}
