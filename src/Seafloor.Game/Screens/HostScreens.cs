using Seafloor.Engine.Core;
using Seafloor.Game.Settings;
using Seafloor.Services.StoreReview;

namespace Seafloor.Game.Screens;

/// <summary>
/// The screens a player's run puts over the game itself: the pause menu (Esc that nothing else
/// takes opens it) and the store's review sheet, with the window's own keys. The window has
/// them; so do the random player and a replay headless, so that input reaches the same screens
/// and does the same as it did in the window.
/// </summary>
public static class HostScreens
{
    public static PauseMenu Add(World world) => Add(world, out _);

    /// <summary>As <see cref="Add(World)"/>, also handing out the review sheet's screen (null without a store), whose focus the window draws.</summary>
    public static PauseMenu Add(World world, out ReviewSheetScreen? sheetScreen)
    {
        sheetScreen = null;
        var player = world.Services.Get<PlayerSettings>();
        var pause = new PauseMenu(world.Quit, () => SettingsScreen.Instance?.Open(),
            () => SettingsScreen.Instance is { IsAlive: true, IsOpen: true },
            () => (world.Screen.Width, world.Screen.Height), () => player.InterfaceScale / 100f);
        world.Ui.Screens.Add(pause);
        if (world.Services.Find<IStoreReview>()?.Sheet is { } sheet)
        {
            sheetScreen = new ReviewSheetScreen(world, sheet);
            world.Ui.Screens.Add(sheetScreen);
        }
        // Esc that no screen takes opens the menu, from the game or a screen under it.
        world.Ui.BackUnhandled = pause.Open;
        world.Ui.BackUnhandledBelow = ScreenLayers.PauseMenu;
        WindowKeys.Attach(world, pause);
        return pause;
    }
}
