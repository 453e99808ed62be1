using System.Runtime.CompilerServices;
using Seafloor.Content;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// Plays the opening once, unseen, before the window's world is made: a scratch world in a
/// scratch folder runs the start-up scene into the first level, claims its end and is thrown away. The first
/// time the runtime goes through building the game scene and a level costs it several times
/// what it costs later (compiling, loading types); paid here, the player's first level comes
/// in at the pace of every later one. Nothing of it is kept: the real world's creation resets
/// every singleton, and the scratch folder is deleted.
/// </summary>
public static class Rehearsal
{
    /// <returns>Whether the rehearsal got as far as claiming the level's end.</returns>
    public static bool Run()
    {
        // The native download compiles nothing at run time: it has nothing to rehearse, and the
        // player would only wait for it.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return false;
        var claimed = false;
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-rehearsal-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataFolder = folder, Seed = 1, WriteLogFile = false });
            GameContent.Register(world);
            world.LoadScene(SceneNames.Startup);
            // Past the consent card into the first level, and a few frames of it.
            var play = new FrameLoop(world, 0.02f);
            play.RunUntil(() => Level.Instance is { IsAlive: true }, 200);
            play.RunFrames(5);
            // A level's end as the player claims it with the video: the save, the advertisement's
            // screen and the next level's build, all first met there otherwise.
            if (Level.Instance is { IsAlive: true } level)
            {
                level.OnProductConsumed(new GameEventParameters(Math.Max(1, level.productsConsumables.target), 0f, null, null));
                // Long steps: only the code matters here, not how smoothly the panel arrives.
                var skim = new FrameLoop(world, 0.1f);
                skim.RunUntil(() => UIManager.Instance is not { IsLevelCompletePanelOut: false }, 40);
                claimed = UIManager.Instance is { IsLevelCompletePanelOut: true };
                UIManager.Instance?.OnClaim3XReward(0);
                skim.RunFrames(10);
            }
            world.Quit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Only a head start: the game plays the same without it.
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return claimed;
    }
}
