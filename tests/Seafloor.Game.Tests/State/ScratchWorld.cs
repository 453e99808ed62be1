/*
 * Gives each test a world on a uniquely named temporary folder, so that tests do not meet each
 * other's saves; Dispose tears both down.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;

namespace Seafloor.Game.Tests.State;

/// <summary>A headless world over a data folder of its own, removed afterwards.</summary>
public sealed class ScratchWorld : IDisposable
{
    public ScratchWorld(int seed = 7)
    {
        Folder = Path.Combine(Path.GetTempPath(), "seafloor-test-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataFolder = Folder, WriteLogFile = false, Seed = seed });
        Host = new FrameLoop(World);
    }

    public string Folder { get; }
    public World World { get; }
    public FrameLoop Host { get; }

    public string FilePath(string fileName) => Path.Combine(World.DataFolder.Path, fileName);

    public void Dispose()
    {
        // The world goes first so that it no longer uses the folder. A folder that was never
        // created is no error.
        World.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
