/*
 * Starts the game on a private X screen and checks what a window manager can read from its window:
 * title, class and icon sizes. One shell script launches the game in the background, polls the
 * window with xprop until an icon appears, prints the last answer and waits for the game to end.
 * The test then matches that printed text line by line.
 */
using Seafloor.Desktop.Hosting;

namespace Seafloor.Desktop.Tests.Window;

public class WindowIdentityTests
{
    [XvfbPropertiesFact]
    public void The_window_shows_the_version_in_its_title_carries_the_game_icon_and_its_class()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var program = Path.Combine(AppContext.BaseDirectory, "seafloor.dll");
        // Inside the virtual screen: start the game, wait for its window, read its title and icons.
        var script = $"""
            dotnet '{program}' --autoplay --mute --seed 3 --data-dir '{folder}/data' --screenshot '{folder}/shot.png' --screenshot-at 4 >/dev/null 2>"{folder}/err.txt" &
            game=$!
            # The window shows before the game has given it its icon: ask until both are there.
            for i in $(seq 300); do
              wid=$(xdotool search --name '^Seafloor' 2>/dev/null | head -1)
              if [ -n "$wid" ]; then
                seen=$(xprop -id "$wid" WM_NAME WM_CLASS _NET_WM_ICON 2>/dev/null | grep -E 'WM_NAME|WM_CLASS|Icon \(')
                echo "$seen" | grep -q 'Icon (' && break
              fi
              kill -0 $game 2>/dev/null || break
              sleep 0.1
            done
            echo "$seen"
            wait $game
            """;
        // The script ends with wait, so the code is the game's own exit status.
        var (code, output, errors) = Run(script);
        // Trimming matters because the title and class checks below compare whole lines.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Contains($"WM_NAME(STRING) = \"Seafloor {GameVersion.Text}\"", lines);
        // Docks tie the window to its menu entry (StartupWMClass=seafloor) by this.
        Assert.Contains("WM_CLASS(STRING) = \"seafloor\", \"seafloor\"", lines);
        // Matched by line ending, since other text may precede the size: 32 needs a line ending in
        // "Icon (32 x 32):".
        foreach (var size in Seafloor.Desktop.Window.WindowIcon.Sizes)
            Assert.Contains(lines, l => l.EndsWith($"Icon ({size} x {size}):", StringComparison.Ordinal));
    }

    private static (int Code, string Out, string Err) Run(string script)
    {
        using var screen = new VirtualScreen();
        // VirtualScreen.Run returns standard error before output; the order is swapped on return.
        var (code, err, output) = screen.Run(TimeSpan.FromMinutes(5), "sh", new[] { "-c", script });
        return (code, output, err);
    }
}
