using System.Text.Json;
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>The window's own keys, pressed in a real window with --record, replay headless to the same settings.</summary>
public sealed class WindowKeysRecordingTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly string[] Settings = ["GraphicsShowFrameRate", "SoundMuted", "WindowFullscreen"];

    [XvfbFact]
    public void F3_M_and_F11_pressed_in_the_window_are_recorded_and_replay_to_the_same_settings()
    {
        var replayed = ProgramRun.NewFolder();
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        try
        {
            using var screen = new VirtualScreen();
            using var game = new GameProcess(ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3", "--record", file);
            var window = screen.GameWindow();
            screen.Xdotool("windowfocus", "--sync", window.ToString());
            game.WaitUntilCounted(Patience);
            // Each key is held long enough for one frame to see it.
            foreach (var key in new[] { "F3", "m", "F11" }) screen.Xdotool("keydown", key, "sleep", "0.15", "keyup", key, "sleep", "0.15");
            var deadline = DateTime.UtcNow + Patience;
            while (Read(game.DataDir) is var now && !Settings.All(k => now.GetValueOrDefault(k) == 1))
            {
                Assert.False(game.HasExited, "the game ended before it took the keys");
                Assert.True(DateTime.UtcNow < deadline, $"the keys never reached the settings: {string.Join(", ", now)}");
                Thread.Sleep(200);
            }
            // Quit through the menu: back from its first item wraps to Quit, which asks with focus on Cancel.
            foreach (var key in new[] { "Escape", "shift+Tab", "Return", "Up", "Return" }) screen.Xdotool("keydown", key, "sleep", "0.15", "keyup", key, "sleep", "0.15");
            var (code, _, err) = game.WaitForExit(Patience);
            Assert.True(code == 0, err);

            var text = File.ReadAllText(file);
            foreach (var line in new[] { "  key FrameRate\n", "  key Mute\n", "  key Fullscreen\n" }) Assert.Contains(line, text);
            var (again, _, againErr) = ProgramRun.Once("--replay", file, "--data-dir", replayed);
            Assert.True(again == 0, againErr);
            var after = Read(replayed);
            Assert.All(Settings, k => Assert.Equal(1, after.GetValueOrDefault(k)));
        }
        finally
        {
            File.Delete(file);
            try { Directory.Delete(replayed, true); } catch (IOException) { }
        }
    }

    /// <summary>The whole-number preferences on disk now; none while the file is missing or being written.</summary>
    private static Dictionary<string, int> Read(string folder)
    {
        var values = new Dictionary<string, int>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)) values[p.Name] = n;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
        }
        return values;
    }
}
