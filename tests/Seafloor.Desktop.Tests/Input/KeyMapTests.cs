/*
 * Checks how KeyMap translates between the names that bindings store and the window library's keys
 * and buttons, and how it turns held keys into a stick direction. Stick takes a predicate saying
 * whether a key is held, so the tests can hold keys without a window. The map reads the bindings
 * it was built with at each call, so a rebind made later shows without a new map.
 */
using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Input;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_bindable_key_and_button_is_one_the_window_knows_by_that_name()
    {
        foreach (var name in InputNames.Keys.Concat(InputNames.ReservedKeys))
        {
            var key = KeyMap.KeyOf(name);
            Assert.NotEqual(KeyboardKey.Null, key);
            Assert.Equal(name, KeyMap.NameOf(key));
        }
        foreach (var name in InputNames.Buttons.Concat(InputNames.ReservedButtons))
        {
            var button = KeyMap.ButtonOf(name);
            Assert.NotEqual(GamepadButton.Unknown, button);
            Assert.Equal(name, KeyMap.NameOf(button));
        }
        Assert.Equal(KeyboardKey.Null, KeyMap.KeyOf("Nope"));
        // Enum parsing accepts plain numbers as well as names, so a string of digits has to be
        // turned away too.
        Assert.Equal(KeyboardKey.Null, KeyMap.KeyOf("12345"));
    }

    [Fact]
    public void A_rebound_swim_key_steers_and_the_key_it_replaced_no_longer_does()
    {
        var bindings = new InputBindings();
        var map = new KeyMap(bindings);
        Assert.Equal(new Vector2(0, 1), map.Stick(k => k == KeyboardKey.W));

        // A null result means the key was bound.
        Assert.Null(bindings.BindKey(InputAction.SwimUp, 0, "I"));

        Assert.Equal(new Vector2(0, 1), map.Stick(k => k == KeyboardKey.I));
        Assert.Equal(Vector2.Zero, map.Stick(k => k == KeyboardKey.W));
        // Only slot 0 was rebound, so the action's second key still steers.
        Assert.Equal(new Vector2(0, 1), map.Stick(k => k == KeyboardKey.Up));
        // Up and right together would add to (1, 1), of length 1.414; a length of 1 means a
        // diagonal is no faster than a straight line.
        var diagonal = map.Stick(k => k is KeyboardKey.I or KeyboardKey.D);
        Assert.Equal(1f, diagonal.Length(), 3);
    }

    [Fact]
    public void After_a_rebind_the_new_key_moves_the_swimmer_and_the_old_one_does_not()
    {
        using var game = new BootedGame(new RunOptions()) { Autoplay = false };
        Assert.True(game.Host.RunUntil(() => game.InGame, 400));
        var bindings = game.World.Services.Get<PlayerSettings>().Bindings;
        var map = new KeyMap(bindings);
        Assert.Null(bindings.BindKey(InputAction.SwimRight, 0, "L"));

        float SwimHolding(KeyboardKey key)
        {
            var player = Level.Instance!._playerInstantiated!;
            var start = player.Position.X;
            // What the window does each frame: the held keys through the bindings, as the stick.
            game.World.Ui.Deliver(InputEvent.Stick(map.Stick(k => k == key)));
            game.Host.RunFrames(20);
            // One stick event lasts through the 20 frames above, so it must be set back to zero or
            // the next key's measurement would start with the swimmer still being steered.
            game.World.Ui.Deliver(InputEvent.Stick(Vector2.Zero));
            game.Host.RunFrames(2);
            return player.Position.X - start;
        }

        Assert.True(SwimHolding(KeyboardKey.L) > 2f, "the rebound key did not swim right");
        Assert.Equal(0f, SwimHolding(KeyboardKey.D), 3);
        Assert.True(SwimHolding(KeyboardKey.Right) > 2f, "the second key of the action stopped working");
    }
}
