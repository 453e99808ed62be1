/*
 * Checks that the still flag freezes decorative motions but not the swim motion, by comparing the
 * matrices MotionPose.For returns at different times.
 */
using System.Numerics;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class MotionPoseTests
{
    [Theory]
    [InlineData("bob")]
    [InlineData("sway")]
    [InlineData("spin")]
    [InlineData("pulse")]
    public void With_reduced_motion_decoration_holds_one_pose_whatever_the_time(string motion)
    {
        var animator = new Animator { Motion = motion };
        var poses = new[] { 0.0, 0.7, 13.3 }.Select(t => MotionPose.For(animator, t, 0.4f, still: true)).Distinct().ToList();
        // The control: without the flag the same three times must give three poses, or a motion
        // that never moves would pass.
        var moving = new[] { 0.0, 0.7, 13.3 }.Select(t => MotionPose.For(animator, t, 0.4f)).Distinct().ToList();

        Assert.Single(poses);
        Assert.Equal(3, moving.Count);
    }

    [Fact]
    public void The_swimmer_keeps_its_tail_beat_with_reduced_motion()
    {
        var tail = new Animator { Motion = "swim" };
        Assert.NotEqual(MotionPose.For(tail, 0.1, 0, still: true), MotionPose.For(tail, 0.3, 0, still: true));
        // A frozen bob is held 0.25 up, not at zero height.
        Assert.Equal(Matrix4x4.CreateTranslation(0, 0.25f, 0), MotionPose.For(new Animator { Motion = "bob" }, 5, 1, still: true));
    }
}
