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
}
