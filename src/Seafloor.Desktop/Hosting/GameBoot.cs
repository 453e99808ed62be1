using Seafloor.Content;
using Seafloor.Desktop.Audio;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Input;
using Seafloor.Engine.Core;
using Seafloor.Engine.Device;
using Seafloor.Engine.Files;
using Seafloor.Game.Settings;
using Seafloor.Services.Ads;
using Seafloor.Services.Analytics;
using Seafloor.Services.Audio;
using Seafloor.Services.Haptics;
using Seafloor.Services.RemoteConfig;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Hosting;

/// <summary>Makes the world a run plays in, the same for the window and headless.</summary>
public static class GameBoot
{
    public const string ReadOnlyNotice = "progress will not be saved";

    /// <summary>
    /// Headless, or with the bot playing, nobody is there to press close: a show ends by itself
    /// after its countdown. A replay does as the recorded run did.
    /// </summary>
    public static bool AdsCloseThemselves(RunOptions options) => options.AdsCloseThemselves ?? (options.Headless || options.Autoplay);

    private static void AddUpload(World world, AnalyticsStore store, Uri? endpoint, string userAgent)
    {
        var uploader = new AnalyticsUploader(store.Path, store, world.Console, userAgent);
        var settings = world.Services.Get<PlayerSettings>();
        uploader.Sharing = settings.ShareAnalytics;
        settings.Changed += () => uploader.Sharing = settings.ShareAnalytics;
        uploader.SetCommandLineEndpoint(endpoint);
        world.Services.Add(uploader);
        // After the store has written what it still held (it was registered first): a short last try.
        world.Quitting += () => uploader.Drain(new UploadSettings().DrainAtQuit);
    }

    /// <summary>Where a run keeps its files: all in --data-dir when given, else in the user's folders as the system expects them.</summary>
    public static GameFolders FoldersOf(RunOptions options) => options.DataDir is { } one ? GameFolders.InOne(one) : GameFolders.ForUser();

    /// <summary>A replay is a replay whoever played the recording; the random player and the bot say so too.</summary>
    public static RunKind RunKindOf(RunOptions options) =>
        options.Replay is not null ? RunKind.Replay
        : options.Monkey ? RunKind.Monkey
        : options.Autoplay ? RunKind.Autoplay
        : RunKind.Player;

    /// <param name="headlessWorld">Whether start-up waits for the remote fetch itself rather than the clock; a run without a window does.</param>
    /// <param name="writeFilesBehind">The save and the preferences are written off the main thread (the window's frames); headless runs write at once.</param>
    /// <param name="window">A window will open: the log's first line waits for its renderer.</param>
    /// <exception cref="DataFolderInUseException">Another copy of the game runs in the data folder.</exception>
    /// <param name="replayedTuning">The remote tuning answers only from a recording (a replay), never over the network.</param>
    public static World CreateWorld(RunOptions options, bool echoConsole, TextWriter? stderr = null, bool? headlessWorld = null, bool writeFilesBehind = false,
        bool window = false, bool replayedTuning = false)
    {
        var run = new RunDescription(headless: !window);
        // The default folder is checked here, before anything relies on it: a file in its place is
        // one clear line at start, not a game that runs on without its saves and tuning.
        _ = new DataFolder(options.DataDir).Path;
        var world = new World(new WorldOptions
        {
            Folders = FoldersOf(options),
            FileHomes = GameFileHomes.All,
            Seed = options.Seed ?? Environment.TickCount,
            EchoConsoleToStderr = echoConsole,
            LockDataFolder = true,
            WriteFilesBehind = writeFilesBehind,
            Headless = headlessWorld ?? options.Headless,
            AppVersion = GameVersion.Text,
            ErrorOutput = stderr,
            LogHeader = run.Line,
            LogWaitsForHeader = window,
        });
        world.Services.Add(run);
        // A folder that stands in for another, and a single-folder install's files moved: said once, at start.
        foreach (var note in world.Folders.Notes) (stderr ?? Console.Error).WriteLine($"seafloor: {note}");
        if (!world.DataFolder.IsWritable)
        {
            // Said once, at start: a run that cannot be kept is the player's to know before playing it.
            var line = $"The data folder {world.DataFolder} cannot be written: {ReadOnlyNotice}; the game plays on";
            (stderr ?? Console.Error).WriteLine($"seafloor: {line}");
            world.Console.Warn(line);
        }
        world.Services.Add<IHaptics>(new GamepadHaptics());
        // The window hands its sound board to the cues when it opens; headless they are only recorded.
        ISoundCues cues = options.Headless ? new RecordedSoundCues() : new WindowSoundCues(world.Console);
        // The remembered volumes and mute hold from the first sound on, before the game scene takes over.
        cues.SetLevels(SoundSettings.LevelsOf(world.Services.Get<PlayerSettings>()));
        world.Services.Add(cues);
        world.Services.Add<IStoreReview>(new SimulatedStoreReview(world.MainThread, world.Console));
        world.Services.Add<IAdMediation>(new SimulatedAdMediation(world, new AdSimulationSettings
        {
            Mode = options.Ads,
            CloseWhenDone = AdsCloseThemselves(options),
            // The triple-coin claim pays at the press, whatever the advertisement does after.
            RewardPaidOnRequest = true,
            Seed = world.Random.Seed,
        }));
        var userAgent = GameUserAgent.For(GameVersion.Text);
        var remoteConfig = new HttpRemoteConfigService(options.RemoteConfig,
            world.Folders.Cache.FilePath(RemoteConfigCacheFile.FileName), world.MainThread, world.Console, userAgent: userAgent, folder: world.Folders.Cache, replayed: replayedTuning);
        world.Services.Add<IRemoteConfigService>(remoteConfig);
        world.Quitting += remoteConfig.Dispose;
        // With no address there is nothing to reach: the game plays on its cache or its built-in tuning.
        world.Network = options.RemoteConfig is null ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        GameContent.Register(world);
        // The settings page's key capture hears the window's keys as input events, so a replay binds them too.
        var catalog = world.Services.Get<SettingsCatalog>();
        world.Ui.DeviceInput = e => KeyCapture.Offer(catalog, e);
        var store = AnalyticsServices.Register(world, RunKindOf(options));
        // A replay plays someone's recorded run again: its rows are nobody's to send.
        if (options.Replay is null) AddUpload(world, store, options.AnalyticsEndpoint, userAgent);
        world.LoadScene(SceneNames.Startup);
        return world;
    }
}
