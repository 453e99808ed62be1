using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Input;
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
        Assert.Equal(KeyboardKey.Null, KeyMap.KeyOf("12345"));
    }

    [Fact]
    public void A_rebound_swim_key_steers_and_the_key_it_replaced_no_longer_does()
    {
        var bindings = new InputBindings();
        var map = new KeyMap(bindings);
        Assert.Equal(new Vector2(0, 1), map.Stick(k => k == KeyboardKey.W));

        Assert.Null(bindings.BindKey(InputAction.SwimUp, 0, "I"));

        Assert.Equal(new Vector2(0, 1), map.Stick(k => k == KeyboardKey.I));
        Assert.Equal(Vector2.Zero, map.Stick(k => k == KeyboardKey.W));
        Assert.Equal(new Vector2(0, 1), map.Stick(k => k == KeyboardKey.Up));
        var diagonal = map.Stick(k => k is KeyboardKey.I or KeyboardKey.D);
        Assert.Equal(1f, diagonal.Length(), 3);
    }
}
