/*
 * Provides the component that tests attach to scene objects to see which engine hooks run and in
 * what order. Each override passes its hook's name to Note, which logs it and then calls OnHook,
 * where a test can act from inside the hook.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests;

/// <summary>Writes every hook it receives, as "name:hook", into a shared log.</summary>
public class Recorder : Component
{
    public List<string> Log { get; set; } = new();
    public string Label { get; set; } = "r";
    public Action<Recorder, string>? OnHook { get; set; }

    private void Note(string hook)
    {
        // Logged before OnHook runs, so the line is there even if the callback destroys objects or
        // throws.
        Log.Add($"{Label}:{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected override void OnCreated() => Note("created");
    protected override void OnActivated() => Note("activated");
    protected override void OnDeactivated() => Note("deactivated");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnAfterFrame() => Note("after");
    protected override void OnPhysicsStep() => Note("physics");
    /// <summary>
    /// The other side appears by its scene object's name, not by its Recorder's Label.
    /// </summary>
    protected override void OnTriggerEntered(Collider other) => Note("enter " + other.SceneObject.Name);
    protected override void OnTriggerLeft(Collider other) => Note("leave " + other.SceneObject.Name);
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnQuit() => Note("quit");
}
