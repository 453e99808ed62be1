/*
 * Presses the game screen's buttons by object name, with the bot off, and checks what each press
 * changed in the level, the settings and the coins. The steps share one run and depend on their
 * order: Home rebuilds the level and brings up an interstitial, which must go before Settings can
 * be pressed.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Content.Tests.Play;

public sealed class InterfaceWiringTests
{
    private static UiButton Button(World world, string name) =>
        world.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button '{name}'");

    [Fact]
    public void The_game_screen_buttons_reach_the_interface_manager()
    {
        using var run = new GameRun { Autoplay = false };
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        var ui = UIManager.Instance!;
        var first = LevelManager.Instance!._currentLevel;

        Assert.True(Button(run.World, "Home").Press());
        run.Host.RunFrame();
        // A rebuild keeps the level index but puts a new level object in place, and the old one is
        // destroyed by the end of one frame.
        Assert.NotSame(first, LevelManager.Instance._currentLevel);
        Assert.True(first!.IsDestroyed);
        // A restart shows an interstitial; the game's buttons wait until it has gone.
        Assert.False(Button(run.World, "Settings Button").Press());
        Assert.True(run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is null, 2000));

        Assert.True(Button(run.World, "Settings Button").Press());
        var settings = run.World.Find("Settings Screen")!;
        Assert.True(settings.ActiveSelf);
        // Two presses turn the switch off and on again, so isHepticEnabled is seen to follow it
        // both ways.
        var haptics = settings.FindDescendant("Row Gamepad rumble")!.FindDescendant("Switch")!.GetComponent<UiButton>()!;
        Assert.True(haptics.Press());
        Assert.False(ui.isHepticEnabled);
        Assert.True(haptics.Press());
        Assert.True(ui.isHepticEnabled);
        Assert.True(settings.FindDescendant("Close")!.GetComponent<UiButton>()!.Press());
        Assert.False(settings.ActiveSelf);

        // Before the level is completed the level-complete actions pay nothing.
        var coins = GameManager.Instance!.coins;
        // The press's own result is ignored; the balance and the level index are what must not
        // move.
        Button(run.World, "Next").Press();
        Assert.Equal(coins, GameManager.Instance.coins);
        Assert.Equal(0, LevelManager.Instance.currentLevelNumber);
    }
}
