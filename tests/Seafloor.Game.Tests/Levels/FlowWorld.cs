using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;

namespace Seafloor.Game.Tests.Levels;

/// <summary>A seeded world in its own data folder (kept across <see cref="Restart"/>, so a second run sees the first's files).</summary>
internal sealed class FlowWorld : IDisposable
{
    public const float Frame = 0.02f;

    private readonly string _folder;

    public FlowWorld(int seed = 11, string? folder = null, bool writeFilesBehind = false)
    {
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "seafloor-flow-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataFolder = _folder, Seed = seed, WriteLogFile = false, WriteFilesBehind = writeFilesBehind });
        Host = new FrameLoop(World, Frame);
    }

    public World World { get; }
    public FrameLoop Host { get; }
    public string Folder => _folder;

    /// <summary>A later run of the application on the same data folder; this one is closed without deleting it.</summary>
    public FlowWorld Restart(int seed = 11)
    {
        World.Dispose();
        return new FlowWorld(seed, _folder);
    }

    public SceneObject Add(SceneObject obj) => World.Add(obj);

    public T AddComponent<T>(T component, string name = "") where T : Component
    {
        var obj = new SceneObject(name.Length > 0 ? name : typeof(T).Name);
        obj.AddComponent(component);
        World.Add(obj);
        return component;
    }

    public List<string> Lines(ConsoleLevel level) => World.Console.Entries.Where(e => e.Level == level).Select(e => e.Text).ToList();

    public bool AnyException() => World.Console.Entries.Any(e => e.Level == ConsoleLevel.Exception);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
