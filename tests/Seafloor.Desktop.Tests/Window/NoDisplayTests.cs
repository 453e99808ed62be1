using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

public class NoDisplayTests
{
    // The window library carries on past a display it cannot open and takes the process down with it.
    [Theory]
    [InlineData(":7391")]
    [InlineData("")]
    public void A_window_run_without_a_display_is_one_line_and_exit_1(string display)
    {
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), display, "--mute");
        var (code, _, err) = game.WaitForExit(TimeSpan.FromMinutes(1));

        Assert.Equal(1, code);
        Assert.Contains("The window could not be opened", err);
    }
}
