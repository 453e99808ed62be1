/*
 * Checks how rumble pads are recognised, using a made-up device tree in a temporary directory in
 * place of real hardware. Device lays out the entries that FindRumblePads then searches, so it has
 * to be called first.
 */
using System.Runtime.InteropServices;
using Seafloor.Desktop.Input;

namespace Seafloor.Desktop.Tests.Input;

public sealed class GamepadMotorsTests : IDisposable
{
    private readonly string _sys = Directory.CreateTempSubdirectory("seafloor-sysfs-").FullName;

    public void Dispose() => Directory.Delete(_sys, recursive: true);

    /// <summary>
    /// The mask is hexadecimal words, highest first. Rumble is bit 80 on Linux, which is bit 16 of
    /// the second 64-bit word: 10000 and 107030000 have it set, while 7020000 has only bit 17 in
    /// that digit. A missing word or text that is not hexadecimal counts as no rumble.
    /// </summary>
    [Theory]
    [InlineData("107030000 0", true)]
    [InlineData("10000 0", true)]
    [InlineData("7020000 0", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("zz 0", false)]
    public void The_rumble_bit_is_read_from_the_capability_mask(string mask, bool rumble) =>
        Assert.Equal(rumble, GamepadMotors.HasRumble(mask));

    [Fact]
    public void The_kernel_structures_have_the_kernel_s_sizes()
    {
        Assert.Equal(48, Marshal.SizeOf<GamepadMotors.ForceEffect>());
        Assert.Equal(24, Marshal.SizeOf<GamepadMotors.InputEvent>());
        // _IOW('E', 0x80, 48 bytes)
        Assert.Equal((1u << 30) | (48u << 16) | ('E' << 8) | 0x80u, GamepadMotors.UploadEffectRequest);
    }

    /// <summary>
    /// A null mask leaves the ff file out altogether, and the js0 folder is what marks the device
    /// as a joystick.
    /// </summary>
    private void Device(string name, string? ff, bool joystick)
    {
        var device = Path.Combine(_sys, name, "device");
        Directory.CreateDirectory(Path.Combine(device, "capabilities"));
        if (ff is not null) File.WriteAllText(Path.Combine(device, "capabilities", "ff"), ff + "\n");
        if (joystick) Directory.CreateDirectory(Path.Combine(device, "js0"));
    }

    [Fact]
    public void Only_gamepads_with_rumble_motors_are_found_in_device_order()
    {
        Device("event12", "107030000 0", joystick: true);
        Device("event3", "10000 0", joystick: true);
        Device("event4", "0", joystick: true);
        Device("event5", "107030000 0", joystick: false);
        Device("event6", null, joystick: true);
        var motors = new GamepadMotors(sysInput: _sys, devInput: _sys);
        // Order is by number, as text would put event12 before event3. The others each lack one
        // thing: event4 the rumble bit, event5 the js0 folder, event6 the mask file.
        Assert.Equal(["event3", "event12"], motors.FindRumblePads());
    }

    [Fact]
    public void Without_any_input_devices_a_pulse_does_nothing()
    {
        using var motors = new GamepadMotors(sysInput: Path.Combine(_sys, "none"), devInput: Path.Combine(_sys, "none"));
        motors.Play(new Seafloor.Services.Haptics.GamepadRumble(-1, 0.5f, 0.5f, 0.1f));
        Assert.Empty(motors.FindRumblePads());
    }
}
