using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;

namespace Seafloor.Engine.Tests;

/// <summary>A world in a temporary data folder with a headless host at 50 frames per second.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(string? dataFolder = null, int seed = 1, float frameTime = 0.02f)
    {
        Folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataFolder = Folder, Seed = seed, WriteLogFile = false });
        Host = new FrameLoop(World, frameTime);
    }

    public string Folder { get; }
    public World World { get; }
    public FrameLoop Host { get; }

    public void Dispose() => World.Dispose();
}
