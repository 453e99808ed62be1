/*
 * Checks the mappings from held keys and gamepad axes to a stick vector, where positive x is right
 * and positive y is up, and the stepping of focus through a list of buttons. Only the focus test
 * needs a world, which gets its own temporary folder.
 */
using System.Numerics;
using Seafloor.Desktop.Input;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Tests.Input;

public class InputMappingTests
{
    /// <summary>
    /// Opposite keys cancel to 0. Two keys at right angles would give length 1.414, so each part is
    /// scaled to 0.7071 and the length stays 1.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false, 1, 0)]
    [InlineData(true, false, false, false, -1, 0)]
    [InlineData(false, false, true, false, 0, 1)]
    [InlineData(false, false, false, true, 0, -1)]
    [InlineData(true, true, false, false, 0, 0)]
    [InlineData(false, true, true, false, 0.7071068f, 0.7071068f)]
    public void Direction_keys_map_onto_the_joystick_values_within_the_unit_circle(bool left, bool right, bool up, bool down, float x, float y)
    {
        var v = KeyboardStick.FromKeys(left, right, up, down);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    /// <summary>
    /// A push of 0.1 falls in the dead zone, a full push still gives 1, and the vertical axis
    /// changes sign. NaN must come out as zero and not reach the game.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_gamepad_stick_has_a_dead_zone_and_points_up_for_a_push_away(float ax, float ay, float x, float y)
    {
        var v = KeyboardStick.FromGamepad(ax, ay);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void Focus_moves_through_the_buttons_and_wraps()
    {
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N")), WriteLogFile = false });
        // ToList is needed: a lazy query would make new buttons on each enumeration, and the Same
        // checks would compare different objects.
        var buttons = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject("b" + i);
            var b = o.AddComponent(new UiButton());
            world.Add(o);
            return b;
        }).ToList();
        // With nothing focused, a step forward lands on the first button and a step back on the
        // last.
        Assert.Same(buttons[0], ButtonFocus.Step(buttons, null, 1));
        Assert.Same(buttons[2], ButtonFocus.Step(buttons, null, -1));
        Assert.Same(buttons[1], ButtonFocus.Step(buttons, buttons[0], 1));
        Assert.Same(buttons[0], ButtonFocus.Step(buttons, buttons[2], 1));
        Assert.Same(buttons[2], ButtonFocus.Step(buttons, buttons[0], -1));
        Assert.Null(ButtonFocus.Step([], buttons[0], 1));
    }
}
