using System.Runtime.CompilerServices;
using Seafloor.Content;
using Seafloor.Engine.Core;
using Seafloor.Game.Flow;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// Plays the opening once, unseen, before the window's world is made: a scratch world in a
/// scratch folder runs the start-up scene into the first level and is thrown away. The first
/// time the runtime goes through building the game scene and a level costs it several times
/// what it costs later (compiling, loading types); paid here, the player's first level comes
/// in at the pace of every later one. Nothing of it is kept: the real world's creation resets
/// every singleton, and the scratch folder is deleted.
/// </summary>
public static class Rehearsal
{
    public static void Run()
    {
        // The native download compiles nothing at run time: it has nothing to rehearse, and the
        // player would only wait for it.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-rehearsal-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataFolder = folder, Seed = 1, WriteLogFile = false });
            GameContent.Register(world);
            world.LoadScene(SceneNames.Startup);
            // Past the consent card into the first level, and a few frames of it.
            for (var i = 0; i < 200 && Level.Instance is not { IsAlive: true }; i++) world.RunFrame(0.02f);
            for (var i = 0; i < 5; i++) world.RunFrame(0.02f);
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
    }
}
