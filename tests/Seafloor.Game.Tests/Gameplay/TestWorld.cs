/*
 * Pairs a World with the FrameLoop that steps it, so a test can add objects, run frames and then
 * read what the world's console recorded as errors or exceptions. The GUID in the folder name
 * keeps two worlds from sharing files.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;

namespace Seafloor.Game.Tests.Gameplay;

/// <summary>A seeded world in a throw-away data folder, driven by a headless host at 0.02 s a frame.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-play-" + Guid.NewGuid().ToString("N"));

    public TestWorld(int seed = 7, float frameTime = 0.02f)
    {
        World = new World(new WorldOptions { DataFolder = _folder, Seed = seed, WriteLogFile = false });
        Host = new FrameLoop(World, frameTime);
    }

    public World World { get; }
    public FrameLoop Host { get; }

    public IEnumerable<string> Errors => World.Console.Entries
        .Where(e => e.Level is Engine.Diagnostics.ConsoleLevel.Error or Engine.Diagnostics.ConsoleLevel.Exception)
        .Select(e => e.Text);

    public SceneObject Add(string name, string tag = "Untagged", SceneObject? parent = null) =>
        World.Add(new SceneObject(name, tag), parent);

    public void Dispose()
    {
        World.Dispose();
        // A folder that doesn't exist is passed over too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
