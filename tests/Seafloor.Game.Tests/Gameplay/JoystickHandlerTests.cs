/*
 * Checks that the joystick handler limits input to one touch and returns the joystick background
 * to its resting place on release. Build lays out a canvas with the joystick and handler sharing
 * one background. The tests then feed pointer positions to the interface and run a frame after
 * each, so that press, drag and release are seen as separate steps. The background's offsets are
 * compared with a snapshot taken earlier in the same test.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;

namespace Seafloor.Game.Tests.Gameplay;

public class JoystickHandlerTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it, hence the using blocks in the
    /// tests.
    /// </summary>
    private static (TestWorld t, UiRect background, UiJoystick joystick) Build()
    {
        var t = new TestWorld();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>().Fill();
        var stick = canvas.AddChild(new SceneObject("Joystick"));
        stick.AddComponent<UiRect>().Fill();
        var back = stick.AddChild(new SceneObject("Background"));
        var background = back.AddComponent<UiRect>().At(new Vector2(0.2f, 0.8f), new Vector2(160, 160));
        var joystick = stick.AddComponent(new UiJoystick { Background = background });
        stick.AddComponent(new JoystickHandler { background = background });
        t.World.Add(canvas);
        return (t, background, joystick);
    }

    [Fact]
    public void Only_one_touch_is_tracked_once_the_handler_exists()
    {
        var (t, _, _) = Build();
        using (t) Assert.False(t.World.Input.MultiTouchEnabled);
    }

    [Fact]
    public void Releasing_the_touch_puts_the_background_back_in_the_same_frame()
    {
        var (t, background, joystick) = Build();
        using (t)
        {
            t.Host.RunFrame();
            // Taken after the first frame and before any press, so it holds the resting place that
            // the release must restore.
            var start = (background.OffsetMin, background.OffsetMax);

            t.World.Ui.Pointer(new Vector2(900, 300), down: true);
            t.Host.RunFrame();
            Assert.True(joystick.IsHeld);
            // Proves that the press moved the background. Without this, the final comparison would
            // also pass if nothing had ever moved.
            Assert.NotEqual(start, (background.OffsetMin, background.OffsetMax));

            t.World.Ui.Pointer(new Vector2(950, 320), down: true);
            t.Host.RunFrame();
            t.World.Ui.Pointer(new Vector2(950, 320), down: false);
            t.Host.RunFrame();
            Assert.Equal(start, (background.OffsetMin, background.OffsetMax));
        }
    }

    [Fact]
    public void A_held_touch_leaves_the_background_where_it_was_pressed()
    {
        var (t, background, _) = Build();
        using (t)
        {
            t.Host.RunFrame();
            t.World.Ui.Pointer(new Vector2(900, 300), down: true);
            t.Host.RunFrame();
            // The snapshot is taken after the press, because the press itself moves the
            // background. The drag of 20 that follows must not.
            var pressed = (background.OffsetMin, background.OffsetMax);
            t.World.Ui.Pointer(new Vector2(920, 300), down: true);
            t.Host.RunFrames(3);
            Assert.Equal(pressed, (background.OffsetMin, background.OffsetMax));
        }
    }
}
