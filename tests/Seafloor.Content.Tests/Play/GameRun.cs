using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Bots;
using Seafloor.Game.Levels;
using Seafloor.Services.Ads;
using Seafloor.Services.Analytics;
using Seafloor.Services.Haptics;
using Seafloor.Services.StoreReview;

namespace Seafloor.Content.Tests.Play;

/// <summary>
/// The whole game on a headless host with the run's real services (simulated ads that close by
/// themselves, the review flow, haptics, analytics into its store) and no remote tuning, so the
/// built-in tuning plays. The bot drives it through the joystick and the buttons.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const float Frame = 0.05f;

    /// <param name="guideSeen">A player who has been through the first-run guide before: it does not show.</param>
    public GameRun(int seed = 5, string? folder = null, bool guideSeen = false)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "seafloor-run-" + Guid.NewGuid().ToString("N"));
        if (guideSeen)
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(Folder, "preferences.json"), "{\"" + Seafloor.Game.Settings.PlayerSettings.GuideSeenKey + "\": 1}");
        }
        World = new World(new WorldOptions { DataFolder = Folder, Seed = seed, WriteLogFile = false });
        World.Services.Add<IHaptics>(new GamepadHaptics());
        World.Services.Add<IStoreReview>(new SimulatedStoreReview(World.MainThread, World.Console));
        World.Services.Add<IAdMediation>(new SimulatedAdMediation(World, new AdSimulationSettings { CloseWhenDone = true, Seed = seed }));
        Store = AnalyticsServices.Register(World);
        GameContent.Register(World);
        World.LoadScene(SceneNames.Startup);
        Host = new FrameLoop(World, Frame);
        Host.BeforeFrame = w => { if (Autoplay) Bot.Step(w); };
    }

    public string Folder { get; }
    public World World { get; }
    public FrameLoop Host { get; }
    public AnalyticsStore Store { get; }
    public AutoplayBot Bot { get; } = new();
    public bool Autoplay { get; set; } = true;

    public bool InGame => LevelManager.Instance is { IsAlive: true } && Level.Instance is { IsAlive: true };

    public List<string> Problems() => World.Console.Entries
        .Where(e => e.Level is ConsoleLevel.Error or ConsoleLevel.Exception)
        .Select(e => e.Text)
        .ToList();

    public void Dispose()
    {
        World.Quit();
        World.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
