/*
 * Exercises the window, picture and logging options through the real command line. Refused values
 * must give exit code 2 and one readable line naming the option; accepted ones are shown by short
 * headless runs that exit with 0. Options that need a window cannot be tried headless, so the last
 * test starts the built program against a display that does not exist and tells from its error how
 * far it got.
 */
using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

public class WindowOptionsTests
{
    /// <summary>
    /// Sizes are judged by side, not only one by one: 600 x 600 has both sides above 480 but none
    /// reaching 640, and the line names --width. 49 and 101 for the render scale fall just outside
    /// what is accepted, and -2147483648 is the one int whose absolute value does not fit an int.
    /// --screenshot-at is refused without --screenshot, even with a good number.
    /// </summary>
    [Theory]
    [InlineData("--width", new[] { "--width", "100" })]
    [InlineData("--width", new[] { "--width", "wide" })]
    [InlineData("--width", new[] { "--width", "479" })]
    [InlineData("--height", new[] { "--height", "479" })]
    [InlineData("--width", new[] { "--width", "600", "--height", "600" })]
    [InlineData("--height", new[] { "--height", "99999" })]
    [InlineData("--height", new[] { "--height", "-720" })]
    [InlineData("--screenshot", new[] { "--screenshot", "shot.jpg" })]
    [InlineData("--screenshot", new[] { "--screenshot", "/no/such/folder/shot.png" })]
    [InlineData("--screenshot", new[] { "--screenshot", " " })]
    [InlineData("--screenshot-at", new[] { "--screenshot", "shot.png", "--screenshot-at", "-0.5" })]
    [InlineData("--screenshot-at", new[] { "--screenshot", "shot.png", "--screenshot-at", "NaN" })]
    [InlineData("--screenshot-at", new[] { "--screenshot", "shot.png", "--screenshot-at", "never" })]
    [InlineData("--screenshot-at", new[] { "--screenshot-at", "5" })]
    [InlineData("--screenshot", new[] { "--headless", "--screenshot", "shot.png" })]
    [InlineData("--first-frame-line", new[] { "--headless", "--first-frame-line" })]
    [InlineData("--quality", new[] { "--quality", "ultra" })]
    [InlineData("--quality", new[] { "--quality", "" })]
    [InlineData("--render-scale", new[] { "--render-scale", "49" })]
    [InlineData("--render-scale", new[] { "--render-scale", "101" })]
    [InlineData("--render-scale", new[] { "--render-scale", "half" })]
    [InlineData("--render-scale", new[] { "--render-scale", "-2147483648" })]
    [InlineData("--frame-cap", new[] { "--frame-cap", "75" })]
    [InlineData("--frame-cap", new[] { "--frame-cap", "-60" })]
    [InlineData("--msaa", new[] { "--msaa", "8x" })]
    [InlineData("--vsync", new[] { "--vsync", "yes" })]
    [InlineData("--frame-log", new[] { "--frame-log", " " })]
    [InlineData("--frame-log", new[] { "--frame-log", "/" })]
    public void Bad_window_options_give_one_line_naming_the_option_and_exit_code_2(string option, string[] args)
    {
        var (code, stdout, stderr) = ProgramRun.Once(args);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        // Only the first line has to name the option; whatever follows it is checked just for
        // stack trace frames, which .NET starts with "   at ".
        var first = stderr.Split('\n')[0];
        Assert.StartsWith("seafloor: ", first);
        Assert.Contains(option, first);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void The_help_names_the_smallest_window_and_the_smallest_is_accepted()
    {
        var (code, stdout, _) = ProgramRun.Once("--help");
        Assert.Equal(0, code);
        Assert.Contains("at least 640 x 480 either way up", stdout);
        // The same limit upright and lying down, then 600 x 1000: a width under 640 is fine there
        // because the height supplies the long side.
        foreach (var (w, h) in new[] { ("640", "480"), ("480", "640"), ("600", "1000") })
        {
            var (ok, _, err) = ProgramRun.Once("--headless", "--max-seconds", "0.5", "--data-dir", ProgramRun.NewFolder(), "--width", w, "--height", h, "--mute");
            // The message carries the size and the program's own error, which a plain comparison
            // of exit codes would not show.
            Assert.True(ok == 0, $"{w}x{h}: {err}");
        }
    }

    [Fact]
    public void Window_options_are_ignored_by_nothing_else_a_headless_run_still_plays()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        var (code, stdout, _) = ProgramRun.Once("--headless", "--max-seconds", "1", "--data-dir", folder, "--width", "800", "--height", "600", "--mute");
        Assert.Equal(0, code);
        // The summary on standard output shows that the run got to its end, beyond having its
        // options accepted.
        Assert.Contains("gameSeconds", stdout);
    }

    // 0 asks for the first frame. Run on a display that does not exist, the program gets as far
    // as opening its window, past the options, and says only that there is no display.
    [Theory]
    [InlineData("0")]
    [InlineData("0.5")]
    public async Task A_screenshot_at_0_or_more_is_accepted(string at)
    {
        var folder = ProgramRun.NewFolder();
        Directory.CreateDirectory(folder);
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "seafloor.dll"), "--screenshot", Path.Combine(folder, "shot.png"), "--screenshot-at", at, "--mute", "--data-dir", folder })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = ":59999";
        // With this left set, the window could open on a Wayland desktop and the expected failure
        // would not come.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are drained from the start: a child that fills a pipe nobody reads blocks
        // on writing and would not exit.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        var said = await stderr;
        // 2 is the exit code for a refused option, so any other code together with a word about
        // the display means parsing was passed.
        Assert.NotEqual(2, process.ExitCode);
        Assert.DoesNotContain("--screenshot-at", said);
        Assert.Contains("display", said);
    }
}
