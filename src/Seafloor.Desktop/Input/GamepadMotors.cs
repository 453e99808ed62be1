using System.Globalization;
using System.Runtime.InteropServices;
using Seafloor.Engine.Diagnostics;
using Seafloor.Services.Haptics;

namespace Seafloor.Desktop.Input;

/// <summary>
/// Gamepad rumble through Linux's force-feedback interface: the window library reads gamepads
/// but cannot drive their motors on the desktop, so each pulse is uploaded to the gamepads'
/// input devices as a rumble effect and played. Gamepads without motors, devices the user may
/// not write to and other systems are left alone: nothing rumbles and play goes on.
/// </summary>
public sealed class GamepadMotors : IDisposable
{
    private const ushort EvFf = 0x15;
    private const ushort FfRumble = 0x50;
    private const int FfRumbleBit = FfRumble;
    // _IOW('E', 0x80, struct ff_effect), the struct being 48 bytes on 64-bit Linux.
    public const uint UploadEffectRequest = 0x40304580;
    private const int OpenReadWrite = 2;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private static readonly TimeSpan RescanInterval = TimeSpan.FromSeconds(3);

    private readonly string _sysInput;
    private readonly string _devInput;
    private readonly GameConsole? _console;
    private readonly List<Motor> _motors = new();
    private DateTime _lastScan = DateTime.MinValue;
    private bool _warned;

    public GamepadMotors(GameConsole? console = null, string sysInput = "/sys/class/input", string devInput = "/dev/input")
    {
        _console = console;
        _sysInput = sysInput;
        _devInput = devInput;
    }

    /// <summary>Input devices (event node names, in order) that are gamepads with rumble motors.</summary>
    public IReadOnlyList<string> FindRumblePads()
    {
        var found = new List<string>();
        if (!Directory.Exists(_sysInput)) return found;
        foreach (var dir in Directory.EnumerateDirectories(_sysInput, "event*"))
        {
            try
            {
                var device = Path.Combine(dir, "device");
                var caps = Path.Combine(device, "capabilities", "ff");
                if (!File.Exists(caps) || !HasRumble(File.ReadAllText(caps))) continue;
                // Joysticks and gamepads have a js node beside their event node; force-feedback
                // wheels of other kinds, and phones' vibrators, do not.
                if (!Directory.EnumerateFileSystemEntries(device, "js*").Any()) continue;
                found.Add(Path.GetFileName(dir));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        found.Sort((a, b) => EventNumber(a).CompareTo(EventNumber(b)));
        return found;
    }

    /// <summary>Whether a force-feedback capability mask (hex words, most significant first) holds rumble.</summary>
    public static bool HasRumble(string mask)
    {
        var words = mask.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var word = FfRumbleBit / 64;
        if (words.Length <= word) return false;
        if (!ulong.TryParse(words[words.Length - 1 - word], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits)) return false;
        return (bits >> (FfRumbleBit % 64) & 1) != 0;
    }

    /// <summary>Plays one pulse on the gamepad it names, or on all of them.</summary>
    public void Play(GamepadRumble rumble)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (_motors.Count == 0 && DateTime.UtcNow - _lastScan > RescanInterval) Open();
        for (var i = 0; i < _motors.Count; i++)
        {
            if (rumble.ControllerNumber != GamepadHaptics.AllControllers && rumble.ControllerNumber != i) continue;
            if (!_motors[i].Play(rumble))
            {
                // Unplugged: forget it; the next pulse looks again.
                _motors[i].Dispose();
                _motors.RemoveAt(i);
                i--;
            }
        }
    }

    private void Open()
    {
        _lastScan = DateTime.UtcNow;
        foreach (var name in FindRumblePads())
        {
            var fd = open(Path.Combine(_devInput, name), OpenReadWrite | OpenNonBlocking | OpenCloseOnExec);
            if (fd >= 0) _motors.Add(new Motor(fd));
            else if (!_warned)
            {
                _warned = true;
                _console?.Warn($"The gamepad at {Path.Combine(_devInput, name)} cannot be written to, so it will not rumble");
            }
        }
    }

    private static int EventNumber(string name) =>
        int.TryParse(name.AsSpan("event".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;

    public void Dispose()
    {
        foreach (var m in _motors) m.Dispose();
        _motors.Clear();
    }

    private sealed class Motor(int fd) : IDisposable
    {
        private short _effect = -1;

        public unsafe bool Play(GamepadRumble rumble)
        {
            var effect = new ForceEffect
            {
                Type = FfRumble,
                Id = _effect,
                Length = (ushort)Math.Clamp(rumble.DurationSeconds * 1000f, 1f, 2000f),
                Strong = Magnitude(rumble.LowMotor),
                Weak = Magnitude(rumble.HighMotor),
            };
            if (ioctl(fd, UploadEffectRequest, &effect) < 0) return false;
            _effect = effect.Id;
            var play = new InputEvent { Type = EvFf, Code = (ushort)_effect, Value = 1 };
            return write(fd, &play, (nint)sizeof(InputEvent)) == sizeof(InputEvent);
        }

        private static ushort Magnitude(float strength) => (ushort)(Math.Clamp(float.IsFinite(strength) ? strength : 0f, 0f, 1f) * ushort.MaxValue);

        public void Dispose() => close(fd);
    }

    /// <summary>The kernel's struct ff_effect with the rumble member of its union.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    public struct ForceEffect
    {
        [FieldOffset(0)] public ushort Type;
        [FieldOffset(2)] public short Id;
        [FieldOffset(4)] public ushort Direction;
        [FieldOffset(10)] public ushort Length;
        [FieldOffset(12)] public ushort Delay;
        [FieldOffset(16)] public ushort Strong;
        [FieldOffset(18)] public ushort Weak;
    }

    /// <summary>The kernel's struct input_event on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 24)]
    public struct InputEvent
    {
        [FieldOffset(0)] public long Seconds;
        [FieldOffset(8)] public long Microseconds;
        [FieldOffset(16)] public ushort Type;
        [FieldOffset(18)] public ushort Code;
        [FieldOffset(20)] public int Value;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int ioctl(int fd, nuint request, void* argument);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(int fd, void* buffer, nint count);
}
