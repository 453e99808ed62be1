/*
 * Sets up a world for the ads tests and steps it by hand, so that time passes only when a test
 * runs frames. The constructor registers the services first and adds the facade last, but runs no
 * frame. A test can therefore still change the facade's identifiers or provider list before
 * initialisation starts. Disposing the scene disposes its world.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Ads;
using Seafloor.Services.Ads;
using Seafloor.Services.Tests.Ads;

namespace Seafloor.Game.Tests.Ads;

/// <summary>A headless world with the simulated mediation registered and one ads facade in it.</summary>
internal sealed class AdsScene : IDisposable
{
    public const float Frame = QuickAds.Frame;

    public static readonly AdSimulationSettings QuickSettings = QuickAds.Settings;

    public AdsScene(AdSimulationSettings? settings = null, RuntimePlatform platform = RuntimePlatform.Desktop, bool withMediation = true)
    {
        // A new folder name for each scene keeps the data of one test away from another.
        World = new World(new WorldOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-ads-tests", Guid.NewGuid().ToString("N")),
            WriteLogFile = false,
            Seed = 1,
        });
        World.Services.Add(new AdsPlatform(platform));
        Host = new FrameLoop(World, Frame);
        // Built even when withMediation is false, so the property is always set; only the
        // registration that lets the game find it is left out.
        Mediation = new SimulatedAdMediation(World, settings ?? QuickSettings);
        if (withMediation) World.Services.Add<IAdMediation>(Mediation);
        Facade = AddFacade();
    }

    public World World { get; }
    public FrameLoop Host { get; }
    public SimulatedAdMediation Mediation { get; }
    public AdsManager Facade { get; }

    public AdsManager AddFacade(string androidGameId = "android-42", string iosGameId = "ios-42")
    {
        var obj = new SceneObject("AdsManager");
        var facade = obj.AddComponent<AdsManager>();
        facade.andriodgameId = androidGameId;
        facade.iosgameId = iosGameId;
        // The identifiers are set before the object enters the world, so they are in place when
        // the first frame initialises the ads.
        World.Add(obj);
        return facade;
    }

    /// <summary>Runs until both advertisements have loaded, then forgets the start-up lines.</summary>
    public void RunUntilReady()
    {
        // This is a fixed wait, not a poll; the assertion stops a test here when loading takes
        // longer. Clearing the console afterwards lets GameLines start with the lines of the test
        // itself.
        RunSeconds(1.5);
        Assert.True(Facade.RewardAdAvailAble(), "the ads never became ready");
        World.Console.Clear();
    }

    /// <summary>
    /// Rounds to the nearest whole number of frames, so a time below half a frame runs none.
    /// </summary>
    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Round(seconds / Frame));

    /// <summary>The game's prefixed console lines; an impression line is cut after its first line (the JSON opening).</summary>
    public List<string> GameLines() => World.Console.Lines()
        .Where(l => l.StartsWith("LOG: ", StringComparison.Ordinal) || l.StartsWith("ERROR: ", StringComparison.Ordinal))
        .Select(l => l.Split('\n')[0])
        .ToList();

    /// <summary>
    /// Sees only entries still in the console, so exceptions logged before a Clear, as in
    /// RunUntilReady, do not count.
    /// </summary>
    public bool AnyException() => World.Console.Entries.Any(e => e.Level == ConsoleLevel.Exception);

    public void Dispose() => World.Dispose();
}
