/*
 * Checks that a label component turns its object to the camera's world orientation instead of
 * aiming at the camera's position. Each test builds its objects in a scratch world, runs frames
 * and then compares world axes. The cases are a camera that is itself moved by CameraFollow, a
 * camera turned by hand before every frame, and no camera at all.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Tests.State;

namespace Seafloor.Game.Tests.Gameplay;

public sealed class LookAtCameraTests : IDisposable
{
    private readonly ScratchWorld _scratch = new(seed: 1);

    private World World => _scratch.World;
    private FrameLoop Host => _scratch.Host;

    public void Dispose() => _scratch.Dispose();

    private SceneObject AddLabel(Vector3 position, SceneObject? parent = null)
    {
        var label = new SceneObject("Label") { LocalPosition = position };
        label.AddComponent<LookAtCamera>();
        return World.Add(label, parent);
    }

    /// <summary>
    /// Matching forward and up also fixes the right axis, so a difference in roll fails too. A dot
    /// product of 0.9999 allows roughly 0.8 degrees of error per axis.
    /// </summary>
    private static void AssertSameOrientation(SceneObject expected, SceneObject actual)
    {
        Assert.True(Vector3.Dot(expected.Forward, actual.Forward) > 0.9999f, $"forward {actual.Forward}, camera {expected.Forward}");
        Assert.True(Vector3.Dot(expected.Up, actual.Up) > 0.9999f, $"up {actual.Up}, camera {expected.Up}");
    }

    [Fact]
    public void A_label_takes_the_orientation_of_the_camera_following_the_player()
    {
        var player = World.Add(new SceneObject("Player", "Player") { LocalPosition = new Vector3(2, 0, 5) });
        var cameraObj = new SceneObject("Main Camera") { LocalPosition = new Vector3(-4, 9, -6) };
        cameraObj.AddComponent<Camera>();
        cameraObj.AddComponent(new CameraFollow { smoothSpeed = 1f, offset = new Vector3(0, 8, -7), target = player });
        World.Add(cameraObj);
        // Under a turned parent, so that copying the local rotation would be wrong.
        var holder = World.Add(new SceneObject("Item") { LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0.3f, 0f) });
        var label = AddLabel(new Vector3(0, 1, 0), holder);

        Host.RunFrames(3);

        // Guards the comparison below: it would prove little if the camera still looked straight
        // along Z. Below 0.99 means at least about 8 degrees away from it.
        Assert.True(Vector3.Dot(cameraObj.Forward, Vector3.UnitZ) < 0.99f, "the camera should be tilted down at the player");
        AssertSameOrientation(cameraObj, label);
    }

    [Fact]
    public void A_label_follows_a_turning_camera_frame_by_frame()
    {
        var cameraObj = new SceneObject("Main Camera");
        cameraObj.AddComponent<Camera>();
        World.Add(cameraObj);
        var label = AddLabel(new Vector3(5, 0, 5));

        // Yaw, pitch and roll all change at every step, and the check follows a single frame, so a
        // label lagging one frame behind would fail.
        for (var i = 1; i <= 6; i++)
        {
            cameraObj.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, -0.2f * i, 0.1f * i);
            Host.RunFrame();
            AssertSameOrientation(cameraObj, label);
        }
    }

    [Fact]
    public void Without_a_camera_the_label_keeps_its_own_orientation()
    {
        var label = AddLabel(Vector3.Zero);
        label.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);

        Host.RunFrames(3);

        // The comparison is exact, so even a tiny rewrite of the rotation would fail.
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f), label.LocalRotation);
        Assert.Empty(World.Console.Lines(Seafloor.Engine.Diagnostics.ConsoleLevel.Exception));
    }
}
