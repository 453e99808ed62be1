using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Timing;

namespace Seafloor.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object. Each engine moment has one hook,
/// named after that moment; a component that does not override a per-frame hook costs
/// nothing in that pass.
/// </summary>
[DynamicallyAccessedMembers(HookTable.HookMembers)]
public abstract class Component
{
    private bool _enabled = true;
    internal bool WasLive;
    internal bool Created;
    internal bool FirstFrameDone;
    internal long CreationOrder;
    internal List<Routine>? Routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public World World => SceneObject.World ?? throw new InvalidOperationException(
        $"Component {GetType().Name} on '{SceneObject.Name}' is not in a world yet");

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists and has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && !SceneObject.IsDestroyed;

    /// <summary>Enabled, on an object active in the hierarchy, in a world, and not destroyed.</summary>
    public bool IsLive => _enabled && !IsDestroyed && SceneObject is not null && SceneObject.IsLiveInWorld;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Content may set it before the component is attached to anything.
            if (SceneObject is not null) SceneObject.World?.RefreshLive(this);
        }
    }

    public string Name => SceneObject.Name;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Runs once, inside the call that brought the component into the world.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs each time the component becomes live (enabled and active in the hierarchy).</summary>
    protected internal virtual void OnActivated() { }

    /// <summary>Runs each time the component stops being live; its routines have been stopped.</summary>
    protected internal virtual void OnDeactivated() { }

    /// <summary>Runs once, at the start of the first frame the component is live in.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Runs every frame, in the per-frame pass after the physics steps.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs every frame after all per-frame hooks and routines.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Runs at every fixed physics step, before trigger detection.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Runs when a collider starts overlapping a trigger volume that involves this object.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Runs when such an overlap ends.</summary>
    protected internal virtual void OnTriggerLeft(Collider other) { }

    /// <summary>Runs once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs when the application quits in an orderly way.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public Routine CallLater(float seconds, Action action) => World.Routines.Start(this, Delayed(seconds, action));

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
