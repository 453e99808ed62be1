using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;

namespace Seafloor.Game.Tests.Screens;

/// <summary>A world with no data folder writes, stepped at an eighth of a second (exact in binary).</summary>
internal sealed class KitWorld : IDisposable
{
    public const float Frame = 0.125f;

    public KitWorld(int screenWidth = 1280, int screenHeight = 720)
    {
        World = new World(new WorldOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-kit-tests", Guid.NewGuid().ToString("N")),
            WriteLogFile = false,
            Seed = 3,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Host = new FrameLoop(World, Frame);
    }

    public World World { get; }
    public FrameLoop Host { get; }

    public SceneObject Add(SceneObject obj) => World.Add(obj);

    public void Dispose() => World.Dispose();
}
