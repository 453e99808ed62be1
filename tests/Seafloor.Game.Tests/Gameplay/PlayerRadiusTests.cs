/*
 * Checks that the volume around the player switches a tagged item's mesh, box collider and
 * animator on when it comes into reach and off when it leaves. The tests build a bare player and a
 * sleeping item in a TestWorld, without a level, then move the player by setting its position.
 * Contacts are worked out while a frame runs, so each move needs a RunFrame before the parts are
 * read.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;

namespace Seafloor.Game.Tests.Gameplay;

public class PlayerRadiusTests
{
    private sealed record Item(SceneObject Root, MeshRenderer Mesh, BoxCollider Touch, Animator? Animator);

    private static SceneObject Player(TestWorld t)
    {
        var player = new SceneObject("Player");
        player.AddComponent<CharacterMover>();
        var radius = player.AddChild(new SceneObject("Radius"));
        radius.AddComponent(new SphereCollider { Radius = 5 });
        radius.AddComponent<PlayerRadius>();
        t.World.Add(player);
        // Starts the player 50 units from the items, which stay at the origin, before any frame
        // has run; otherwise the first frame would find them already inside the radius of 5.
        player.Position = new Vector3(-50, 0, 0);
        return player;
    }

    private static Item Sleeper(TestWorld t, string tag, bool withAnimator)
    {
        var root = new SceneObject("Pearl", tag);
        // The sphere stays enabled while the item sleeps. With the box switched off it is the one
        // collider left for the player's volume to meet, so without it the item could not be
        // woken.
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = false });
        var touch = root.AddComponent(new BoxCollider());
        var mesh = root.AddComponent(new MeshRenderer());
        var animator = withAnimator ? root.AddComponent(new Animator()) : null;
        // The parts are switched off before the item enters the world, so a part found enabled
        // later was woken by the radius.
        touch.Enabled = mesh.Enabled = false;
        if (animator is not null) animator.Enabled = false;
        t.World.Add(root);
        return new Item(root, mesh, touch, animator);
    }

    /// <summary>
    /// A missing animator reads as false, which lets the tests expect withAnimator in the third
    /// place for both kinds of item.
    /// </summary>
    private static bool[] WokenParts(Item i) => new[] { i.Mesh.Enabled, i.Touch.Enabled, i.Animator?.Enabled ?? false };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_wakes_inside_the_radius_and_sleeps_again_outside(bool withAnimator)
    {
        using var t = new TestWorld();
        var player = Player(t);
        var item = Sleeper(t, "consumable", withAnimator);
        t.Host.RunFrame();
        Assert.Equal(new[] { false, false, false }, WokenParts(item));

        // From x = -3 a radius of 5 reaches to x = 2, past the item at the origin; from x = -30 it
        // ends at -25.
        player.Position = new Vector3(-3, 0, 0);
        t.Host.RunFrame();
        Assert.Equal(new[] { true, true, withAnimator }, WokenParts(item));

        player.Position = new Vector3(-30, 0, 0);
        t.Host.RunFrame();
        Assert.Equal(new[] { false, false, false }, WokenParts(item));
    }

    [Fact]
    public void Untagged_objects_are_left_alone()
    {
        using var t = new TestWorld();
        var player = Player(t);
        var item = Sleeper(t, "Untagged", withAnimator: true);
        // The player sits right on the item, so distance cannot be what keeps it asleep; only the
        // tag differs from the waking case.
        player.Position = Vector3.Zero;
        t.Host.RunFrames(2);
        Assert.Equal(new[] { false, false, false }, WokenParts(item));
    }
}
