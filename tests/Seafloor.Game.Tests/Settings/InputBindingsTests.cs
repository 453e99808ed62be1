/*
 * Tests the rules of InputBindings: which keys and gamepad buttons may be bound, how refusals are
 * worded, and what survives a restart. BindKey and BindButton return null on success and the
 * reason on refusal. Fresh plays the restart by reading the same folder through a new World, so a
 * test changes one instance and checks a second. The folder must therefore stay the same within a
 * test.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Preferences;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Tests.Settings;

public sealed class InputBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// folder and parallel runs do not meet.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-bindings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The world is disposed on return while the bindings go on using its preference store; later
    /// changes still have to reach the file for the next Fresh to see them.
    /// </summary>
    private InputBindings Fresh()
    {
        using var world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 1 });
        return new InputBindings(world.Preferences);
    }

    /// <summary>
    /// The third row asks for a key that the same action already holds in its other slot, which is
    /// refused too. Messages use labels, so the key "Up" reads "Up arrow".
    /// </summary>
    [Theory]
    [InlineData(InputAction.SwimUp, 0, "S", "S is already bound to Swim down")]
    [InlineData(InputAction.Mute, 1, "Space", "Space is already bound to Confirm")]
    [InlineData(InputAction.SwimUp, 0, "Up", "Up arrow is already bound to Swim up")]
    [InlineData(InputAction.Confirm, 0, "Escape", "Escape is kept for the menus and cannot be bound")]
    [InlineData(InputAction.SwimLeft, 1, "F3", "F3 is kept for the menus and cannot be bound")]
    [InlineData(InputAction.SwimLeft, 1, "NotAKey", "NotAKey cannot be bound")]
    public void A_key_already_in_use_or_kept_is_refused_with_what_holds_it(InputAction action, int slot, string key, string why)
    {
        var b = Fresh();
        var before = b.Key(action, slot);

        Assert.Equal(why, b.BindKey(action, slot, key));

        Assert.Equal(before, b.Key(action, slot));
        // A second instance shows that the refused key was not written to the file either.
        Assert.Equal(before, Fresh().Key(action, slot));
    }

    [Fact]
    public void A_gamepad_button_in_use_is_refused_and_the_stick_cannot_be_rebound()
    {
        var b = Fresh();
        Assert.Equal("A is already bound to Confirm", b.BindButton(InputAction.Back, "RightFaceDown"));
        Assert.Equal("Start is kept for the menus and cannot be bound", b.BindButton(InputAction.Mute, "MiddleRight"));
        Assert.Equal("Swim up is on the left stick", b.BindButton(InputAction.SwimUp, "RightFaceLeft"));
        Assert.Equal("RightFaceRight", b.Button(InputAction.Back));
    }

    [Fact]
    public void Swapping_two_keys_through_a_free_one_survives_a_restart()
    {
        var b = Fresh();
        // S is taken at first, so Swim down moves to X to free it. Swim up can then take S, which
        // frees W for Swim down.
        Assert.Null(b.BindKey(InputAction.SwimDown, 0, "X"));
        Assert.Null(b.BindKey(InputAction.SwimUp, 0, "S"));
        Assert.Null(b.BindKey(InputAction.SwimDown, 0, "W"));

        var back = Fresh();

        Assert.Equal(("S", "W"), (back.Key(InputAction.SwimUp, 0), back.Key(InputAction.SwimDown, 0)));
        // Stick is given a test for held keys; S now yields +1 on Y, so the direction follows the
        // action and not the key.
        Assert.Equal(new Vector2(0, 1), back.Stick(k => k == "S"));
        Assert.Equal(new Vector2(0, -1), back.Stick(k => k == "W"));
    }

    [Fact]
    public void Reset_to_defaults_brings_every_key_and_button_back_after_a_restart_too()
    {
        var b = Fresh();
        Assert.Null(b.BindKey(InputAction.SwimUp, 0, "I"));
        Assert.Null(b.BindButton(InputAction.Confirm, "RightFaceLeft"));
        b.ResetToDefaults();

        foreach (var b2 in new[] { b, Fresh() })
        {
            Assert.Equal("W", b2.Key(InputAction.SwimUp, 0));
            Assert.Equal("RightFaceDown", b2.Button(InputAction.Confirm));
        }
    }

    [Fact]
    public void An_edited_file_never_binds_one_key_twice()
    {
        Directory.CreateDirectory(_folder);
        // The file holds three kinds of bad entry: D claimed by two actions, the reserved Escape,
        // and a number where a key name belongs. Swim up wins D, and the other entries must not
        // disturb the defaults checked below.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName),
            "{\"Binding.Key.SwimUp.1\": \"D\", \"Binding.Key.Mute.1\": \"D\", \"Binding.Key.Back.1\": \"Escape\", \"Binding.Key.SwimLeft.1\": 5}");

        var b = Fresh();

        var bound = b.BoundKeys().ToList();
        Assert.Equal(bound.Count, bound.Distinct().Count());
        Assert.Equal(InputAction.SwimUp, b.ActionOfKey("D"));
        Assert.DoesNotContain("Escape", bound);
        Assert.Equal("Backspace", b.Key(InputAction.Back, 0));
        Assert.Equal("A", b.Key(InputAction.SwimLeft, 0));
    }

    [Fact]
    public void Every_bindable_key_has_a_label_and_none_is_kept()
    {
        foreach (var key in InputNames.Keys)
        {
            Assert.False(string.IsNullOrWhiteSpace(InputNames.KeyLabel(key)));
            Assert.DoesNotContain(key, InputNames.ReservedKeys);
        }
        // The two fours need different labels, or a player could not tell which key is bound.
        Assert.Equal("4", InputNames.KeyLabel("Four"));
        Assert.Equal("Keypad 4", InputNames.KeyLabel("Kp4"));
    }
}
