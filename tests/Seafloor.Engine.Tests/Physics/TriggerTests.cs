using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Scene : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly List<string> Log = new();

        public SceneObject Item(string name, Vector3 at, bool box = true)
        {
            var o = new SceneObject(name) { LocalPosition = at };
            if (box) o.AddComponent(new BoxCollider { Size = new Vector3(2) });
            else o.AddComponent(new SphereCollider { Radius = 1 });
            o.AddComponent(new Recorder { Log = Log, Label = name });
            return T.World.Add(o);
        }

        public (SceneObject obj, CharacterMover mover) Player(Vector3 at, bool body = true)
        {
            var o = new SceneObject("player", "Player") { LocalPosition = at };
            var mover = body ? o.AddComponent<CharacterMover>() : null;
            o.AddComponent(new SphereCollider { Radius = 1 });
            o.AddComponent(new Recorder { Log = Log, Label = "player" });
            T.World.Add(o);
            return (o, mover!);
        }

        public List<string> Triggers() => Log.Where(l => l.Contains("enter") || l.Contains("leave")).ToList();

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_body_entering_and_leaving_a_resting_volume_tells_both_sides()
    {
        using var s = new Scene();
        s.Item("shell", new Vector3(10, 0, 0));
        var (_, mover) = s.Player(Vector3.Zero);
        s.T.Host.RunFrames(2);
        Assert.Empty(s.Triggers());

        mover.Move(new Vector3(9, 0, 0));
        s.T.Host.RunFrames(2);
        Assert.Equal(new[] { "shell:enter player", "player:enter shell" }, s.Triggers());

        s.Log.Clear();
        mover.Move(new Vector3(-9, 0, 0));
        s.T.Host.RunFrames(2);
        Assert.Equal(new[] { "shell:leave player", "player:leave shell" }, s.Triggers());
    }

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
        collider.Enabled = false;
        s.T.Host.RunFrames(2);
        Assert.Empty(s.Triggers());
        collider.Enabled = true;
        s.T.Host.RunFrames(2);
        Assert.Equal(new[] { "clam:enter player", "player:enter clam" }, s.Triggers().Order());
    }

    [Fact]
    public void A_resting_volume_moved_onto_the_body_is_found_at_its_new_place()
    {
        using var s = new Scene();
        var tile = s.Item("tile", new Vector3(100, 0, 100));
        s.Player(Vector3.Zero);
        s.T.Host.RunFrames(2);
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
        var radius = player.AddChild(new SceneObject("radius"));
        radius.AddComponent(new SphereCollider { Radius = 5 });
        radius.AddComponent(new Recorder { Log = s.Log, Label = "radius" });
        s.T.Host.RunFrames(2);
        Assert.Empty(s.Triggers());

        mover.Move(new Vector3(15, 0, 0));
        s.T.Host.RunFrames(2);
        Assert.Equal(new[] { "starfish:enter radius", "radius:enter starfish" }, s.Triggers());
    }

    [Fact]
    public void Destroying_the_other_side_inside_an_enter_hook_is_safe()
    {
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
        s.Item("shell", new Vector3(far, 0, far));
        s.Item("home", Vector3.Zero);
        var (_, mover) = s.Player(Vector3.Zero);

        var steps = Task.Run(() =>
        {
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
                var shell = new SceneObject("shell") { LocalPosition = new Vector3((i - side / 2) * spacing + 3, 0, (j - side / 2) * spacing + 7) };
                shell.AddComponent(new SphereCollider { Radius = 1, IsTrigger = false });
                shells.Add(s.T.World.Add(shell));
            }
        var (player, mover) = s.Player(Vector3.Zero);
        var wake = player.AddChild(new SceneObject("wake"));
        var volume = wake.AddComponent(new SphereCollider { Radius = radius });
        s.T.Host.RunFrames(2);
        mover.Move(new Vector3(23.5f, 0, -13));
        s.T.Host.RunFrames(2);

        var physics = s.T.World.Physics;
        var centre = player.Position;
        var touching = shells.Where(o => Vector3.Distance(o.Position, centre) <= radius + 1).ToHashSet();
        var found = new List<Collider>();
        physics.GetContacts(volume, found);
        Assert.NotEmpty(touching);
        Assert.Equal(touching, found.Select(c => c.SceneObject).ToHashSet());

        // Shells in the columns the volume covers (a column is 8 units), and a few for the body's own sphere.
        var reach = radius + 1 + 2 * TriggerSystem.CellSize;
        var near = shells.Count(o => MathF.Abs(o.Position.X - centre.X) <= reach && MathF.Abs(o.Position.Z - centre.Z) <= reach);
        Assert.InRange(physics.PairTestsLastStep, touching.Count, near + 8);
        Assert.True(physics.PairTestsLastStep * 4 < shells.Count, $"{physics.PairTestsLastStep} shape tests for {shells.Count} resting volumes");
    }
}
