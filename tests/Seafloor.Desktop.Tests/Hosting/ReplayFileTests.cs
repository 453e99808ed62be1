/*
 * Runs the program with a named pipe, a link to one, or a planted link where it expects an
 * ordinary file, and checks the exit code, the output and what is left on disk. Each test builds
 * its trap in a fresh folder, makes the run through ProgramRun.Once, then looks at the trap again.
 * Pipes are made and recognised by the mkfifo and test commands, which is why the class is marked
 * as unsupported on Windows.
 */
using System.Diagnostics;
using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>A replay is read from, and a recording written to, a regular file only; anything else is one line and a refusal.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// The limit for WaitAsync, which throws a TimeoutException when it passes.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly string _folder = ProgramRun.NewFolder();

    public ReplayFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException does not fail a test;
        // exceptions of other types still do.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--replay")]
    [InlineData("--record")]
    public async Task A_named_pipe_given_as_the_run_file_is_refused_in_one_line_and_left_alone(string option)
    {
        var pipe = Path.Combine(_folder, "run.replay");
        MakeFifo(pipe);
        // A replay needs only its file, while a recording needs a run to record, so that case asks
        // for the random player and caps it at one second.
        string[] args = option == "--replay"
            ? ["--replay", pipe, "--data-dir", Path.Combine(_folder, "data")]
            : ["--headless", "--monkey", "--seed", "1", "--max-seconds", "1", "--data-dir", Path.Combine(_folder, "data"), "--record", pipe];

        // Off the test's thread: a reader stuck opening the pipe must fail the test, not hang it.
        var (code, output, err) = await Task.Run(() => ProgramRun.Once(args)).WaitAsync(Generous);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains("not a regular file", err);
        Assert.Equal(2, err.TrimEnd().Split('\n').Length); // the problem, then "see --help"
        Assert.True(IsFifo(pipe), "the pipe was replaced");
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link to a pipe")]
    public async Task A_screenshot_onto_a_pipe_is_refused_in_one_line_and_left_alone(string kind)
    {
        var pipe = Path.Combine(_folder, "fifo");
        MakeFifo(pipe);
        var shot = Path.Combine(_folder, "shot.png");
        // Either way the path given to the program leads to a pipe: the pipe itself moved there,
        // or a link that resolves to it.
        if (kind == "pipe") File.Move(pipe, shot);
        else File.CreateSymbolicLink(shot, pipe);

        // Off the test's thread: a window stuck opening the pipe must fail the test, not hang it.
        var (code, output, err) = await Task.Run(() => ProgramRun.Once("--screenshot", shot, "--mute", "--data-dir", Path.Combine(_folder, "data"))).WaitAsync(Generous);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains($"--screenshot {shot} is not a regular file", err.Split('\n')[0]);
        // The -p test follows links, so this one check serves both kinds. An ordinary file put in
        // place of the link would fail it.
        Assert.True(IsFifo(shot), "the pipe was replaced");
    }

    [Fact]
    public void A_recording_never_writes_through_a_link_planted_beside_it()
    {
        var victim = Path.Combine(_folder, "victim");
        File.WriteAllText(victim, "keep me");
        var file = Path.Combine(_folder, "run.replay");
        // If the recorder opened this name and followed the link, its text would land in the
        // victim file and the comparison below would fail.
        File.CreateSymbolicLink(file + ".part", victim);

        var (code, _, err) = ProgramRun.Once("--headless", "--monkey", "--seed", "1", "--max-seconds", "1", "--data-dir", Path.Combine(_folder, "data"), "--record", file);

        Assert.True(code == 0, err);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.StartsWith("seafloor replay 1", File.ReadAllText(file));
    }

    private static void MakeFifo(string path)
    {
        // The path goes in as one argument with no shell between, so spaces in it need no quoting.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The command exits with 0 only for a pipe, so a path that has gone missing also gives false.
    /// </summary>
    private static bool IsFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("test", ["-p", path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
