/*
 * Checks the heading and turning arithmetic on its own, with no world or frames. Headings are in
 * degrees, with 0 along +Z and 90 along +X. The turning tests feed each result of RotateTowards
 * back in as the next start, as a frame loop would, and check the size of the steps, the side
 * taken and the exact arrival.
 */
using System.Numerics;
using Seafloor.Game.Gameplay;

namespace Seafloor.Game.Tests.Gameplay;

public class SteeringTests
{
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(-1, 0, -90)]
    [InlineData(1, 1, 45)]
    [InlineData(0.3, -0.3, 135)]
    public void Heading_is_measured_from_plus_z_towards_plus_x(float x, float z, float expected)
    {
        // The direction need not have unit length: (0.3, -0.3) gives 135. The second check goes
        // from heading to orientation and back, so the two conversions must agree on zero and
        // sign.
        Assert.Equal(expected, Steering.HeadingOf(new Vector3(x, 0, z)), 3);
        Assert.Equal(expected, Steering.HeadingOf(Steering.FacingHeading(expected)), 3);
    }

    [Fact]
    public void Stick_down_is_a_half_turn()
    {
        // A half turn may come out as 180 or -180, which are the same heading.
        Assert.Equal(180, MathF.Abs(Steering.HeadingOf(new Vector3(0, 0, -1))), 3);
    }

    [Fact]
    public void A_capped_turn_reaches_a_right_angle_in_thirteen_steps_the_last_one_short()
    {
        var current = Quaternion.Identity;
        var goal = Steering.FacingHeading(90);
        var steps = new List<float>();
        // The cap of 20 ends the loop if the goal is never reached, and the step count then fails
        // the test instead of hanging it. The angle must fall to exactly 0, so the last step has
        // to land on the goal itself.
        while (Steering.AngleBetween(current, goal) > 0 && steps.Count < 20)
        {
            var next = Steering.RotateTowards(current, goal, 360 * 0.02f);
            steps.Add(Steering.AngleBetween(current, next));
            current = next;
        }
        Assert.Equal(13, steps.Count);
        Assert.All(steps.Take(12), s => Assert.Equal(7.2f, s, 3));
        Assert.Equal(3.6f, steps[12], 3);
        Assert.Equal(goal, current);
    }

    [Fact]
    public void A_half_turn_keeps_to_the_side_it_starts_on()
    {
        var current = Quaternion.Identity;
        var goal = Steering.FacingHeading(180);
        var headings = new List<float>();
        // 30 steps of 10 degrees allow 300, so the goal is reached at step 18 and the other twelve
        // check that it is held.
        for (var i = 0; i < 30; i++)
        {
            current = Steering.RotateTowards(current, goal, 10);
            headings.Add(Steering.HeadingOf(current));
        }
        var side = MathF.Sign(headings[0]);
        // Step 17 stands at 170 degrees. From step 18 on the heading is a half turn, whose sign
        // may be either, so the side is compared only up to there.
        Assert.All(headings.Take(17), h => Assert.Equal(side, MathF.Sign(h)));
        Assert.Equal(10 * side, headings[0], 3);
        Assert.Equal(180, MathF.Abs(headings[^1]), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void No_turning_allowance_leaves_the_orientation_alone(float allowance)
    {
        // 90 degrees are left to turn, so an unchanged result comes from the allowance alone; a
        // negative one must not turn away from the goal.
        var from = Steering.FacingHeading(30);
        Assert.Equal(from, Steering.RotateTowards(from, Steering.FacingHeading(120), allowance));
    }
}
