/*
 * Checks how GraphicsSettings is saved to and loaded from a world's preferences, how frame cap
 * text is parsed and how the target frame time follows from the cap. The storage tests go through
 * TestWorld, either reopening one folder or writing the preference file by hand.
 */
using Seafloor.Engine.Graphics;

namespace Seafloor.Engine.Tests.Graphics;

public sealed class GraphicsSettingsTests
{
    [Fact]
    public void Settings_are_remembered_across_a_restart()
    {
        var chosen = new GraphicsSettings().WithPreset(QualityPreset.Medium) with { RenderScale = 60, Vsync = false, FrameCap = 144, ShowFrameRate = true, EvenPace = false };
        string folder;
        using (var t = new TestWorld())
        {
            // The folder outlives this world, so the second one can open it and read what was
            // saved.
            folder = t.Folder;
            chosen.Save(t.World.Preferences);
        }
        using var again = new TestWorld(folder);
        Assert.Equal(chosen, GraphicsSettings.Load(again.World.Preferences));
    }

    [Theory]
    [InlineData(GraphicsSettings.PresetKey, "ultra")]
    [InlineData(GraphicsSettings.RenderScaleKey, "49")]
    [InlineData(GraphicsSettings.RenderScaleKey, "101")]
    [InlineData(GraphicsSettings.RenderScaleKey, "-2147483648")]
    [InlineData(GraphicsSettings.FrameCapKey, "75")]
    [InlineData(GraphicsSettings.FrameCapKey, "\"sixty\"")]
    public void A_stored_value_out_of_range_falls_back_to_its_default(string key, string json)
    {
        using var t = new TestWorld();
        // Only the preset value gets quotes added here; the cap row "sixty" brings its own, giving
        // a JSON string where a number belongs.
        File.WriteAllText(Path.Combine(t.World.DataFolder.Path, Seafloor.Engine.Preferences.PreferenceStore.FileName), $"{{\"{key}\": {(key == GraphicsSettings.PresetKey ? $"\"{json}\"" : json)}}}");
        Assert.Equal(new GraphicsSettings(), GraphicsSettings.Load(t.World.Preferences));
    }

    /// <summary>
    /// Null means the text is refused, while 0 is a valid answer meaning no cap. Case and
    /// surrounding spaces don't matter for "off", but "60.0" is refused.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("144", 144)]
    [InlineData("off", 0)]
    [InlineData(" OFF ", 0)]
    [InlineData("0", 0)]
    [InlineData("75", null)]
    [InlineData("-60", null)]
    [InlineData("60.0", null)]
    [InlineData("", null)]
    public void Frame_caps_are_the_offered_ones_or_off(string text, int? expected) =>
        Assert.Equal(expected, GraphicsSettings.ParseFrameCap(text));

    [Fact]
    public void The_target_is_the_cap_or_sixty_frames_a_second()
    {
        // A cap of 0 can't be divided by, so it counts as 60: about 16.67 ms, against 6.94 ms for
        // 144.
        Assert.Equal(1000.0 / 60, new GraphicsSettings { FrameCap = 0 }.TargetFrameMs, 6);
        Assert.Equal(1000.0 / 144, new GraphicsSettings { FrameCap = 144 }.TargetFrameMs, 6);
    }
}
