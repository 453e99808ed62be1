using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>However a window run ends in order, its quit hooks run: the launch count moves on.</summary>
public sealed class WindowQuitTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public static TheoryData<string> Ways => new() { "close button", "Esc then Quit", "SIGTERM", "SIGINT" };

    [XvfbTheory]
    [MemberData(nameof(Ways))]
    public void Ending_a_window_run_counts_the_launch(string way)
    {
        using var screen = new VirtualScreen();
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3");
        var window = screen.GameWindow();
        screen.Xdotool("windowfocus", "--sync", window.ToString());
        game.WaitUntilCounted(Patience);
        Assert.Equal(1, game.LaunchCount());

        switch (way)
        {
            case "close button":
                CloseButton.Press(screen.Display, window);
                break;
            case "Esc then Quit":
                // The pointer rests away from the menu; each key is held long enough for one frame to see it.
                // Quit asks first, with focus on Cancel: Up moves to Quit.
                screen.Xdotool("mousemove", "2", "2");
                foreach (var key in new[] { "Escape", "Tab", "Tab", "Return", "Up", "Return" })
                    screen.Xdotool("keydown", key, "sleep", "0.15", "keyup", key, "sleep", "0.15");
                break;
            case "SIGTERM":
                game.Signal(GameProcess.SigTerm);
                break;
            default:
                game.Signal(GameProcess.SigInt);
                break;
        }
        var (code, _, err) = game.WaitForExit(Patience);

        Assert.True(code == 0, err);
        Assert.Equal(2, game.LaunchCount());
    }

    [XvfbFact]
    public void SIGTERM_ends_a_run_whose_display_stopped_answering()
    {
        const int stop = 19, resume = 18;
        using var screen = new VirtualScreen();
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3");
        screen.Xdotool("windowfocus", "--sync", screen.GameWindow().ToString());
        game.WaitUntilCounted(Patience);
        // The display server hangs: the next frame's picture never gets through, and the main thread waits on it.
        Assert.Equal(0, GameProcess.Kill(screen.ServerId, stop));
        try
        {
            Thread.Sleep(1500);
            game.Signal(GameProcess.SigTerm);

            var (code, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));

            Assert.Equal(143, code);
            Assert.Contains("did not stop within 5 s of SIGTERM", err);
        }
        finally
        {
            _ = GameProcess.Kill(screen.ServerId, resume);
        }
    }

    [XvfbFact]
    public void A_window_run_ended_by_its_time_limit_counts_the_launch()
    {
        using var screen = new VirtualScreen();
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3", "--max-seconds", "4");
        screen.Xdotool("windowfocus", "--sync", screen.GameWindow().ToString());

        var (code, _, err) = game.WaitForExit(Patience);

        Assert.True(code == 0, err);
        Assert.Equal(2, game.LaunchCount());
    }
}
