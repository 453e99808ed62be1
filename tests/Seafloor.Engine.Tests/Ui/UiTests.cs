/*
 * Checks pointer input on a button and a joystick that share one canvas, and the limits of an
 * image's fill amount. The Screen helper builds the layout and hands back the world, which the
 * calling test must dispose. Tests send pointer positions in pixels with a flag for held or
 * released, so a click is a true followed by a false at one point.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Engine.Tests.Ui;

public class UiTests
{
    /// <summary>
    /// The joystick's object fills the canvas and therefore also lies under the button, which is
    /// added after it. A press on the button is thus a real contest between the two.
    /// </summary>
    private static (TestWorld t, UiButton button, UiJoystick stick) Screen()
    {
        var t = new TestWorld();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<UiCanvas>();
        var play = canvas.AddChild(new SceneObject("play"));
        play.AddComponent<UiRect>().Fill();
        var stick = play.AddComponent<UiJoystick>();
        var bg = play.AddChild(new SceneObject("bg"));
        // The background is 200 wide, so a drag of 100 pixels from the press reaches full
        // deflection.
        stick.Background = bg.AddComponent<UiRect>().At(new Vector2(0.5f, 0.8f), new Vector2(200, 200));
        var buttonObj = canvas.AddChild(new SceneObject("home"));
        buttonObj.AddComponent<UiRect>().At(new Vector2(0.05f, 0.1f), new Vector2(80, 80));
        var button = buttonObj.AddComponent<UiButton>();
        t.World.Add(canvas);
        return (t, button, stick);
    }

    [Fact]
    public void A_click_on_a_button_presses_it_and_selects_it()
    {
        var (t, button, stick) = Screen();
        using var _ = t;
        var presses = 0;
        button.AddClick(() => presses++);
        // The centre of the button in pixels, (64, 72).
        var at = new Vector2(0.05f * 1280, 0.1f * 720);
        // The press alone returns false; the release that completes the click returns true.
        Assert.False(t.World.Ui.Pointer(at, true));
        Assert.True(t.World.Ui.Pointer(at, false));
        Assert.Equal(1, presses);
        Assert.Same(button.SceneObject, t.World.Ui.Selected);
        Assert.False(stick.IsHeld);

        // The same two calls are repeated, and the count staying at 1 shows that a disabled button
        // ignores them.
        button.Interactable = false;
        t.World.Ui.Pointer(at, true);
        t.World.Ui.Pointer(at, false);
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// With a reach of 100 pixels, -50 gives -0.5, 300 is held at 1, and 5 falls in the dead zone.
    /// Pointer y grows downwards, so a drag of -100 gives +1 vertically.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1, 0)]
    [InlineData(0, -100, 0, 1)]
    [InlineData(300, 0, 1, 0)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(-50, 0, -0.5f, 0)]
    public void Dragging_the_stick_gives_values_within_one_and_zero_in_the_dead_zone(float dx, float dy, float x, float y)
    {
        var (t, _, stick) = Screen();
        using var __ = t;
        var press = new Vector2(640, 360);
        t.World.Ui.Pointer(press, true);
        t.World.Ui.Pointer(press + new Vector2(dx, dy), true);
        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);
        t.World.Ui.Pointer(press, false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// NaN needs its own handling, since an ordinary clamp passes it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_between_zero_and_one(float set, float expected)
    {
        var image = new UiImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_screen_that_takes_charge_lets_go_of_the_stick()
    {
        var (t, _, stick) = Screen();
        using var _ = t;
        var press = new Vector2(640, 360);
        t.World.Ui.Pointer(press, true);
        t.World.Ui.Pointer(press + new Vector2(100, 0), true);
        Assert.True(stick.IsHeld);

        t.World.Ui.Screens.Add(new HostScreen { IsOpen = true });
        // The pointer is still held and moves further, yet the stick must let go without ever
        // seeing a release.
        t.World.Ui.Pointer(press + new Vector2(120, 0), true);

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
