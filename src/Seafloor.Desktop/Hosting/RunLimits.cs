using Seafloor.Desktop.Cli;
using Seafloor.Engine.Core;
using Seafloor.Game.Levels;

namespace Seafloor.Desktop.Hosting;

/// <summary>When a run stops: an orderly quit, a signal, its game-time limit or its level count.</summary>
public sealed class RunLimits(RunOptions options, QuitSignals signals)
{
    private readonly double _seconds = options.MaxSeconds ?? double.PositiveInfinity;

    /// <summary>True once the levels asked for with --levels have been left (always true without it).</summary>
    public static bool LevelsReached(RunOptions options) =>
        options.Levels is not { } levels || LevelManager.Instance is { } sequence && sequence.LevelsLeft >= levels;

    // Frame time, not game time: a screen that holds the game (a rating prompt nobody answers
    // in a run without a player) stops game time, and the run must still end.
    public bool ShouldStop(World world) =>
        world.QuitRequested
        || signals.Requested
        || world.Time.UnscaledNow + 1e-9 >= _seconds
        || options.Levels is not null && LevelsReached(options);

    /// <summary>The exit code of a run that stopped: 1 when --levels was asked for and not reached in time.</summary>
    public int ExitCode(TextWriter stderr)
    {
        if (LevelsReached(options) || signals.Requested) return 0;
        stderr.WriteLine($"seafloor: {options.Levels} levels were not reached within {options.MaxSeconds} seconds of game time");
        return 1;
    }
}
