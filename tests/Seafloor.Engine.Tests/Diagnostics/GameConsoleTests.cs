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

    // A long run's log, and many runs': each file stays bounded, a few old ones are kept, the
    // newest lines are in the current log and the oldest are gone.
    [Fact]
    public void The_log_rotates_by_size_keeping_a_few_bounded_old_logs()
    {
        const long max = 4096;
        var log = Path.Combine(_folder, GameConsole.LogFileName);
        for (var run = 0; run < 3; run++)
            using (var console = new GameConsole(new DataFolder(_folder), echoToStderr: false, writeFile: true, header: $"run {run}", maxLogBytes: max))
                for (var i = 0; i < 200; i++) console.Log($"run {run} line {i:D3} " + new string('x', 40));

        var files = Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([GameConsole.LogFileName, GameConsole.LogFileName + ".1", GameConsole.LogFileName + ".2", GameConsole.LogFileName + ".3"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(_folder, f)).Length, 1, max));
        Assert.EndsWith("run 2 line 199 " + new string('x', 40), File.ReadAllLines(log)[^1]);
        // Each old log ends where the next one begins: nothing in between was dropped.
        var last = File.ReadAllLines(log + ".1")[^1];
        var first = File.ReadAllLines(log)[0];
        Assert.Equal(int.Parse(last.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture) + 1, int.Parse(first.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain(files.SelectMany(f => File.ReadAllLines(Path.Combine(_folder, f))), l => l.Contains("run 0 line 000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_planted_at_an_old_log_is_moved_or_dropped_as_the_link_never_written_through()
    {
        var outside = Path.Combine(_folder, "outside");
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        var log = Path.Combine(_folder, GameConsole.LogFileName);
        File.CreateSymbolicLink(log + ".1", victim);
        File.CreateSymbolicLink(log + ".3", victim);

        using (var console = new GameConsole(new DataFolder(_folder), echoToStderr: false, writeFile: true, maxLogBytes: 1024))
            for (var i = 0; i < 100; i++) console.Log($"line {i:D3} " + new string('y', 40));

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.InRange(new FileInfo(log).Length, 1, 1024);
    }
}
