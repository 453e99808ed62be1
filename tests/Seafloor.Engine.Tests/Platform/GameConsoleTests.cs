/*
 * Checks that a line written through GameConsole reaches the log file with a single level marker,
 * whether or not the text already begins with one.
 */
using Seafloor.Engine.Platform;

namespace Seafloor.Engine.Tests.Platform;

public sealed class GameConsoleTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-console-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passing test into a failure.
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
        // The console is disposed before the file is read back, so the log is closed by then.
        using (var console = new GameConsole(new DataFolder(_folder), echoToStderr: false, writeFile: true))
            console.Write(level, text);

        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, GameConsole.LogFileName)));
        Assert.EndsWith(" " + written, line);
        // The check above would accept "error: ERROR: ..." as well, since it looks only at the end
        // of the line; this one catches the doubled marker.
        Assert.DoesNotContain("error: ERROR:", line, StringComparison.OrdinalIgnoreCase);
    }
}
