using Seafloor.Desktop.Audio;
using Seafloor.Desktop.Tests.Window;

namespace Seafloor.Desktop.Tests.Audio;

public sealed class SoundDeviceTests
{
    // Looking for a device, the sound library used to print a score of lines of its own first.
    [XvfbFact]
    public void A_machine_without_a_sound_device_says_so_in_one_line()
    {
        using var screen = new VirtualScreen();
        var folder = Cli.ProgramRun.NewFolder();
        Directory.CreateDirectory(folder);
        // No device whatever the machine has: a sound configuration that names none, and no sound server.
        var noCards = Path.Combine(folder, "no-cards.conf");
        File.WriteAllText(noCards, "");
        var environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = noCards, ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-server") };

        var (code, err, _) = screen.Run(TimeSpan.FromSeconds(90), "dotnet",
            [Path.Combine(AppContext.BaseDirectory, "seafloor.dll"), "--data-dir", folder, "--max-seconds", "0.5"], environment);

        Assert.True(code == 0, err);
        Assert.Equal($"seafloor: {SoundBoard.NoDevice}", err.Trim());
    }

    /// <summary>The window says it too: the sign under the coins, dark on the sea, where a muted game says "Muted".</summary>
    [XvfbFact]
    public void Without_a_sound_device_the_window_shows_a_sign_under_the_coins()
    {
        using var screen = new VirtualScreen();
        var folder = Cli.ProgramRun.NewFolder();
        Directory.CreateDirectory(folder);
        var noCards = Path.Combine(folder, "no-cards.conf");
        File.WriteAllText(noCards, "");
        var environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = noCards, ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-server") };
        var shot = Path.Combine(folder, "shot.png");

        var (code, err, _) = screen.Run(TimeSpan.FromSeconds(90), "dotnet",
            [Path.Combine(AppContext.BaseDirectory, "seafloor.dll"), "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--screenshot-at", "2"], environment);

        Assert.True(code == 0, err);
        // The sign's panel, under the coins at the top right, on the 1280x720 window.
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, 1280 - 120 - 80, 92);
            Assert.True(c.R < 40 && c.G < 70 && c.B < 100, $"no sign under the coins: {c.R},{c.G},{c.B}; see {shot}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
