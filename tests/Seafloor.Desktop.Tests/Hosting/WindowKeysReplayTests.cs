/*
 * Plays a scripted session in a headless world while a RunRecorder writes it to a file, then
 * replays that file through the program into a second data folder. A fresh world opened on that
 * second folder must show the settings the recorded session ended with. Both tests drive the world
 * through a local Play function, which stands for one frame of the window, and find what to click
 * by the names of scene objects. The recorder must be writing and have its session begun before
 * the first Play, and the session must be ended before the file is read.
 */
using Raylib_cs;
using Seafloor.Content.Ui;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Engine.Core;
using Seafloor.Engine.Graphics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Services.Ads;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// The window's own keys (F3, F11, mute) and a key bound on the settings page go through the
/// input path like any other: a recording of a window run holds them, and its replay ends with
/// the same settings.
/// </summary>
public sealed class WindowKeysReplayTests
{
    private const float Frame = 0.05f;

    [Fact]
    public void The_window_keys_and_a_bound_key_are_recorded_and_replay_to_the_same_settings()
    {
        var recorded = ProgramRun.NewFolder();
        var replayed = ProgramRun.NewFolder();
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        try
        {
            var options = new RunOptions { Headless = true, DataDir = recorded, Seed = 3, Ads = AdsMode.Off };
            // Puts the settings under test into one string, so the recorded world and the one
            // opened after the replay can be compared in a single assertion.
            string Settings(World world)
            {
                var player = world.Services.Get<PlayerSettings>();
                var frameRate = world.Services.Get<GraphicsOptions>().Settings.ShowFrameRate;
                return $"fullscreen {player.Fullscreen}, muted {player.Muted}, frame rate {frameRate}, mute keys {player.Bindings.Key(InputAction.Mute, 0)} {player.Bindings.Key(InputAction.Mute, 1)}";
            }

            string before, after;
            // The recorder encloses the world, so the world is disposed first and the recorder
            // after it, and both are gone before the file is read and replayed.
            using (var recorder = new RunRecorder(RunSetup.RecordingFor(options, "window")))
            {
                Assert.True(recorder.StartWriting(file, TextWriter.Null));
                using var world = GameBoot.CreateWorld(options, echoConsole: false);
                HostScreens.Add(world);
                recorder.BeginSession(world);
                // One frame: the events are delivered before the frame runs, and the recorder is
                // told only once the frame is over and settled. Called with no events, it just
                // lets time pass.
                void Play(params InputEvent[] events)
                {
                    foreach (var e in events) world.Ui.Deliver(e);
                    world.RunFrame(Frame);
                    RunRecorder.Settle(world);
                    recorder.AfterFrame();
                }
                void Click(SceneObject obj)
                {
                    // The centre is worked out from the current layout, so the object must already
                    // stand where it is to be clicked.
                    var at = obj.GetComponent<UiRect>()!.ScreenRect(world.Screen.Width, world.Screen.Height).Center;
                    Play(InputEvent.Move(at), InputEvent.Down(at));
                    // The release comes a frame after the press, so the pointer is down across a
                    // frame boundary.
                    Play(InputEvent.Up(at));
                }

                // Waits for the menu, at most 400 frames of 0.05, which is 20 units of game time,
                // and stops as soon as the button exists.
                for (var i = 0; i < 400 && world.Find("Settings Button") is null; i++) Play();
                Play();
                before = Settings(world);
                Play(InputEvent.Press(InputKey.FrameRate), InputEvent.Press(InputKey.Fullscreen), InputEvent.Press(InputKey.Mute));
                // Esc opens the pause menu; its second item opens the settings screen over it.
                Play(InputEvent.Press(InputKey.Back));
                // Both keys share a frame, so this relies on events being handled in the order
                // given: Down moves to the second item before Accept chooses it.
                Play(InputEvent.Press(InputKey.Down), InputEvent.Press(InputKey.Accept));
                var screen = SettingsScreen.Instance!;
                Assert.True(screen.IsOpen);
                Click(screen.SceneObject.FindDescendant("Tab " + SettingsPages.Controls)!);
                // The row is looked up only after the tab click has run its frames. "Key 2" is the
                // second key of the action, slot 1 in the bindings.
                Click(screen.SceneObject.FindDescendant("Row " + InputNames.ActionLabel(InputAction.Mute))!.FindDescendant("Key 2")!);
                // The click must have left the catalog waiting for a key, or the F5 below would
                // have nothing to answer.
                Assert.NotNull(world.Services.Get<SettingsCatalog>().Capturing);
                Play(InputEvent.DeviceKey((int)KeyboardKey.F5));
                // Mute over the pause menu does nothing, here as in the window.
                Play(InputEvent.Press(InputKey.Mute));
                Play();
                after = Settings(world);
                world.Quit();
                recorder.EndSession();
            }

            // The second mute key is still unbound and prints as nothing, which is why the
            // expected text ends in a space after M.
            Assert.Equal("fullscreen False, muted False, frame rate False, mute keys M ", before);
            // Muted is True because only the first Mute press counted: it went from False to True,
            // and had the second one over the pause menu worked as well, it would be back at
            // False.
            Assert.Equal("fullscreen True, muted True, frame rate True, mute keys M F5", after);
            var text = File.ReadAllText(file);
            // The line break at the end of each text makes it match up to the end of its line, so
            // a longer key name with the same beginning would not pass.
            foreach (var line in new[] { "  key FrameRate\n", "  key Fullscreen\n", "  key Mute\n", $"  device-key {(int)KeyboardKey.F5}\n" })
                Assert.Contains(line, text);

            // The replay gets a folder of its own, so the settings found there afterwards cannot
            // be left over from the recorded run.
            var (code, _, err) = ProgramRun.Once("--replay", file, "--data-dir", replayed);
            Assert.True(code == 0, err);
            Assert.Equal(string.Empty, err);
            // The settings are read by booting another world on the replay's folder, so they must
            // also have been saved there, not just changed in memory.
            using var again = GameBoot.CreateWorld(new RunOptions { Headless = true, DataDir = replayed, Seed = 3, Ads = AdsMode.Off }, echoConsole: false);
            Assert.Equal(after, Settings(again));
            again.Quit();
        }
        finally
        {
            File.Delete(file);
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that cleaning up does not hide the test's own result.
            foreach (var d in new[] { recorded, replayed }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The wheel goes the same way: at 200 % the sound page's last row is scrolled to with two
    /// notches and switched with a click where it then stands; the replay switches it too.
    /// </summary>
    [Fact]
    public void A_wheel_turn_on_the_settings_screen_is_recorded_and_replays_to_the_same_press()
    {
        var recorded = ProgramRun.NewFolder();
        var replayed = ProgramRun.NewFolder();
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        try
        {
            Directory.CreateDirectory(recorded);
            // Has to be written before the recorder takes its start files and before the world is
            // created, since both work from this folder.
            File.WriteAllText(Path.Combine(recorded, "preferences.json"), "{\"InterfaceScale\": 200}");
            var options = new RunOptions { Headless = true, DataDir = recorded, Seed = 3, Ads = AdsMode.Off };
            bool after;
            using (var recorder = new RunRecorder(RunSetup.RecordingFor(options, "window")))
            {
                // The scale the run starts at travels with the recording.
                recorder.TakeStartFiles(Seafloor.Engine.Files.GameFolders.InOne(recorded));
                Assert.True(recorder.StartWriting(file, TextWriter.Null));
                using var world = GameBoot.CreateWorld(options, echoConsole: false);
                HostScreens.Add(world);
                recorder.BeginSession(world);
                void Play(params InputEvent[] events)
                {
                    foreach (var e in events) world.Ui.Deliver(e);
                    world.RunFrame(Frame);
                    RunRecorder.Settle(world);
                    recorder.AfterFrame();
                }
                for (var i = 0; i < 400 && world.Find("Settings Button") is null; i++) Play();
                Play();
                // Remembered rather than assumed, so the test does not depend on which way the
                // switch stands by default.
                var haptics = world.Services.Get<PlayerSettings>().Haptics;
                var open = world.Find("Settings Button")!.GetComponent<UiRect>()!.ScreenRect(world.Screen.Width, world.Screen.Height).Center;
                Play(InputEvent.Move(open), InputEvent.Down(open));
                Play(InputEvent.Up(open));
                var screen = SettingsScreen.Instance!;
                Assert.True(screen.IsOpen);
                var row = screen.SceneObject.FindDescendant("Row Gamepad rumble")!;
                // Shows that the row is out of view at this scale; otherwise the wheel turns below
                // would prove nothing.
                Assert.False(row.ActiveInHierarchy);
                // Each notch gets a frame of its own, so the list has moved by the first before
                // the second arrives.
                Play(InputEvent.Wheel(-1));
                Play(InputEvent.Wheel(-1));
                Assert.True(row.ActiveInHierarchy);
                // Measured only after scrolling, because the row has moved: a centre taken earlier
                // would send the click to the wrong place.
                var at = row.FindDescendant("Switch")!.GetComponent<UiRect>()!.ScreenRect(world.Screen.Width, world.Screen.Height).Center;
                Play(InputEvent.Move(at), InputEvent.Down(at));
                Play(InputEvent.Up(at));
                Play();
                after = world.Services.Get<PlayerSettings>().Haptics;
                // Without this, a click that missed would leave the value at its start, and the
                // comparison after the replay could pass with nothing replayed.
                Assert.NotEqual(haptics, after);
                world.Quit();
                recorder.EndSession();
            }
            Assert.Contains("  wheel -1\n", File.ReadAllText(file));

            var (code, _, err) = ProgramRun.Once("--replay", file, "--data-dir", replayed);
            Assert.True(code == 0, err);
            Assert.Equal(string.Empty, err);
            using var again = GameBoot.CreateWorld(new RunOptions { Headless = true, DataDir = replayed, Seed = 3, Ads = AdsMode.Off }, echoConsole: false);
            Assert.Equal(after, again.Services.Get<PlayerSettings>().Haptics);
            again.Quit();
        }
        finally
        {
            File.Delete(file);
            foreach (var d in new[] { recorded, replayed }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
