using Seafloor.Engine.Core;
using Seafloor.Engine.Graphics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Screens;

/// <summary>
/// What the window's own keys do, whatever screen is in charge: F3 shows or hides the
/// frame-rate line, F11 and Alt+Enter switch fullscreen (the window follows the setting), and the
/// mute key turns the sound off or on, except over the pause menu. They come as input events
/// like every other key, so a recording holds them and its replay does the same.
/// </summary>
public static class WindowKeys
{
    public static void Attach(World world, PauseMenu pause)
    {
        var player = world.Services.Get<PlayerSettings>();
        world.Ui.WindowKey = key => Press(world, player, pause, key);
    }

    private static void Press(World world, PlayerSettings player, PauseMenu pause, InputKey key)
    {
        switch (key)
        {
            case InputKey.FrameRate:
                var graphics = world.Services.Get<GraphicsOptions>();
                graphics.Settings = graphics.Settings with { ShowFrameRate = !graphics.Settings.ShowFrameRate };
                break;
            case InputKey.Fullscreen:
                player.Fullscreen = !player.Fullscreen;
                break;
            case InputKey.Mute when !pause.IsOpen:
                player.Muted = !player.Muted;
                break;
        }
    }
}
