/*
 * Checks that crossing a tile's edge asks for an environment tile and places it at the player's
 * position. One test swims to a real edge of the starting tile. The others put a named probe box
 * far out and move something onto it, then compare the number of tile requests before and after.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Game.Gameplay;

namespace Seafloor.Game.Tests.Gameplay;

public class EnvironmentSpawnerTests
{
    /// <summary>
    /// Well beyond the starting tile, whose edges are 20 out, so the probe is the edge that gets
    /// crossed there.
    /// </summary>
    private static readonly Vector3 Away = new(100, SwimScene.Floor, 100);

    private static void Probe(SwimScene s, string name)
    {
        var probe = new SceneObject(name);
        probe.AddComponent(new BoxCollider { Size = new Vector3(4) });
        probe.AddComponent<EnvironmentSpawner>();
        s.World.Add(probe);
        probe.Position = Away;
    }

    [Fact]
    public void Crossing_an_edge_puts_a_pooled_tile_where_the_player_is()
    {
        using var s = new SwimScene().Begin();
        var tile = Assert.Single(s.Level._environmentInstantiated);
        var requests = s.TileRequests;
        s.Stick(0, -1);
        Vector3? at = null;
        for (var i = 0; i < 200 && at is null; i++)
        {
            // The physics step that finds the crossing runs before the frame's swim.
            var before = s.Player.Position;
            s.Host.RunFrame();
            // Keeps the position from before the frame, since that is what the physics step saw
            // when it made the request.
            if (s.TileRequests > requests) at = before;
        }
        Assert.NotNull(at);
        // "Trigger 3" is the south edge, 20 out; the body (radius 1) meets its 1-deep box at -18.5, or within a frame's swim past it.
        Assert.InRange(at.Value.Z, -18.5f - 0.2f, -18.5f + 0.01f);
        // The tile was fetched before the swim, so this shows the existing tile being moved. It
        // takes X and Z from the player and keeps the floor height.
        Assert.Equal(new Vector3(at.Value.X, SwimScene.Floor, at.Value.Z), tile.Position);
        Assert.True(tile.ActiveSelf);
    }

    /// <summary>
    /// The name must match exactly: another number, a lower-case letter or a missing space gives no
    /// request.
    /// </summary>
    [Theory]
    [InlineData("Trigger 1", 1)]
    [InlineData("Trigger 2", 1)]
    [InlineData("Trigger 3", 1)]
    [InlineData("Trigger 4", 1)]
    [InlineData("Trigger 5", 0)]
    [InlineData("trigger 3", 0)]
    [InlineData("Trigger3", 0)]
    public void Only_the_four_edge_names_ask_for_a_tile(string name, int requests)
    {
        using var s = new SwimScene().Begin();
        Probe(s, name);
        var before = s.TileRequests;
        s.Player.Position = Away;
        s.Host.RunFrames(2);
        Assert.Equal(requests, s.TileRequests - before);
        if (requests == 1) Assert.Equal(Away, s.Level._environmentInstantiated[0].Position);
    }

    [Fact]
    public void Anything_but_the_player_crossing_an_edge_is_ignored()
    {
        using var s = new SwimScene().Begin();
        Probe(s, "Trigger 1");
        // Built with a mover and a solid collider so that it can cross the edge physically. Its
        // tag is what sets it apart from a player.
        var stranger = new SceneObject("Stray pearl", PlayerRadius.ConsumableTag);
        stranger.AddComponent<CharacterMover>();
        stranger.AddComponent(new SphereCollider { Radius = 1, IsTrigger = false });
        s.World.Add(stranger);
        var before = s.TileRequests;
        stranger.Position = Away;
        s.Host.RunFrames(2);
        Assert.Equal(before, s.TileRequests);
    }
}
