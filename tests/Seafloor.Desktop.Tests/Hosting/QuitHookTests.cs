/*
 * Starts the game headless in its own process, waits until its launch is counted, sends a signal
 * and checks for an orderly end. The wait matters: a signal sent sooner could arrive before the
 * game runs.
 */
namespace Seafloor.Desktop.Tests.Hosting;

public sealed class QuitHookTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(GameProcess.SigTerm, false)]
    [InlineData(GameProcess.SigInt, false)]
    [InlineData(GameProcess.SigInt, true)]
    public void A_signal_to_a_running_headless_game_quits_in_order_and_counts_the_launch(int signal, bool ignoringInterrupt)
    {
        using var game = new GameProcess(ignoringInterrupt, Cli.ProgramRun.NewFolder(), null, "--headless", "--seed", "3");
        game.WaitUntilCounted(Patience);
        Assert.Equal(1, game.LaunchCount());

        game.Signal(signal);
        var (code, output, _) = game.WaitForExit(Patience);

        Assert.Equal(0, code);
        Assert.Contains("\"gameSeconds\"", output); // the run ended through its own summary
        // The preferences file is still there, since Dispose deletes the folder later.
        Assert.Equal(2, game.LaunchCount());
    }
}
