/*
 * Drives simulated review and advertisement services through one game window and saves a picture
 * at each stage. Run registers both services before the showcase loads, then brings up one screen
 * at a time and closes the first two before the next is shown. Nothing advances unless
 * window.Frame is called, so Show and Shot both work by running frames.
 */
using Seafloor.Bench.Showcase;
using Seafloor.Content.Art;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Core;
using Seafloor.Services.Ads;
using Seafloor.Services.StoreReview;

namespace Seafloor.Bench.Window;

/// <summary>
/// Pictures of the service screens over the showcase, to look at: the review sheet with three
/// stars picked, an interstitial and a rewarded advertisement mid-countdown.
/// `overlays DIR` writes review.png, interstitial.png and rewarded.png there.
/// </summary>
public static class OverlayShots
{
    public static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : ".";
        Directory.CreateDirectory(folder);
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-bench-overlays"), Seed = 1, WriteLogFile = false });
        var store = new SimulatedStoreReview(world.MainThread, world.Console) { RequestDelay = TimeSpan.Zero };
        var ads = new SimulatedAdMediation(world, new AdSimulationSettings { CloseWhenDone = false, InitializationSeconds = 0, LoadSeconds = 0 });
        world.Services.Add<IStoreReview>(store);
        world.Services.Add<IAdMediation>(ads);
        GameArt.Register(world);
        ShowcaseScene.Load(world);
        using var window = new GameWindow(world, new WindowSettings(1280, 720, false), new Seafloor.Engine.Graphics.GraphicsSettings { Vsync = false }, mute: true, offscreenSafe: true);
        for (var i = 0; i < 30; i++) window.Frame();

        var client = store.CreateClient();
        var request = client.RequestReviewFlow();
        // Two waits in a row: up to ten seconds for the answer to be posted, then up to three
        // frames for the request to become done. A request still without a result stops the run
        // below.
        store.WaitUntilPosted(TimeSpan.FromSeconds(10));
        for (var i = 0; i < 3 && !request.IsDone; i++) window.Frame();
        client.LaunchReviewFlow(request.Result ?? throw new InvalidOperationException("the review request failed"));
        store.Sheet.Choose(3);
        Shot(window, Path.Combine(folder, "review.png"));
        store.Sheet.Close();

        ads.Initialize(new AdInitializationOptions().SetGameId("bench"));
        Show(window, ads, ads.CreateInterstitialAd("bench-interstitial"), 1.2);
        Shot(window, Path.Combine(folder, "interstitial.png"));
        // With no new ad, this only runs the interstitial on from 1.2 to 3 seconds before it is
        // closed.
        Show(window, ads, null, 3);
        ads.Screen.Close();
        Show(window, ads, ads.CreateRewardedAd("bench-rewarded"), 3.5);
        Shot(window, Path.Combine(folder, "rewarded.png"));
        return 0;
    }

    /// <summary>Shows <paramref name="ad"/> (or keeps the one on screen) until it has been up for <paramref name="seconds"/>.</summary>
    private static void Show(GameWindow window, SimulatedAdMediation ads, IMediationAd? ad, double seconds)
    {
        if (ad is not null)
        {
            window.Frame();
            ad.Load();
            // The wait ends after 600 frames at the latest, and Show is called whatever the state
            // is then.
            for (var i = 0; i < 600 && ad.State != AdState.Loaded; i++) window.Frame();
            ad.Show();
            window.Frame();
        }
        while (ads.Screen.IsShowing && ads.Screen.Elapsed < seconds) window.Frame();
    }

    private static void Shot(GameWindow window, string path)
    {
        // The screenshot is taken by a callback within a frame, and the path is printed only once
        // that frame has returned.
        window.Frame(() => window.SaveScreenshot(path));
        Console.WriteLine(path);
    }
}
