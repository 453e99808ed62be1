/*
 * Checks that PlayerSettings stores its values, starts with sensible defaults, repairs values
 * edited in the file and announces real changes. Fresh builds the settings over the test's own
 * folder; calling it twice in a test acts as a restart. Tests of edited files must write the file
 * before calling Fresh, because the values come from the store opened there. Key and button
 * bindings are reached through the same object and persist with it.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Preferences;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Tests.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never caused the folder to be made has nothing to delete, so that exception
        // is swallowed.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private PlayerSettings Fresh()
    {
        // A new preference store over the same folder reads the file again, as a restart does.
        using var world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 1 });
        return new PlayerSettings(world.Preferences);
    }

    [Fact]
    public void Every_setting_changed_comes_back_after_a_restart()
    {
        // The switches, the scale and the palette are set away from their defaults, so one that
        // was not saved would come back different.
        var s = Fresh();
        s.MusicVolume = 15;
        s.EffectsVolume = 95;
        s.Muted = true;
        s.Haptics = false;
        s.InterfaceScale = 150;
        s.HighContrast = true;
        s.Palette = PaletteKind.Tritanopia;
        s.ReducedMotion = true;
        s.PauseOnFocusLoss = false;
        s.Fullscreen = true;
        Assert.Null(s.Bindings.BindKey(InputAction.SwimUp, 0, "I"));
        Assert.Null(s.Bindings.BindButton(InputAction.Mute, "RightFaceLeft"));

        var back = Fresh();

        Assert.Equal((15, 95, true, false, 150, true), (back.MusicVolume, back.EffectsVolume, back.Muted, back.Haptics, back.InterfaceScale, back.HighContrast));
        Assert.Equal((PaletteKind.Tritanopia, true, false, true), (back.Palette, back.ReducedMotion, back.PauseOnFocusLoss, back.Fullscreen));
        Assert.Equal("I", back.Bindings.Key(InputAction.SwimUp, 0));
        Assert.Equal("RightFaceLeft", back.Bindings.Button(InputAction.Mute));
    }

    [Fact]
    public void A_fresh_game_has_sound_on_haptics_on_and_the_usual_look()
    {
        var s = Fresh();
        Assert.Equal((PlayerSettings.DefaultMusic, PlayerSettings.DefaultEffects, false, true), (s.MusicVolume, s.EffectsVolume, s.Muted, s.Haptics));
        Assert.Equal((100, false, PaletteKind.Standard, false, true, false), (s.InterfaceScale, s.HighContrast, s.Palette, s.ReducedMotion, s.PauseOnFocusLoss, s.Fullscreen));
    }

    /// <summary>
    /// Numbers out of range go to the nearest limit: 900 becomes 100, and scale 10000 becomes 200.
    /// Scale 130 also moves to the step 125. Text in place of a number, or a missing key, gives the
    /// default. The palette "7" matters because enum parsing in .NET accepts numeric text, so a
    /// plain parse would let an undefined value through.
    /// </summary>
    [Theory]
    [InlineData("{\"MusicVolume\": 900, \"EffectsVolume\": -4, \"InterfaceScale\": 10000, \"ColourPalette\": \"Infrared\"}", 100, 0, 200, PaletteKind.Standard)]
    [InlineData("{\"MusicVolume\": \"loud\", \"InterfaceScale\": 130, \"ColourPalette\": \"7\"}", PlayerSettings.DefaultMusic, PlayerSettings.DefaultEffects, 125, PaletteKind.Standard)]
    [InlineData("{\"InterfaceScale\": -2147483648, \"ColourPalette\": \"Protanopia\"}", PlayerSettings.DefaultMusic, PlayerSettings.DefaultEffects, 75, PaletteKind.Protanopia)]
    public void Edited_values_are_brought_into_range(string file, int music, int effects, int scale, PaletteKind palette)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), file);

        var s = Fresh();

        Assert.Equal((music, effects, scale, palette), (s.MusicVolume, s.EffectsVolume, s.InterfaceScale, s.Palette));
    }

    /// <summary>
    /// The setters apply the same limits as reading the file, so code that asks for 101 gets 100.
    /// </summary>
    [Theory]
    [InlineData(101, 100)]
    [InlineData(-1, 0)]
    [InlineData(42, 42)]
    public void Volumes_stay_within_0_to_100(int asked, int kept)
    {
        var s = Fresh();
        s.MusicVolume = asked;
        s.EffectsVolume = asked;
        Assert.Equal((kept, kept), (s.MusicVolume, s.EffectsVolume));
    }

    [Fact]
    public void Muting_silences_both_levels_and_keeps_the_volumes()
    {
        var s = Fresh();
        s.MusicVolume = 40;
        s.Muted = true;
        // The level is what is heard, from 0 to 1, and the volume is the stored percentage. Muting
        // forces only the level to 0, so 40 is still there to give 0.4 afterwards.
        Assert.Equal((0f, 0f, 40), (s.MusicLevel, s.EffectsLevel, s.MusicVolume));
        s.Muted = false;
        Assert.Equal(0.4f, s.MusicLevel, 3);
    }

    [Fact]
    public void A_change_is_announced_once_and_setting_the_same_value_says_nothing()
    {
        var s = Fresh();
        var told = 0;
        s.Changed += () => told++;
        s.ReducedMotion = true;
        s.ReducedMotion = true;
        // Standard is already the palette of a fresh game, so this assignment is no change; only
        // the first ReducedMotion counts.
        s.Palette = PaletteKind.Standard;
        Assert.Equal(1, told);
    }
}
