/*
 * Runs the headless program on data folders that hold a pipe, refuse writes, are locked or have no
 * room left, and checks the exit code, the output and what remains in the folder. Each test
 * prepares the folder first and starts the program through Headless, which limits the wait. Where
 * setting up returns an action that undoes it, the test calls that action in a finally block,
 * which runs before the ProgramRun declared above it is disposed.
 */
using System.Runtime.Versioning;
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Engine.Files;

namespace Seafloor.Desktop.Tests.Reliability;

/// <summary>A data folder spoiled from outside: the game says what it cannot do in one line, and plays on.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class HostileFolderTests
{
    // A run that hangs fails here instead of holding the suite.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The run blocks its thread, so it goes to the pool, where the wait can be given up with a
    /// TimeoutException after 90 seconds. Giving up does not stop the run itself.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> Headless(ProgramRun program, params string[] args) =>
        await Task.Run(() => program.Headless(args)).WaitAsync(Patience);

    /// <summary>
    /// Reads the log only if it is a regular file: opening a pipe that nobody writes to would block
    /// the test. With a pipe in its place or no log at all, the result is empty.
    /// </summary>
    private static string[] Log(ProgramRun program)
    {
        var path = Path.Combine(program.DataDir, "seafloor.log");
        return SafeFile.IsRegular(path) ? File.ReadAllLines(path) : [];
    }

    [Theory]
    [InlineData("PlayerData.save")]
    [InlineData("preferences.json")]
    [InlineData("RemoteConfigCache.json")]
    [InlineData("seafloor.log")]
    public async Task A_pipe_in_a_file_place_is_left_alone_with_a_line_and_the_run_plays_on(string name)
    {
        using var program = new ProgramRun();
        var pipe = Path.Combine(program.DataDir, name);
        HostileFolder.PlantFifo(pipe);

        var (code, stdout, stderr) = await Headless(program, "--autoplay", "--seed", "3", "--max-seconds", "30");

        Assert.True(code == 0, stderr);
        Assert.Contains("\"gameSeconds\"", stdout);
        Assert.True(HostileFolder.IsFifo(pipe), $"{name} is no longer the pipe that was there");
        // Both places are searched, because when the log itself is the pipe the message can only
        // be on standard error. Taken together they must hold it once.
        var said = Log(program).Concat(stderr.Split('\n')).Where(l => l.Contains($"{name} is a named pipe", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
    }

    [Fact]
    public async Task A_read_only_folder_is_said_once_at_start_and_the_run_plays_on()
    {
        using var program = new ProgramRun();
        Directory.CreateDirectory(program.DataDir);
        var undo = HostileFolder.MakeReadOnly(program.DataDir);
        try
        {
            var (code, stdout, stderr) = await Headless(program, "--autoplay", "--levels", "2", "--seed", "1", "--max-seconds", "900");

            Assert.True(code == 0, stderr);
            Assert.Contains("\"levelsCompleted\":2", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot be written: progress will not be saved", line);
            // Checked before the folder is made writable again, so it shows what the run itself
            // left behind: nothing.
            Assert.Empty(Directory.EnumerateFileSystemEntries(program.DataDir));
        }
        finally
        {
            undo();
        }
    }

    [Fact]
    public async Task A_second_copy_on_a_folder_in_use_says_so_in_one_line_and_exits_2()
    {
        using var program = new ProgramRun();
        var folder = new DataFolder(program.DataDir);
        (int Code, string Out, string Err) second;
        // The test holds the lock itself and so plays the first copy. It is released at the end of
        // this block, before the next run, which must then succeed.
        using (folder.TakeLock())
        {
            second = await Headless(program, "--max-seconds", "5");
        }
        var afterwards = await Headless(program, "--max-seconds", "5");

        Assert.Equal(2, second.Code);
        Assert.Empty(second.Out);
        Assert.Contains("is in use by another copy of the game", Assert.Single(second.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.True(afterwards.Code == 0, afterwards.Err);
    }

    [Fact]
    public async Task A_full_disk_is_one_warning_and_the_exit_code_says_how_the_run_went()
    {
        using var program = new ProgramRun();
        // The small file system still has room at this point; it is used up only by the Fill call
        // further down.
        var unmount = HostileFolder.MountFull(program.DataDir);
        try
        {
            var (code, _, stderr) = await Headless(program, "--autoplay", "--levels", "1", "--seed", "1", "--max-seconds", "600");
            Assert.True(code == 0, stderr);
            // The save from a run that had room is kept as the yardstick for the run on the full
            // disk.
            var saved = File.ReadAllBytes(Path.Combine(program.DataDir, "PlayerData.save"));

            HostileFolder.Fill(program.DataDir);
            (code, var stdout, stderr) = await Headless(program, "--autoplay", "--levels", "2", "--seed", "1", "--max-seconds", "600");

            Assert.True(code == 0, stderr);
            Assert.Contains("\"levelsCompleted\":2", stdout);
            // Save, preferences, analytics and log all fail for want of room: the player reads it once.
            var complaints = Log(program).Concat(stderr.Split('\n'))
                .Where(l => l.Contains("error:", StringComparison.Ordinal) || l.Contains("warning:", StringComparison.Ordinal)).ToList();
            // Log and standard error are counted together, so the same complaint made in both
            // places would fail here.
            Assert.Contains("full", Assert.Single(complaints));
            // The save that was there is still whole; nothing half-written is left behind.
            Assert.Equal(saved, File.ReadAllBytes(Path.Combine(program.DataDir, "PlayerData.save")));
            Assert.DoesNotContain(Directory.EnumerateFiles(program.DataDir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }
        finally
        {
            unmount();
        }
    }
}
