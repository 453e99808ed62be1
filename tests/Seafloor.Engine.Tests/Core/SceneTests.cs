/*
 * Checks scene switching, then two things about objects in a world: placement relative to a parent
 * and the list of live lights. Scenes are builder callbacks registered by name; LoadScene refuses
 * an unknown name at once, while a known scene is only swapped in when the next frame runs.
 */
using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void A_requested_scene_replaces_the_current_one_at_the_next_frame_and_survivors_stay()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        t.World.Scenes.Register("start", w =>
        {
            var keeper = w.Add(new SceneObject("keeper"));
            keeper.AddComponent(new Recorder { Log = log, Label = "keeper" });
            w.KeepAcrossSceneLoads(keeper);
            w.Add(new SceneObject("panel")).AddComponent(new Recorder { Log = log, Label = "panel" });
        });
        t.World.Scenes.Register("game", w => w.Add(new SceneObject("level")));
        t.World.LoadScene("start");
        t.Host.RunFrame();
        Assert.Equal("start", t.World.CurrentScene);

        t.World.LoadScene("game");
        // The request alone must not tear anything down: the old scene stays whole until the frame
        // below.
        Assert.NotNull(t.World.Find("panel"));
        t.Host.RunFrame();

        Assert.Equal("game", t.World.CurrentScene);
        Assert.Null(t.World.Find("panel"));
        Assert.NotNull(t.World.Find("keeper"));
        Assert.NotNull(t.World.Find("level"));
        Assert.Contains("panel:destroyed", log);
        Assert.DoesNotContain("keeper:destroyed", log);
    }

    [Fact]
    public void An_unknown_scene_is_refused_by_name()
    {
        using var t = new TestWorld();
        var e = Assert.Throws<ArgumentException>(() => t.World.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
    }

    [Fact]
    public void World_placement_composes_parent_and_child()
    {
        using var t = new TestWorld();
        var parent = t.World.Add(new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) });
        var child = parent.AddChild(new SceneObject("c") { LocalPosition = new Vector3(0, 0, 1) });
        // The quarter turn about Y carries the child's local (0, 0, 1) to (1, 0, 0); adding the
        // parent's (10, 0, 0) gives (11, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Position) < 1e-4f);

        child.Position = new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), child.Position) < 1e-4f);
        parent.LocalPosition += new Vector3(1, 0, 0);
        // Setting a world position does not pin the child there. It still follows its parent, so a
        // move of 1 along X takes it from (0, 5, 0) to (1, 5, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 5, 0), child.Position) < 1e-4f);
    }

    [Fact]
    public void Lights_are_listed_exactly_while_they_are_live()
    {
        using var t = new TestWorld();
        var lamp = t.World.Add(new SceneObject("lamp"));
        var light = lamp.AddComponent<Seafloor.Engine.Rendering.Light>();
        Assert.Contains(light, t.World.Meshes.Lights);
        lamp.SetActive(false);
        Assert.DoesNotContain(light, t.World.Meshes.Lights);
        // Shown again before it is destroyed, so that the empty list below is the work of Destroy
        // and not of the earlier deactivation.
        lamp.SetActive(true);
        t.World.Destroy(lamp);
        Assert.Empty(t.World.Meshes.Lights);
    }
}
