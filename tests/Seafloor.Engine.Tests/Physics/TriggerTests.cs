/*
 * Exercises trigger contacts from end to end. A Scene wraps a TestWorld whose objects carry a
 * collider and a Recorder, and the recorders write into one shared log. The tests place or move
 * objects, run frames so that physics steps happen, and then read the enter and leave lines from
 * the log or ask the physics system for one collider's contacts. The first tests settle which
 * pairs may form and who is told; the later ones compare contacts with geometry worked out in the
 * test itself and cap the number of shape tests a step may spend.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Owns the world, so disposing the scene ends it. The recorders share one log, which is what
    /// lets a test assert the order of lines between different objects.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly List<string> Log = new();

        /// <summary>
        /// Adds a volume without a CharacterMover, so it counts as resting. The box of side 2 and
        /// the sphere of radius 1 both reach 1 unit from their centre along an axis, and the
        /// distances in the tests rest on that. Components go on before the object joins the world,
        /// so the recorder is there from its first frame.
        /// </summary>
        public SceneObject Item(string name, Vector3 at, bool box = true)
        {
            var o = new SceneObject(name) { LocalPosition = at };
            if (box) o.AddComponent(new BoxCollider { Size = new Vector3(2) });
            else o.AddComponent(new SphereCollider { Radius = 1 });
            o.AddComponent(new Recorder { Log = Log, Label = name });
            return T.World.Add(o);
        }

        /// <summary>
        /// Adds the sphere that bodies are tested with. With body false there is no CharacterMover
        /// and the returned mover is null in spite of its type, so such a caller must not use it.
        /// </summary>
        public (SceneObject obj, CharacterMover mover) Player(Vector3 at, bool body = true)
        {
            var o = new SceneObject("player", "Player") { LocalPosition = at };
            var mover = body ? o.AddComponent<CharacterMover>() : null;
            o.AddComponent(new SphereCollider { Radius = 1 });
            o.AddComponent(new Recorder { Log = Log, Label = "player" });
            T.World.Add(o);
            return (o, mover!);
        }

        /// <summary>
        /// Recorders also log other hooks, such as physics and frame, so the log is narrowed by
        /// text. A label containing "enter" or "leave" would slip through this filter. The result
        /// is a new list and does not change when the log is cleared.
        /// </summary>
        public List<string> Triggers() => Log.Where(l => l.Contains("enter") || l.Contains("leave")).ToList();

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_body_entering_and_leaving_a_resting_volume_tells_both_sides()
    {
        using var s = new Scene();
        s.Item("shell", new Vector3(10, 0, 0));
        var (_, mover) = s.Player(Vector3.Zero);
        // The player's sphere ends at x = 1 and the shell's near face is at x = 10 - 1 = 9, so
        // nothing touches yet.
        s.T.Host.RunFrames(2);
        Assert.Empty(s.Triggers());

        // At x = 9 the sphere spans 8 to 10 and overlaps the box, which starts at 9. The expected
        // order is part of the check: the resting side is told first, then the body.
        mover.Move(new Vector3(9, 0, 0));
        s.T.Host.RunFrames(2);
        Assert.Equal(new[] { "shell:enter player", "player:enter shell" }, s.Triggers());

        s.Log.Clear();
        mover.Move(new Vector3(-9, 0, 0));
        s.T.Host.RunFrames(2);
        Assert.Equal(new[] { "shell:leave player", "player:leave shell" }, s.Triggers());
    }

    /// <summary>
    /// The two boxes and the player's sphere all overlap, but none of them belongs to a mover. A
    /// pair needs a body on at least one side, so five frames must leave the log empty.
    /// </summary>
    [Fact]
    public void Two_resting_volumes_that_overlap_never_pair()
    {
        using var s = new Scene();
        s.Item("a", Vector3.Zero);
        s.Item("b", new Vector3(0.5f, 0, 0));
        var (_, _) = s.Player(new Vector3(0.5f, 0, 0), body: false);
        s.T.Host.RunFrames(5);
        Assert.Empty(s.Triggers());
    }

    /// <summary>
    /// Each name must have a case in the switch of the test below. A name without one would leave
    /// the pearl in play, and the test would fail on its enter lines.
    /// </summary>
    public static TheoryData<string> Exclusions => new() { "inactive", "disabled", "destroyed" };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void Inactive_disabled_or_destroyed_colliders_take_part_in_no_pair(string how)
    {
        using var s = new Scene();
        var item = s.Item("pearl", new Vector3(5, 0, 0), box: false);
        switch (how)
        {
            case "inactive": item.SetActive(false); break;
            case "disabled": item.GetComponent<Collider>()!.Enabled = false; break;
            case "destroyed": s.T.World.Destroy(item); break;
        }
        // The pearl is taken out before the body exists, so no earlier touch can be in the log.
        // The move then puts both centres at x = 5, where only the exclusion can prevent a pair.
        var (_, mover) = s.Player(Vector3.Zero);
        mover.Move(new Vector3(5, 0, 0));
        s.T.Host.RunFrames(3);
        Assert.Empty(s.Triggers());
    }

    [Fact]
    public void Re_enabling_a_collider_inside_a_body_reports_a_fresh_enter()
    {
        using var s = new Scene();
        var item = s.Item("clam", new Vector3(1, 0, 0));
        s.Player(Vector3.Zero);
        s.T.Host.RunFrames(2);
        Assert.Equal(2, s.Triggers().Count);
        var collider = item.GetComponent<Collider>()!;

        s.Log.Clear();
        // Switching the collider off ends the touch without a leave line, as the empty log after
        // two frames shows. The touch must still be forgotten, or switching it on again would not
        // count as a new enter.
        collider.Enabled = false;
        s.T.Host.RunFrames(2);
        Assert.Empty(s.Triggers());
        collider.Enabled = true;
        s.T.Host.RunFrames(2);
        // The lines are sorted before they are compared, so this checks that both sides are told
        // but not which is told first.
        Assert.Equal(new[] { "clam:enter player", "player:enter clam" }, s.Triggers().Order());
    }

    [Fact]
    public void A_resting_volume_moved_onto_the_body_is_found_at_its_new_place()
    {
        using var s = new Scene();
        var tile = s.Item("tile", new Vector3(100, 0, 100));
        s.Player(Vector3.Zero);
        s.T.Host.RunFrames(2);
        // The position is set directly on an object without a mover, and the player stays where it
        // is. The enter can only come if the place the physics system holds for a resting volume
        // is brought up to date.
        tile.Position = new Vector3(0.5f, 0, 0);
        s.T.Host.RunFrames(2);
        Assert.Contains("tile:enter player", s.Triggers());
    }

    [Fact]
    public void Colliders_under_a_body_move_with_it_and_do_not_pair_with_each_other()
    {
        using var s = new Scene();
        s.Item("starfish", new Vector3(20, 0, 0), box: false);
        var (player, mover) = s.Player(Vector3.Zero);
        // The child has no mover of its own and counts as part of the player's body. Its sphere of
        // radius 5 surrounds the player's own from the start, so the empty log below shows that
        // colliders of one body do not pair.
        var radius = player.AddChild(new SceneObject("radius"));
        radius.AddComponent(new SphereCollider { Radius = 5 });
        radius.AddComponent(new Recorder { Log = s.Log, Label = "radius" });
        s.T.Host.RunFrames(2);
        Assert.Empty(s.Triggers());

        // From x = 15 the starfish is 5 units away. The child reaches it, since 5 is less than 5 +
        // 1, but the player's own sphere does not, since 5 is more than 1 + 1. So only the child
        // appears in the log.
        mover.Move(new Vector3(15, 0, 0));
        s.T.Host.RunFrames(2);
        Assert.Equal(new[] { "starfish:enter radius", "radius:enter starfish" }, s.Triggers());
    }

    [Fact]
    public void Destroying_the_other_side_inside_an_enter_hook_is_safe()
    {
        // The boxes span x = 0 to 2 and x = -2 to 0, so the player's sphere touches both in the
        // same step. Whichever box is told first destroys the other, whose enter must then not be
        // reported. The final check accepts either order but only one such line.
        using var s = new Scene();
        var a = s.Item("a", new Vector3(1, 0, 0));
        var b = s.Item("b", new Vector3(-1, 0, 0));
        s.Player(Vector3.Zero);
        a.GetComponent<Recorder>()!.OnHook = (_, hook) => { if (hook.StartsWith("enter")) s.T.World.Destroy(b); };
        b.GetComponent<Recorder>()!.OnHook = (_, hook) => { if (hook.StartsWith("enter")) s.T.World.Destroy(a); };
        s.T.Host.RunFrames(3);
        Assert.Single(s.Triggers(), l => l.EndsWith("enter player"));
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void A_sphere_touches_a_rotated_box_by_its_true_shape(float distance, bool touches)
    {
        using var s = new Scene();
        var box = s.Item("box", Vector3.Zero);
        box.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Along the box's diagonal the corner sits at sqrt(2) ≈ 1.41; with the player's radius 1 the gap closes at 2.41.
        // Along its face normal (rotated x axis) it closes at 1 + 1 = 2.
        var normal = Vector3.Transform(Vector3.UnitX, box.LocalRotation);
        // The 2.1 case separates the true shape from cruder ones. It puts the centre at about 1.48
        // on both axes, only 0.1 outside the corner of the box's upright bounds, which reach 1.41,
        // so a test against those bounds would report a touch.
        s.Player(normal * distance);
        s.T.Host.RunFrames(2);
        Assert.Equal(touches, s.Triggers().Count > 0);
    }

    // A swimmer flung far out by a wild speed must still end its step and still meet what lies there.
    [Theory]
    [InlineData(8.4e6f)]
    [InlineData(1e13f)]
    [InlineData(-1e13f)]
    [InlineData(3e38f)]
    [InlineData(float.MaxValue)]
    public async Task Far_away_bodies_end_their_step_and_still_meet_what_lies_beside_them(float far)
    {
        using var s = new Scene();
        // The distances strain float arithmetic in different ways. Just above 2^23 = 8388608
        // neighbouring floats are a whole unit apart, 1e13 divided by a cell of 8 units no longer
        // fits an int, and squaring 3e38 overflows to infinity.
        s.Item("shell", new Vector3(far, 0, far));
        s.Item("home", Vector3.Zero);
        var (_, mover) = s.Player(Vector3.Zero);

        var steps = Task.Run(() =>
        {
            // These frames let the player enter "home" at the origin first. Without that there
            // would be no touch to end, and the leave line expected after the move could not
            // appear.
            s.T.Host.RunFrames(2);
            mover.Move(new Vector3(far, 0, far));
            s.T.Host.RunFrames(2);
        });

        // A step that never ends fails here instead of hanging the run.
        await steps.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Contains("player:enter shell", s.Triggers());
        Assert.Contains("player:leave home", s.Triggers());
    }

    [Fact]
    public async Task A_volume_too_large_for_the_grid_is_met_from_anywhere_inside_it()
    {
        using var s = new Scene();
        var sea = new SceneObject("sea");
        sea.AddComponent(new BoxCollider { Size = new Vector3(1e30f) });
        sea.AddComponent(new Recorder { Log = s.Log, Label = "sea" });
        s.T.World.Add(sea);
        // The sea is centred on the origin and reaches 5e29 units each way, so the player is deep
        // inside it although millions of units from its centre. The volume has to be found without
        // the player being near its middle or its faces.
        s.Player(new Vector3(5e6f, 0, -5e6f));

        var steps = Task.Run(() => s.T.Host.RunFrames(2));

        // A step that never ends fails here instead of hanging the run.
        await steps.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Contains("player:enter sea", s.Triggers());
    }

    // The swimmer's wake (60 units) must be looked up by place: were it kept out of the grid as
    // too large, it would be tested against every resting volume of the level at every step.
    [Theory]
    [InlineData(1.5f)]
    [InlineData(60f)]
    [InlineData(200f)]
    public void A_wide_moving_volume_meets_what_lies_near_it_and_is_tested_against_little_else(float radius)
    {
        using var s = new Scene();
        const float spacing = 20f;
        const int side = 60;
        var shells = new List<SceneObject>();
        for (var i = 0; i < side; i++)
            for (var j = 0; j < side; j++)
            {
                // Lays out 60 x 60 = 3600 shells, 20 units apart, with x running from -597 to 583.
                // The offsets 3 and 7 keep the shells off the origin where the player starts.
                var shell = new SceneObject("shell") { LocalPosition = new Vector3((i - side / 2) * spacing + 3, 0, (j - side / 2) * spacing + 7) };
                // The shells are solid, so a pair with them depends on the moving volume being a
                // trigger.
                shell.AddComponent(new SphereCollider { Radius = 1, IsTrigger = false });
                shells.Add(s.T.World.Add(shell));
            }
        var (player, mover) = s.Player(Vector3.Zero);
        var wake = player.AddChild(new SceneObject("wake"));
        var volume = wake.AddComponent(new SphereCollider { Radius = radius });
        s.T.Host.RunFrames(2);
        // Ends at (23.5, 0, -13), half a unit from the shell at (23, 0, -13). That gives even the
        // smallest volume, with radius 1.5, a shell to touch, which the NotEmpty check below
        // relies on.
        mover.Move(new Vector3(23.5f, 0, -13));
        s.T.Host.RunFrames(2);

        var physics = s.T.World.Physics;
        var centre = player.Position;
        // The expected set comes from plain distance: two spheres touch when their centres are no
        // further apart than the sum of their radii, here radius + 1.
        var touching = shells.Where(o => Vector3.Distance(o.Position, centre) <= radius + 1).ToHashSet();
        var found = new List<Collider>();
        physics.GetContacts(volume, found);
        Assert.NotEmpty(touching);
        Assert.Equal(touching, found.Select(c => c.SceneObject).ToHashSet());

        // Shells in the columns the volume covers (a column is 8 units), and a few for the body's own sphere.
        var reach = radius + 1 + 2 * TriggerSystem.CellSize;
        var near = shells.Count(o => MathF.Abs(o.Position.X - centre.X) <= reach && MathF.Abs(o.Position.Z - centre.Z) <= reach);
        // The lower bound holds because a reported touch needs a test of its own. For radius 1.5
        // the reach is 18.5, which takes in only the shell at (23, 0, -13), so between 1 and 9
        // tests are allowed.
        Assert.InRange(physics.PairTestsLastStep, touching.Count, near + 8);
        // Caps the work as a share of the whole level: fewer than 900 tests for 3600 shells, even
        // at radius 200.
        Assert.True(physics.PairTestsLastStep * 4 < shells.Count, $"{physics.PairTestsLastStep} shape tests for {shells.Count} resting volumes");
    }

    // A moving sphere keeps what its last shape test made certain and skips what cannot have
    // changed. Whatever the pace (a crawl, the wake's, darts, leaps over its own rim), a sphere
    // that grows and shrinks, and volumes moved, switched off and on or turned solid along the
    // way, it must touch exactly what a plain test of every volume says at every step.
    public static TheoryData<string, float, bool, bool> Paces => new()
    {
        { "crawl", 0.05f, true, false },
        { "swim", 0.4f, true, false },
        { "swim, solid wake", 0.4f, false, false },
        { "dart", 3f, true, false },
        { "leap", 25f, true, false },
        { "swim, breathing", 0.4f, true, true },
        { "stop and go", -0.4f, true, false },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_moving_sphere_touches_exactly_what_lies_in_it_at_every_step(string pace, float step, bool triggerWake, bool breathing)
    {
        using var s = new Scene();
        // The seed comes from the length of the name, so a case replays the same scene on each
        // run. Names of equal length, such as "swim", "dart" and "leap", share their seed.
        // Renaming a case can change its scene.
        var random = new Random(pace.Length * 7919 + 17);
        var items = new List<(SceneObject Obj, Collider Volume)>();
        for (var i = 0; i < 900; i++)
        {
            var at = new Vector3(random.NextSingle() * 160 - 80, random.NextSingle() * 6 - 3, random.NextSingle() * 160 - 80);
            var o = new SceneObject("item " + i) { LocalPosition = at, LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, random.NextSingle() - 0.5f, 0) };
            // A third of the items are boxes and the rest spheres. Because i % 2 decides the
            // trigger flag independently of i % 3, both shapes occur as triggers and as solids.
            Collider volume = i % 3 == 0
                ? new BoxCollider { Size = new Vector3(1 + random.NextSingle() * 4, 2, 1 + random.NextSingle() * 3), IsTrigger = i % 2 == 0 }
                : new SphereCollider { Radius = 0.5f + random.NextSingle() * 1.5f, IsTrigger = i % 2 == 0 };
            o.AddComponent(volume);
            items.Add((s.T.World.Add(o), volume));
        }
        var (player, mover) = s.Player(new Vector3(-40, 0, -30));
        var wakeObj = player.AddChild(new SceneObject("wake"));
        var wake = wakeObj.AddComponent(new SphereCollider { Radius = 24, IsTrigger = triggerWake });

        var found = new List<Collider>();
        var checkedPairs = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            // Turning 0.05 radians a frame bends the path into a circle of radius step / 0.05: 8
            // units for a step of 0.4, but 500 for a leap of 25, which carries the wake far out of
            // the field of items and back.
            var heading = frame * 0.05f;
            // A negative step marks the stop-and-go case: 20 frames at rest, then 20 frames at the
            // step's size. With -0.4, frames 0 to 19 stand still and frames 20 to 39 move 0.4
            // each.
            var length = step >= 0 ? step : (frame / 20 % 2 == 0 ? 0 : -step);
            mover.Move(new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading)) * length);
            // Scales the wake between 0.8 and 1.2, so its radius of 24 swings between 19.2 and
            // 28.8. The scale is uniform, which is why LossyScale.X alone gives the radius further
            // down.
            if (breathing) wakeObj.LocalScale = new Vector3(1 + 0.2f * MathF.Sin(frame * 0.3f));
            if (frame % 3 == 1)
            {
                // Something in or about the wake, where a settled touch could go stale.
                var near = items.Where(i => Vector3.Distance(i.Obj.Position, wakeObj.Position) < 30).ToList();
                // A leaping wake can be far from every item, leaving nothing near to pick; any
                // item is changed then.
                var (obj, volume) = near.Count > 0 ? near[random.Next(near.Count)] : items[random.Next(items.Count)];
                // Changes come at frames 1, 4, 7 and so on, and frame / 3 % 3 takes the kinds in
                // turn: frame 1 moves an item, frame 4 toggles one on or off, frame 7 flips its
                // trigger flag, frame 10 moves one again. Each is made before the frame runs, so
                // the coming step has to notice it.
                switch (frame / 3 % 3)
                {
                    case 0: obj.Position += new Vector3(random.NextSingle() * 10 - 5, 0, random.NextSingle() * 10 - 5); break;
                    case 1: volume.Enabled = !volume.Enabled; break;
                    default: volume.IsTrigger = !volume.IsTrigger; break;
                }
            }
            s.T.Host.RunFrame();

            found.Clear();
            s.T.World.Physics.GetContacts(wake, found);
            var centre = wakeObj.Position;
            var radius = wake.Radius * wakeObj.LossyScale.X;
            foreach (var (obj, volume) in items)
            {
                var gap = Gap(centre, radius, obj, volume);
                // Too close to the rim to call from outside the engine's own arithmetic.
                if (MathF.Abs(gap) < 1e-3f) continue;
                // A touch needs overlapping shapes, a live collider and a trigger on at least one
                // side. With the solid wake, therefore, only items that are triggers at that
                // moment count.
                var touches = gap < 0 && volume.IsLive && (wake.IsTrigger || volume.IsTrigger);
                Assert.True(touches == found.Contains(volume),
                    $"{pace}, frame {frame}: {obj.Name} {(touches ? "touches" : "does not touch")} the wake (gap {gap:F3}) but its contacts say otherwise");
                checkedPairs++;
            }
        }
        // Guards against a test that passes by skipping: of the 240 x 900 = 216000 comparisons,
        // more than 100000 must have been far enough from the rim to be judged.
        Assert.True(checkedPairs > 100_000);
    }

    /// <summary>How far the volume lies outside the sphere (negative: how deep it reaches in), by the shapes' own geometry.</summary>
    private static float Gap(Vector3 centre, float radius, SceneObject obj, Collider volume)
    {
        // For two spheres the gap is the distance between centres less both radii.
        if (volume is SphereCollider sphere)
            return Vector3.Distance(centre, obj.Position) - radius - sphere.Radius * obj.LossyScale.X;
        var box = (BoxCollider)volume;
        // Turns the centre into the box's own frame, since the conjugate of a unit quaternion
        // undoes its rotation. Clamping it to the half sizes then gives the nearest point of the
        // box. A centre inside the box is its own nearest point, so the gap stops at -radius. The
        // box's scale is not applied, so this holds for unscaled boxes like those of the test
        // above.
        var local = Vector3.Transform(centre - obj.Position, Quaternion.Conjugate(obj.Rotation));
        var half = box.Size * 0.5f;
        return Vector3.Distance(local, Vector3.Clamp(local, -half, half)) - radius;
    }

    [Fact]
    public void A_sphere_swimming_at_the_wakes_pace_tests_only_the_band_along_its_rim()
    {
        using var s = new Scene();
        var shells = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
            for (var j = 0; j < 60; j++)
            {
                // Shells stand 4 units apart from -119 to 117 in x, so the wake of radius 60 stays
                // inside the field during the whole swim.
                var shell = new SceneObject("shell") { LocalPosition = new Vector3((i - 30) * 4 + 1, 0, (j - 30) * 4 + 3) };
                shell.AddComponent(new SphereCollider { Radius = 1, IsTrigger = false });
                shells.Add(s.T.World.Add(shell));
            }
        var (player, mover) = s.Player(Vector3.Zero);
        var wake = player.AddChild(new SceneObject("wake")).AddComponent(new SphereCollider { Radius = 60 });
        // Each short move gets a step of its own, so the step that is measured at the end follows
        // others and can build on what they found. A single large move would not show that saving.
        for (var frame = 0; frame < 30; frame++)
        {
            mover.Move(new Vector3(0.4f, 0, 0.1f));
            s.T.Host.RunFrame();
        }

        var physics = s.T.World.Physics;
        var found = new List<Collider>();
        physics.GetContacts(wake, found);
        var touching = shells.Where(o => Vector3.Distance(o.Position, player.Position) <= 61).ToHashSet();
        Assert.Equal(touching, found.Select(c => c.SceneObject).ToHashSet());
        // The wake holds about pi * 61 * 61 / 16, or 730, shells, which leaves room for roughly
        // 180 shape tests. Testing each held shell again at every step would fail this.
        Assert.True(physics.ShapeTestsLastStep * 4 < touching.Count, $"{physics.ShapeTestsLastStep} shape tests for the {touching.Count} shells the wake holds");
    }
}
