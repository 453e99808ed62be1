using System.Collections;
using System.Numerics;
using Seafloor.Engine.Device;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Preferences;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Resources;
using Seafloor.Engine.Timing;
using Seafloor.Engine.Ui;

namespace Seafloor.Engine.Core;

/// <summary>
/// The running game: every live scene object, the frame loop and the platform services the
/// components use. Several worlds may live in one process (each test has its own, two may run
/// side by side on two threads); <see cref="Current"/> is the one the calling code runs in.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly PassList _physicsPass;
    private readonly PassList _framePass;
    private readonly PassList _afterFramePass;
    private readonly List<Component> _firstFramePending = new();
    private readonly List<Component> _quitListeners = new();
    private readonly List<SceneObject> _endOfFrameObjects = new();
    private readonly List<Component> _endOfFrameComponents = new();
    private long _creationCounter;
    private double _physicsDebt;
    private string? _pendingScene;
    private bool _quitting;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _physicsPass = new PassList(this);
        _framePass = new PassList(this);
        _afterFramePass = new PassList(this);
        var paths = options.Folders ?? (options.DataFolder is { } one ? GameFolders.InOne(one) : GameFolders.ForUser());
        Folders = FolderSet.Open(paths, options.LockDataFolder, options.FileHomes, options.FolderMove);
        DataFolder = Folders.Data;
        Console = new GameConsole(Folders.State, options.EchoConsoleToStderr, options.WriteLogFile, options.ErrorOutput, options.LogHeader, options.LogWaitsForHeader);
        foreach (var note in Folders.Notes) Console.Warn(note);
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        MainThread = new MainThreadQueue();
        Files = new FileWriter(options.WriteFilesBehind ? MainThread : null, options.WriteFile, [.. Folders.Distinct]);
        Preferences = new PreferenceStore(Folders.Config, Console, Files);
        Resources = new ResourceLibrary();
        Scenes = new SceneLibrary();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Physics = new TriggerSystem(this);
        Routines = new RoutineRunner(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Meshes = new MeshLibrary();
        Services = new ServiceRegistry(this);
        AppVersion = options.AppVersion;
        Network = options.Network;
        Headless = options.Headless;
        Ambient.Value = this;
    }

    // The world follows the code that runs in it: a thread, and the tasks it starts, see the
    // world they were made, stepped or filled from, and another thread may run another world.
    private static readonly AsyncLocal<World?> Ambient = new();

    /// <summary>
    /// The world the calling code runs in: the one it last made, ran a frame of or brought objects
    /// into. Game code that has no object at hand reaches the world's state through it.
    /// </summary>
    public static World? Current => Ambient.Value;

    public static World RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No world is running: create a World before using game services");

    /// <summary>The running world's <typeparamref name="T"/> (a designated object such as the live level), or null.</summary>
    public static T? Designated<T>() where T : class => Current?.Services.Find<T>();

    /// <summary>Designates <paramref name="value"/> as the running world's <typeparamref name="T"/>; null clears it.</summary>
    public static void Designate<T>(T? value) where T : class
    {
        if (value is null) Current?.Services.Set<T>(null);
        else RequireCurrent().Services.Set(value);
    }

    private void EnterAmbient()
    {
        // Setting the value costs a context copy: only when another world was ambient.
        if (Ambient.Value != this) Ambient.Value = this;
    }

    /// <summary>The save's folder (with --data-dir, every file's).</summary>
    public DataFolder DataFolder { get; }

    /// <summary>Every folder the game keeps files in: the save's, the preferences', the cache's and the state's (log, analytics, replays).</summary>
    public FolderSet Folders { get; }

    /// <summary>No window: game time runs as fast as frames are computed, far ahead of the wall clock.</summary>
    public bool Headless { get; }
    public GameConsole Console { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public PreferenceStore Preferences { get; }
    public ResourceLibrary Resources { get; }
    public SceneLibrary Scenes { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>Where the save and the preferences are written: at once, or behind the frames (see <see cref="WorldOptions.WriteFilesBehind"/>).</summary>
    public FileWriter Files { get; }
    public ScreenInfo Screen { get; }
    public TriggerSystem Physics { get; }
    public RoutineRunner Routines { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public MeshLibrary Meshes { get; }
    public ServiceRegistry Services { get; }
    public NetworkReachability Network { get; set; }
    public string AppVersion { get; set; }
    public string? CurrentScene { get; private set; }
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Raised once when the application quits, after every component's quit hook; services flush here.</summary>
    public event Action? Quitting;

    // Objects -----------------------------------------------------------------------------

    /// <summary>Brings a dormant object tree into the world at the root, running its creation hooks.</summary>
    public SceneObject Add(SceneObject root, SceneObject? parent = null)
    {
        if (root.World is not null) throw new InvalidOperationException($"'{root.Name}' is already in a world");
        if (root.IsDestroyed) throw new InvalidOperationException($"'{root.Name}' has been destroyed");
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Cannot add '{root.Name}' under destroyed '{parent.Name}'");
            root.SetParent(parent); // adopts the tree when the parent is live
            if (parent.World is null) throw new InvalidOperationException($"Parent '{parent.Name}' is not in a world");
        }
        else
        {
            Adopt(root);
        }
        return root;
    }

    /// <summary>Builds a copy of <paramref name="template"/> at the root, or under <paramref name="parent"/> with the template's placement taken relative to it.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Add(template.Build(), parent);
    }

    /// <summary>
    /// Builds a copy of <paramref name="template"/> under <paramref name="parent"/> (or at the root)
    /// with its origin at a world position, keeping the template's orientation relative to the
    /// parent. The copy is in place before its creation hooks run, so its volumes are filed there.
    /// </summary>
    public SceneObject Instantiate(Template template, SceneObject? parent, Vector3 worldPosition)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = template.Build();
        root.LocalPosition = ToLocal(parent, worldPosition);
        return Add(root, parent);
    }

    /// <summary>Builds a copy of <paramref name="template"/> at a world position and orientation, in place before its creation hooks run.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = template.Build();
        root.LocalPosition = ToLocal(parent, position);
        root.LocalRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        return Add(root, parent);
    }

    private static Vector3 ToLocal(SceneObject? parent, Vector3 worldPosition) =>
        parent is not null && Matrix4x4.Invert(parent.WorldMatrix, out var toParent)
            ? Vector3.Transform(worldPosition, toParent)
            : worldPosition;

    internal void Adopt(SceneObject root)
    {
        EnterAmbient();
        // A creation hook may instantiate again (nesting), so each adoption keeps its own list.
        var buffer = new List<Component>();
        root.Walk(o =>
        {
            o.World = this;
            foreach (var c in o.Components) buffer.Add(c);
        });
        if (root.Parent is null) _roots.Add(root);
        foreach (var c in buffer) CreateComponent(c);
    }

    internal void OnComponentAdded(Component component) => CreateComponent(component);

    private void CreateComponent(Component c)
    {
        if (c.Created || c.IsDestroyed || c.SceneObject.IsDestroyed) return;
        c.Created = true;
        c.CreationOrder = ++_creationCounter;
        if (HookTable.For(c.GetType()).Quit) _quitListeners.Add(c);
        Guard(c, static x => x.OnCreated());
        RefreshLive(c);
    }

    internal void OnRootChanged(SceneObject obj)
    {
        if (obj.Parent is null) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
    }

    internal void RefreshLiveTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray()) RefreshLive(c);
        foreach (var child in obj.Children.ToArray()) RefreshLiveTree(child);
    }

    internal void RefreshLive(Component c)
    {
        if (!c.Created) return;
        var live = c.IsLive;
        if (live == c.WasLive) return;
        c.WasLive = live;
        var hooks = HookTable.For(c.GetType());
        if (live)
        {
            if (hooks.PhysicsStep) _physicsPass.Add(c);
            if (hooks.Frame) _framePass.Add(c);
            if (hooks.AfterFrame) _afterFramePass.Add(c);
            if (hooks.FirstFrame && !c.FirstFrameDone) _firstFramePending.Add(c);
            Guard(c, static x => x.OnActivated());
        }
        else
        {
            LeavePasses(c, hooks);
            Guard(c, static x => x.OnDeactivated());
        }
    }

    private void LeavePasses(Component c, HookTable hooks)
    {
        c.StopAllRoutines();
        if (hooks.PhysicsStep) _physicsPass.Remove(c);
        if (hooks.Frame) _framePass.Remove(c);
        if (hooks.AfterFrame) _afterFramePass.Remove(c);
    }

    /// <summary>Destroys the object and its whole tree at once: every component is deactivated, then destroyed.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = new List<Component>();
        obj.Walk(o =>
        {
            o.IsDestroyed = true;
            components.AddRange(o.Components);
        });
        obj.DetachFromParentForDestroy();
        _roots.Remove(obj);
        foreach (var c in components) EndComponent(c);
        obj.Walk(o => Physics.OnObjectDestroyed(o));
        Ui.OnObjectDestroyed(obj);
    }

    /// <summary>Destroys one component at once.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        EndComponent(component);
        component.SceneObject.RemoveComponent(component);
    }

    private void EndComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var hooks = HookTable.For(c.GetType());
        var wasLive = c.WasLive;
        c.WasLive = false;
        c.IsDestroyed = true;
        if (wasLive)
        {
            LeavePasses(c, hooks);
            Guard(c, static x => x.OnDeactivated());
        }
        else
        {
            c.StopAllRoutines();
        }
        if (hooks.Quit) _quitListeners.Remove(c);
        if (c.Created) Guard(c, static x => x.OnDestroyed());
    }

    /// <summary>Schedules the object's destruction for the end of the current frame.</summary>
    public void DestroyAtEndOfFrame(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsScheduledForDestruction) return;
        obj.IsScheduledForDestruction = true;
        _endOfFrameObjects.Add(obj);
    }

    public void DestroyAtEndOfFrame(Component component)
    {
        if (component.IsDestroyed || _endOfFrameComponents.Contains(component)) return;
        _endOfFrameComponents.Add(component);
    }

    /// <summary>Moves the object's tree to the root that outlives scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        root.SurvivesSceneLoads = true;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in AllObjects())
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    // Scenes ------------------------------------------------------------------------------

    /// <summary>Requests a scene; it replaces the current one at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new ArgumentException($"No scene named '{name}' is registered", nameof(name));
        _pendingScene = name;
    }

    private void PerformSceneLoad()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoads) Destroy(root);
        CurrentScene = name;
        Scenes.Build(name, this);
    }

    // Frame loop --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time; <paramref name="render"/> draws between the after-update pass and end-of-frame destruction.</summary>
    public void RunFrame(float deltaSeconds, Action? render = null)
    {
        EnterAmbient();
        Ui.BeginFrame();
        Time.BeginFrame(deltaSeconds);

        MainThread.Drain(Console);
        if (_pendingScene is not null) PerformSceneLoad();
        RunFirstFrames();

        _physicsDebt += Time.FrameTime;
        var steps = 0;
        while (_physicsDebt + 1e-6 >= GameTime.FixedStep)
        {
            if (steps == Time.MaxPhysicsStepsPerFrame)
            {
                // Too far behind: drop the rest rather than spiral.
                _physicsDebt = 0;
                break;
            }
            _physicsDebt -= GameTime.FixedStep;
            steps++;
            Time.EnterPhysics();
            _physicsPass.Run(PassKind.PhysicsStep);
            Physics.Step();
            Time.LeavePhysics();
        }

        _framePass.Run(PassKind.Frame);
        Routines.Run();
        _afterFramePass.Run(PassKind.AfterFrame);
        render?.Invoke();
        RunEndOfFrameDestructions();
        Input.EndFrame();
    }

    private void RunFirstFrames()
    {
        for (var i = 0; i < _firstFramePending.Count; i++)
        {
            var c = _firstFramePending[i];
            if (c.FirstFrameDone || !c.IsLive) continue;
            c.FirstFrameDone = true;
            RunHook(c, PassKind.FirstFrame);
        }
        _firstFramePending.Clear();
    }

    private void RunEndOfFrameDestructions()
    {
        if (_endOfFrameComponents.Count > 0)
        {
            var components = _endOfFrameComponents.ToArray();
            _endOfFrameComponents.Clear();
            foreach (var c in components) Destroy(c);
        }
        if (_endOfFrameObjects.Count > 0)
        {
            var objects = _endOfFrameObjects.ToArray();
            _endOfFrameObjects.Clear();
            foreach (var o in objects) Destroy(o);
        }
    }

    internal void RunHook(Component c, PassKind kind)
    {
        try
        {
            switch (kind)
            {
                case PassKind.PhysicsStep: c.OnPhysicsStep(); break;
                case PassKind.Frame: c.OnFrame(); break;
                case PassKind.AfterFrame: c.OnAfterFrame(); break;
                case PassKind.FirstFrame: c.OnFirstFrame(); break;
            }
        }
        catch (Exception e)
        {
            Console.Exception(e, c);
        }
    }

    internal void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Console.Exception(e, c);
        }
    }

    internal void DeliverTrigger(Component c, Collider other, bool entered)
    {
        try
        {
            if (entered) c.OnTriggerEntered(other);
            else c.OnTriggerLeft(other);
        }
        catch (Exception e)
        {
            Console.Exception(e, c);
        }
    }

    // Quit --------------------------------------------------------------------------------

    /// <summary>Runs every quit hook once and asks the host to stop.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        QuitRequested = true;
        foreach (var c in _quitListeners.OrderBy(c => c.CreationOrder).ToArray())
            if (!c.IsDestroyed) Guard(c, static x => x.OnQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Console.Exception(e);
        }
        // What the quit hooks wrote is on disk before the host lets the process end, and a write
        // that failed is reported by the drain below.
        Files.Flush();
        MainThread.Drain(Console);
    }

    public void Dispose()
    {
        if (Files.WritesBehind)
        {
            // Closing without a quit (a host that stops on an error) still loses no write.
            Files.Dispose();
            MainThread.Drain(Console);
        }
        Console.Dispose();
        Folders.Dispose();
        if (Ambient.Value == this) Ambient.Value = null;
    }
}
