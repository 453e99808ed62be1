/*
 * Checks how the follow camera closes in on its target, aims at it, and behaves when the target is
 * missing or destroyed. Tests place a camera and a player in a scratch world, run whole frames and
 * compare the camera with the player's position plus Offset. The follower registered as
 * CameraFollow.Instance is shared state, so the order in which cameras are added and destroyed
 * matters to the last test.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Tests.State;

namespace Seafloor.Game.Tests.Gameplay;

public sealed class CameraFollowTests : IDisposable
{
    private static readonly Vector3 Offset = new(0, 6, -8);
    private readonly ScratchWorld _scratch = new(seed: 1);

    private World World => _scratch.World;
    private FrameLoop Host => _scratch.Host;

    public void Dispose() => _scratch.Dispose();

    private CameraFollow AddCamera(float smoothSpeed, Vector3 position, SceneObject? target)
    {
        var obj = new SceneObject("Main Camera") { LocalPosition = position };
        obj.AddComponent<Camera>();
        var follow = obj.AddComponent(new CameraFollow { smoothSpeed = smoothSpeed, offset = Offset, target = target });
        World.Add(obj);
        return follow;
    }

    private SceneObject AddPlayer(Vector3 position) => World.Add(new SceneObject("Player", "Player") { LocalPosition = position });

    /// <summary>
    /// A frame leaves 1 - smoothSpeed of the gap, so 0.125 over ten frames leaves 0.875^10 =
    /// 0.26308. Speeds outside 0 to 1 act as the nearest bound: 2.5 arrives in one frame and -1
    /// never moves.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1, 0.875f)]
    [InlineData(0.125f, 10, 0.26308f)]
    [InlineData(0.5f, 3, 0.125f)]
    [InlineData(1f, 1, 0f)]
    [InlineData(2.5f, 1, 0f)]
    [InlineData(0f, 10, 1f)]
    [InlineData(-1f, 10, 1f)]
    public void Each_frame_closes_the_same_share_of_the_gap(float smoothSpeed, int frames, float remainingShare)
    {
        var player = AddPlayer(new Vector3(3, 0, 4));
        var start = new Vector3(-20, 30, 10);
        var camera = AddCamera(smoothSpeed, start, player);
        var desired = player.Position + Offset;

        Host.RunFrames(frames);

        // Dividing by the starting distance turns the result into a share that does not depend on
        // where the camera began.
        var remaining = Vector3.Distance(camera.SceneObject.Position, desired) / Vector3.Distance(start, desired);
        Assert.Equal(remainingShare, remaining, 4);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_camera_aims_at_the_player_with_the_world_up(float smoothSpeed)
    {
        var player = AddPlayer(new Vector3(3, 0, 4));
        var camera = AddCamera(smoothSpeed, new Vector3(-20, 30, 10), player).SceneObject;

        Host.RunFrames(4);

        var toPlayer = Vector3.Normalize(player.Position - camera.Position);
        Assert.True(Vector3.Dot(camera.Forward, toPlayer) > 0.9999f, $"forward {camera.Forward} should point at {toPlayer}");
        Assert.Equal(0f, camera.Right.Y, 4); // no roll: the right axis stays level
    }

    [Fact]
    public void The_camera_uses_the_players_position_of_the_same_frame()
    {
        // The camera exists before the mover, so only an after-update step sees this frame's move.
        var player = AddPlayer(Vector3.Zero);
        // Speed 1 removes smoothing, so using the previous frame's position would show up as an
        // error of exactly one step, (1, 0, 0.5).
        var camera = AddCamera(1f, new Vector3(0, 10, -10), player).SceneObject;
        player.AddComponent<MoveEveryFrame>();

        Host.RunFrames(5);

        Assert.Equal(player.Position + Offset, camera.Position);
    }

    [Fact]
    public void A_follower_without_a_player_waits_where_it_is()
    {
        var camera = AddCamera(0.125f, new Vector3(1, 2, 3), target: null).SceneObject;
        var gone = AddPlayer(Vector3.Zero);
        World.Destroy(gone);

        Host.RunFrames(3);
        // Covers the second way to have no player: a reference that is not null but whose object
        // was already destroyed. Both stretches of frames must leave the camera in place and log
        // no exception.
        CameraFollow.Instance!.target = gone;
        Host.RunFrames(3);

        Assert.Equal(new Vector3(1, 2, 3), camera.Position);
        Assert.Empty(World.Console.Lines(Seafloor.Engine.Diagnostics.ConsoleLevel.Exception));
    }

    /// <summary>
    /// A second live follower does not displace the first. Once the first is destroyed, the next
    /// one added takes the place, not the second, although that one is still alive.
    /// </summary>
    [Fact]
    public void The_first_live_follower_is_the_one_registered()
    {
        var first = AddCamera(0.125f, Vector3.Zero, null);
        var second = AddCamera(0.125f, Vector3.Zero, null);
        Assert.Same(first, CameraFollow.Instance);

        World.Destroy(first.SceneObject);
        var third = AddCamera(0.125f, Vector3.Zero, null);

        Assert.NotSame(second, third);
        Assert.Same(third, CameraFollow.Instance);
    }

    private sealed class MoveEveryFrame : Component
    {
        protected override void OnFrame() => SceneObject.Position += new Vector3(1, 0, 0.5f);
    }
}
