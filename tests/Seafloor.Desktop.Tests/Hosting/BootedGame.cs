using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Bots;
using Seafloor.Game.Levels;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// The world the program boots (every real service, the options as the command line gives them)
/// on a headless host the test drives frame by frame, with the bot at the controls.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public const float Frame = 0.05f;

    /// <param name="windowStartUp">Start up as the window does, on the clock alone, without waiting for the remote fetch.</param>
    public BootedGame(RunOptions options, string? folder = null, bool windowStartUp = false)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "seafloor-tests", "boot-" + Guid.NewGuid().ToString("N"));
        World = GameBoot.CreateWorld(options with { Headless = true, DataDir = Folder, Seed = options.Seed ?? 7 }, echoConsole: false,
            headlessWorld: !windowStartUp);
        Host = new FrameLoop(World, Frame);
        Host.BeforeFrame = w =>
        {
            if (Autoplay) Bot.Step(w);
            EachFrame?.Invoke();
        };
    }

    public string Folder { get; }
    public World World { get; }
    public FrameLoop Host { get; }
    public AutoplayBot Bot { get; } = new();
    public bool Autoplay { get; set; } = true;

    /// <summary>Runs before every frame, after the bot: checks that must hold all along go here.</summary>
    public Action? EachFrame { get; set; }

    public bool InGame => LevelManager.Instance is { IsAlive: true } && Level.Instance is { IsAlive: true };

    /// <summary>The game scene, without ads or the bot at the controls, built in a window of this size.</summary>
    public static BootedGame InGameAt(int width, int height)
    {
        var game = new BootedGame(new RunOptions { Ads = Services.Ads.AdsMode.Off }) { Autoplay = false };
        try
        {
            game.World.Screen.Resize(width, height);
            for (var i = 0; i < 200 && !game.InGame; i++) game.Host.RunFrame();
            Assert.True(game.InGame, "the game scene was not built");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public IEnumerable<string> Lines(params ConsoleLevel[] levels) =>
        World.Console.Entries.Where(e => levels.Contains(e.Level)).Select(e => e.Text);

    /// <summary>Exception entries, and failures the analytics helpers caught and wrote as "Exception: ...".</summary>
    public List<string> Exceptions() =>
        World.Console.Entries
            .Where(e => e.Level == ConsoleLevel.Exception || e.Text.Contains("Exception: ", StringComparison.Ordinal))
            .Select(e => e.Text.Split('\n')[0])
            .ToList();

    public void Dispose()
    {
        World.Quit();
        World.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
