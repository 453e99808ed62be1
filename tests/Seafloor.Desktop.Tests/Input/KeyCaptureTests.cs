using Raylib_cs;
using Seafloor.Desktop.Input;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Input;

/// <summary>The settings page's answer, as the window's key and button events bring it.</summary>
public sealed class KeyCaptureTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-tests", "capture-" + Guid.NewGuid().ToString("N")), Seed = 1, WriteLogFile = false });

    public void Dispose() => _world.Dispose();

    public static TheoryData<int, InputKind, int, bool, string> Answers => new()
    {
        // slot asked, event, code, taken, binding afterwards ("-" while still waiting, "cancelled",
        // "answered": the wait is over, whether or not the bindings took the button)
        { 1, InputKind.DeviceKey, (int)KeyboardKey.F5, true, "F5" },
        { -1, InputKind.DeviceButton, (int)GamepadButton.RightFaceLeft, true, "RightFaceLeft" },
        // Start cancels; so does B while a key is asked for, but B is an answer when a button is.
        { -1, InputKind.DeviceButton, (int)GamepadButton.MiddleRight, false, "cancelled" },
        { 0, InputKind.DeviceButton, (int)GamepadButton.RightFaceRight, false, "cancelled" },
        { -1, InputKind.DeviceButton, (int)GamepadButton.RightFaceRight, true, "answered" },
        // A button while a key is asked for, and codes no key or button has (a replay can hold any), bind nothing.
        { 1, InputKind.DeviceButton, (int)GamepadButton.RightFaceLeft, false, "-" },
        { 1, InputKind.DeviceKey, 9999, false, "-" },
        { -1, InputKind.DeviceButton, 9999, false, "-" },
        { 1, InputKind.DeviceKey, 0, false, "-" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_key_or_button_event_answers_binds_or_cancels(int slot, InputKind kind, int code, bool taken, string after)
    {
        var catalog = _world.Services.Get<SettingsCatalog>();
        var bindings = _world.Services.Get<PlayerSettings>().Bindings;
        var before = slot < 0 ? bindings.Button(InputAction.Mute) : bindings.Key(InputAction.Mute, slot);
        catalog.StartCapture(InputAction.Mute, slot);

        Assert.Equal(taken, KeyCapture.Offer(catalog, new InputEvent(kind, Number: code)));

        var now = slot < 0 ? bindings.Button(InputAction.Mute) : bindings.Key(InputAction.Mute, slot);
        switch (after)
        {
            case "-":
                Assert.NotNull(catalog.Capturing);
                Assert.Equal(before, now);
                break;
            case "cancelled":
                Assert.Null(catalog.Capturing);
                Assert.Equal(before, now);
                Assert.Equal("Nothing changed", catalog.Message);
                break;
            case "answered":
                Assert.Null(catalog.Capturing);
                Assert.NotEqual("Nothing changed", catalog.Message);
                break;
            default:
                Assert.Null(catalog.Capturing);
                Assert.Equal(after, now);
                break;
        }
    }

    [Fact]
    public void Nothing_is_taken_while_no_key_is_asked_for()
    {
        var catalog = _world.Services.Get<SettingsCatalog>();
        Assert.False(KeyCapture.Offer(catalog, InputEvent.DeviceKey((int)KeyboardKey.F5)));
        Assert.Null(catalog.Capturing);
    }
}
