/*
 * Pins down when a world calls component hooks, from creation through the frame passes to
 * destruction and quit. Recorder components write "label:hook" entries to a list shared by the
 * test, and their OnHook callback lets a test act in the middle of a pass. Frames advance only
 * when a test calls t.Host, so the log can be compared exactly, and it is often cleared first to
 * drop the setup entries. Spawner and PlaceWitness look at the world from inside the creation hook
 * itself.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Timing;

namespace Seafloor.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The object is returned without being added to a world, so the caller decides when it goes
    /// live and whether it is a root or a child.
    /// </summary>
    private static SceneObject WithRecorder(string name, List<string> log, Action<Recorder, string>? onHook = null)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Recorder { Log = log, Label = name, OnHook = onHook });
        return o;
    }

    [Fact]
    public void Frame_runs_the_passes_in_their_fixed_order()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var a = WithRecorder("a", log, (r, hook) =>
        {
            // Starting the routine in the "first" hook puts its opening yield in frame one. Its
            // first log entry therefore appears in frame two, between "a:frame" and "a:after".
            if (hook == "first") r.StartRoutine(Tick());
        });
        IEnumerator<object?> Tick()
        {
            while (true)
            {
                yield return null;
                log.Add("a:routine");
            }
        }
        t.World.Add(a);
        Assert.Equal(new[] { "a:created", "a:activated" }, log);
        log.Clear();

        t.Host.RunFrame();
        Assert.Equal(new[] { "a:first", "a:physics", "a:frame", "a:after" }, log);
        log.Clear();

        t.Host.RunFrame();
        Assert.Equal(new[] { "a:physics", "a:frame", "a:routine", "a:after" }, log);
    }

    [Fact]
    public void Instantiate_creates_the_whole_tree_then_runs_creation_hooks_in_tree_order()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var template = new Template("Thing", root =>
        {
            root.AddComponent(new Recorder { Log = log, Label = "root" });
            var child = root.AddChild(new SceneObject("child"));
            child.AddComponent(new Recorder { Log = log, Label = "child" });
        });

        var copy = t.World.Instantiate(template);

        Assert.NotEqual(template.Name, copy.Name);
        // Each object is activated straight after its own creation and before its child's creation
        // hook. The root's hooks can find the child in the tree, but the child's hooks have not
        // run yet.
        Assert.Equal(new[] { "root:created", "root:activated", "child:created", "child:activated" }, log);
    }

    private sealed class Spawner : Component
    {
        public Template? Inner { get; set; }
        public List<string> Log { get; set; } = new();
        public SceneObject? Made { get; private set; }

        protected override void OnCreated()
        {
            Log.Add("outer:created-begin");
            // Inner must be set before the spawner's object enters the world, because this hook
            // runs during Add. The copy becomes a child of the spawner's own object.
            Made = World.Instantiate(Inner!, SceneObject);
            Log.Add("outer:created-end");
        }
    }

    [Fact]
    public void A_creation_hook_that_instantiates_nests_the_inner_tree_inside_it()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var inner = new Template("Inner", r => r.AddComponent(new Recorder { Log = log, Label = "inner" }), position: new System.Numerics.Vector3(1, 2, 3));
        var outer = new SceneObject("outer") { LocalPosition = new System.Numerics.Vector3(10, 0, 0) };
        var spawner = outer.AddComponent(new Spawner { Inner = inner, Log = log });

        t.World.Add(outer);

        // The inner hooks finish before Instantiate returns, so a creation hook can use the copy
        // it made straight away.
        Assert.Equal(new[] { "outer:created-begin", "inner:created", "inner:activated", "outer:created-end" }, log);
        // The template's position is taken as local to the new parent: (1, 2, 3) under (10, 0, 0)
        // gives (11, 2, 3). The template itself must stay where it was.
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), spawner.Made!.Position);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), inner.Position);
    }

    public static TheoryData<string> MidPassActions => new() { "destroy", "deactivate", "disable" };

    [Theory]
    [MemberData(nameof(MidPassActions))]
    public void Removing_a_later_component_in_the_middle_of_a_pass_skips_it_at_once(string action)
    {
        using var t = new TestWorld();
        var log = new List<string>();
        SceneObject? victim = null;
        var armed = false;
        var first = WithRecorder("first", log, (_, hook) =>
        {
            // The flag lets the warm-up frame pass untouched and makes the action happen once;
            // without the reset, the second frame would act on the victim again.
            if (hook != "frame" || !armed) return;
            armed = false;
            switch (action)
            {
                case "destroy": t.World.Destroy(victim!); break;
                case "deactivate": victim!.SetActive(false); break;
                case "disable": victim!.GetComponent<Recorder>()!.Enabled = false; break;
            }
        });
        // Assigned after the lambda that captures it, which works because the lambda reads the
        // variable only once armed. The victim is also added second, so its turn in the pass comes
        // after the hook that removes it.
        victim = WithRecorder("victim", log);
        t.World.Add(first);
        t.World.Add(victim);
        t.Host.RunFrame();
        log.Clear();

        armed = true;
        // The first frame shows that the rest of the current pass and the later passes skip the
        // victim; the second shows that it stays out.
        t.Host.RunFrames(2);

        Assert.DoesNotContain("victim:frame", log);
        Assert.DoesNotContain("victim:after", log);
        Assert.Contains("victim:deactivated", log);
        // All three actions log "deactivated", but only "destroy" may log "destroyed".
        Assert.Equal(action == "destroy", log.Contains("victim:destroyed"));
    }

    [Fact]
    public void Destroying_runs_deactivated_then_destroyed_on_every_component_and_stops_routines()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var root = WithRecorder("root", log);
        root.AddChild(WithRecorder("kid", log));
        t.World.Add(root);
        var ran = false;
        var rec = root.GetComponent<Recorder>()!;
        rec.CallLater(0.1f, () => ran = true);
        log.Clear();

        t.World.Destroy(root);
        // The delayed call is still pending when its owner is destroyed. These frames give it a
        // chance to fire if it had survived.
        t.Host.RunFrames(20);

        // The parent goes first, and each object gets both hooks before the next one starts.
        Assert.Equal(new[] { "root:deactivated", "root:destroyed", "kid:deactivated", "kid:destroyed" }, log);
        Assert.False(ran);
        Assert.True(root.IsDestroyed);
        Assert.False(rec.IsAlive);
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void End_of_frame_destruction_keeps_the_object_until_after_the_frame()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        SceneObject? target = null;
        var killer = WithRecorder("killer", log, (_, hook) =>
        {
            // The pattern is false for a null target as well as for one already scheduled, so
            // destruction is requested only once.
            if (hook == "frame" && target is { IsScheduledForDestruction: false }) t.World.DestroyAtEndOfFrame(target);
        });
        target = WithRecorder("target", log);
        t.World.Add(killer);
        t.World.Add(target);
        t.Host.RunFrame();

        Assert.True(target.IsDestroyed);
        // The request came in the frame pass, yet the target still gets its later "after" hook;
        // "destroyed" has to be the very last entry.
        Assert.Contains("target:after", log);
        Assert.Equal("target:destroyed", log[^1]);
    }

    [Fact]
    public void A_scheduled_object_answers_so_before_it_goes()
    {
        using var t = new TestWorld();
        var o = t.World.Add(new SceneObject("o"));
        t.World.DestroyAtEndOfFrame(o);
        Assert.True(o.IsScheduledForDestruction);
        Assert.False(o.IsDestroyed);
        t.Host.RunFrame();
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_but_not_activated_until_shown()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent(new Recorder { Log = log, Label = "o" });
        t.World.Add(o);
        t.Host.RunFrame();
        Assert.Equal(new[] { "o:created" }, log);

        o.SetActive(true);
        t.Host.RunFrame();
        // The log was not cleared, so the single "o:created" at its head also shows that
        // activation does not repeat creation.
        Assert.Equal(new[] { "o:created", "o:activated", "o:first", "o:physics", "o:frame", "o:after" }, log);
    }

    [Fact]
    public void A_failing_hook_is_reported_and_the_next_frame_runs_normally()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var calls = 0;
        var o = WithRecorder("o", log, (_, hook) =>
        {
            // The counter moves only on the "frame" hook, so the exception is thrown in the first
            // frame and not in the second.
            if (hook == "frame" && calls++ == 0) throw new InvalidOperationException("boom");
        });
        t.World.Add(o);
        t.Host.RunFrames(2);
        Assert.Equal(2, log.Count(l => l == "o:frame"));
        // Two entries mean that the frame with the exception still reached its "after" pass for
        // the same component.
        Assert.Equal(2, log.Count(l => l == "o:after"));
        Assert.Contains(t.World.Console.Entries, e => e.Text.Contains("boom"));
    }

    [Fact]
    public void Quit_runs_every_quit_hook_once()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        t.World.Add(WithRecorder("a", log));
        var quitEvents = 0;
        t.World.Quitting += () => quitEvents++;
        t.World.Quit();
        // The repeated call must change nothing: neither the component hook nor the Quitting event
        // may run again.
        t.World.Quit();
        Assert.Single(log, l => l == "a:quit");
        Assert.Equal(1, quitEvents);
        Assert.True(t.World.QuitRequested);
    }

    [Fact]
    public void A_component_disabled_before_it_is_attached_stays_quiet_until_enabled()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var o = new SceneObject("o");
        var r = o.AddComponent(new Recorder { Log = log, Label = "o", Enabled = false });
        t.World.Add(o);
        t.Host.RunFrame();
        Assert.Equal(new[] { "o:created" }, log);
        r.Enabled = true;
        // Enabling activates at once; no frame is run between the two lines.
        Assert.Equal("o:activated", log[^1]);
    }

    private sealed class PlaceWitness : Component
    {
        public System.Numerics.Vector3 SeenAtCreation { get; private set; }
        protected override void OnCreated() => SeenAtCreation = SceneObject.Position;
    }

    [Fact]
    public void A_copy_placed_at_a_world_position_is_already_there_when_created()
    {
        using var t = new TestWorld();
        var parent = t.World.Add(new SceneObject("parent") { LocalPosition = new System.Numerics.Vector3(5, -180, 5) });
        var template = new Template("Item", r => r.AddComponent<PlaceWitness>());
        var at = new System.Numerics.Vector3(40, -180, -12);

        var copy = t.World.Instantiate(template, parent, at);

        // The parent is away from the origin, so a position wrongly taken as local would show up
        // here. The matching local offset is (35, 0, -17).
        Assert.True(System.Numerics.Vector3.Distance(at, copy.GetComponent<PlaceWitness>()!.SeenAtCreation) < 1e-4f);
        Assert.Same(parent, copy.Parent);
    }
}
