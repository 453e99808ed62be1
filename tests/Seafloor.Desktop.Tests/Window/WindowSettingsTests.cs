/*
 * Checks where the window's size and fullscreen choice come from: defaults in a new data folder,
 * then the values saved in the world's preferences, with command-line choices laid over them.
 * Worlds are built on unique temporary folders, so one test's preferences do not reach another.
 */
using Seafloor.Desktop.Window;
using Seafloor.Engine.Core;

namespace Seafloor.Desktop.Tests.Window;

public class WindowSettingsTests
{
    private static World NewWorld(string folder) => new(new WorldOptions { DataFolder = folder, WriteLogFile = false });

    [Fact]
    public void Size_and_fullscreen_are_remembered_across_runs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        using (var world = NewWorld(folder))
        {
            Assert.Equal(new WindowSettings(1280, 720, false), WindowSettings.Load(world.Preferences));
            new WindowSettings(1600, 900, true).Save(world.Preferences);
        }
        // The first world is disposed before this one opens the same folder, so the settings must
        // outlive the world that saved them.
        using (var world = NewWorld(folder))
            Assert.Equal(new WindowSettings(1600, 900, true), WindowSettings.Load(world.Preferences));
    }

    [Theory]
    [InlineData(10, 720)]
    [InlineData(1280, 0)]
    [InlineData(100000, 720)]
    public void A_remembered_size_out_of_bounds_falls_back_to_the_default(int width, int height)
    {
        using var world = NewWorld(Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N")));
        world.Preferences.SetInt(WindowSettings.WidthKey, width);
        world.Preferences.SetInt(WindowSettings.HeightKey, height);
        var loaded = WindowSettings.Load(world.Preferences);
        // Each row spoils one dimension and leaves the other at its default, so the expected pair
        // is 1280×720 every time.
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (loaded.Width, loaded.Height));
    }

    [Fact]
    public void Command_line_choices_win_for_the_run()
    {
        var remembered = new WindowSettings(1600, 900, false);
        // A null keeps the remembered value: 800 replaces 1600 while the height stays 900.
        Assert.Equal(new WindowSettings(800, 900, true), remembered.With(800, null, fullscreen: true));
        Assert.Equal(remembered, remembered.With(null, null, fullscreen: false));
    }
}
