/*
 * Follows a crash from the exception to the next start: the report file, the line that points to
 * it, and the single reminder afterwards. Some tests boot a world in process and attach
 * CrashReports to it with a writer that captures what is said; constructing it is enough to bring
 * up the last crash. Another starts the real program with a hook that throws on a thread, to check
 * the exit code and the whole error output. The state carried between starts is in the data
 * folder, so each test takes a new one.
 */
using System.Diagnostics;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Desktop.Hosting;

namespace Seafloor.Desktop.Tests.Hosting;

public sealed class CrashReportsTests
{
    /// <summary>
    /// Throws if the folder does not exist, so it is called only after a game has run there.
    /// </summary>
    private static string[] Reports(string folder) => Directory.GetFiles(folder, "crash-*.txt");

    private static Engine.Core.World Boot(string folder) =>
        GameBoot.CreateWorld(new RunOptions { Headless = true, DataDir = folder, Seed = 1 }, echoConsole: false);

    private static IEnumerable<string> Warnings(Engine.Core.World world) =>
        world.Console.Entries.Where(e => e.Level == Engine.Diagnostics.ConsoleLevel.Warning).Select(e => e.Text);

    [Fact]
    public void A_crash_leaves_a_report_that_the_next_start_mentions_once()
    {
        var folder = ProgramRun.NewFolder();
        var said = new StringWriter();
        using (var world = Boot(folder))
        {
            // Writes 50 lines more than a report keeps, numbered 0 to LogLines + 49, so the first
            // must be missing and the last present.
            for (var i = 0; i < CrashReports.LogLines + 50; i++) world.Console.Log($"line {i}");
            using var crashes = new CrashReports(world, said);
            try
            {
                // Really thrown, not just constructed: an exception has no stack trace until then,
                // and the report is checked for a frame from this namespace.
                throw new InvalidOperationException("the reef gave way");
            }
            catch (InvalidOperationException e)
            {
                crashes.Report(e);
            }
        }

        var report = Assert.Single(Reports(folder));
        Assert.Contains($"a report is in {report}", said.ToString());
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "version: " + GameVersion.Text, "system: ", "runtime: ", "renderer: " + RunDescription.Headless, "the reef gave way", "at Seafloor.Desktop.Tests" })
            Assert.Contains(part, text);
        // The log's last lines, not the whole run.
        Assert.Contains($"line {CrashReports.LogLines + 49}", text);
        Assert.DoesNotContain("line 0\n", text.ReplaceLineEndings("\n"));

        var next = new StringWriter();
        // The reminder goes both to the world's console and to the writer, and it comes from the
        // constructor, as the block has no other work.
        using (var world = Boot(folder))
        using (new CrashReports(world, next))
            Assert.Contains(Warnings(world), l => l.Contains("The last run ended unexpectedly") && l.Contains(report));
        Assert.Contains($"The last run ended unexpectedly; its report is in {report}", next.ToString());

        // A third start on the same folder stays silent: the second one used up the reminder,
        // though the report itself was not deleted here.
        var after = new StringWriter();
        using (var world = Boot(folder))
        using (new CrashReports(world, after))
            Assert.Equal("", after.ToString());
    }

    // The whole way, in the game's own process: a thread that throws (loaded by the runtime before
    // the game starts), the report, the one line in place of the runtime's dump, the exit code.
    [Fact]
    public async Task An_exception_nothing_catches_on_a_thread_of_the_game_ends_the_run_with_a_report()
    {
        var folder = ProgramRun.NewFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Path.GetTempPath() };
        // With so long a time limit, the run is not expected to end by itself before the hook's
        // exception ends it.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "seafloor.dll"), "--headless", "--autoplay", "--max-seconds", "1000000", "--data-dir", folder })
            start.ArgumentList.Add(a);
        // The runtime loads the assemblies named in this variable before Main runs, so the game
        // needs no test code of its own.
        start.Environment["DOTNET_STARTUP_HOOKS"] = CrashHook();
        using var game = Process.Start(start)!;
        var reading = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // Killing a run that hangs closes its pipes, which lets the pending read of the error
        // stream finish.
        if (!game.WaitForExit(TimeSpan.FromSeconds(90))) game.Kill();
        var err = await reading;

        Assert.True(game.ExitCode == CrashReports.ExitCode, $"exit {game.ExitCode}: {err}");
        var report = Assert.Single(Reports(folder));
        // Compares the entire error output, so a stack dump from the runtime next to the line
        // would fail here.
        Assert.Equal($"seafloor: the game stopped on an error it did not expect; a report is in {report}", err.Trim());
        var text = File.ReadAllText(report);
        Assert.Contains("thread: crash test", text);
        Assert.Contains("thrown by the crash test's thread", text);
    }

    // Built beside this assembly: same layout, its own project name in place of ours.
    private static string CrashHook()
    {
        // The base directory ends with a separator, which would leave an empty last part. Swapping
        // one part turns a path like bin/Seafloor.Desktop.Tests/debug into
        // bin/Seafloor.CrashHook/debug; the last match is taken in case a parent folder has the
        // same name.
        var parts = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar).Split(Path.DirectorySeparatorChar);
        var ours = Array.LastIndexOf(parts, "Seafloor.Desktop.Tests");
        Assert.True(ours >= 0, $"cannot place the crash hook relative to {AppContext.BaseDirectory}");
        parts[ours] = "Seafloor.CrashHook";
        var path = Path.Combine(string.Join(Path.DirectorySeparatorChar, parts), "Seafloor.CrashHook.dll");
        Assert.True(File.Exists(path), $"the crash hook is not built at {path}");
        return path;
    }

    // The note of the last crash is a file in the data folder like any other: whatever it holds, only a report's own name is repeated.
    [Theory]
    [InlineData("../../../etc/passwd")]
    [InlineData("crash-20270102-033546.txt\u001b]0;owned\u0007")]
    [InlineData("")]
    public void A_note_that_names_no_report_is_not_repeated(string note)
    {
        var folder = ProgramRun.NewFolder();
        Directory.CreateDirectory(folder);
        // Written before any start, as if left by an earlier run. One case begins with a
        // well-formed report name and goes on with control characters, so matching only the
        // beginning would not do.
        File.WriteAllText(Path.Combine(folder, "crash-unread"), note);
        var said = new StringWriter();

        using (var world = Boot(folder))
        using (new CrashReports(world, said))
        {
        }

        Assert.Equal("", said.ToString());
        // The note goes even when its content is refused, so later starts do not meet it again.
        Assert.False(File.Exists(Path.Combine(folder, "crash-unread")));
    }
}
