using System.Text.Json;
using Seafloor.Desktop.Cli;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Flow;

namespace Seafloor.Desktop.Hosting;

/// <summary>The game's frame loop without a window; prints a one-line JSON summary at the end.</summary>
public static class HeadlessRunner
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var signals = new QuitSignals();
        using var world = GameBoot.CreateWorld(options, echoConsole: false);
        var host = new HeadlessHost(world);
        var bot = options.Autoplay ? new AutoplayBot() : null;
        if (bot is not null) host.BeforeFrame = bot.Step;
        var limits = new RunLimits(options, signals);
        while (!limits.ShouldStop(world)) host.RunFrame();
        world.Quit();
        stdout.WriteLine(JsonSerializer.Serialize(new
        {
            levelsCompleted = bot?.LevelsCompleted ?? 0,
            levelsLeft = LevelManager.Instance?.LevelsLeft ?? 0,
            coins = GameManager.Instance?.coins ?? 0,
            levelIndex = LevelManager.Instance?.currentLevelNumber ?? 0,
            gameSeconds = Math.Round(world.Time.Now, 3),
        }));
        return limits.ExitCode(stderr);
    }
}
