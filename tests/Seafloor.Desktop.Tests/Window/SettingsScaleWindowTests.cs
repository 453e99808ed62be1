using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>
/// The settings screen in a real 1280x720 window at 150 % and at 200 %, opened with a click on
/// the top bar as a player opens it: the two pictures differ, the texts are drawn larger at
/// 200 %, every text lies on the panel, and the wheel scrolls the rows that no longer fit.
/// </summary>
public sealed class SettingsScaleWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly Color Panel = new(13, 38, 64, 255);

    [XvfbFact]
    public void At_1280x720_the_settings_screen_grows_from_150_to_200_percent_and_its_rows_scroll_with_the_wheel()
    {
        var (at150, _) = Shots(150, wheel: false);
        var (at200, scrolled) = Shots(200, wheel: true);

        var changed = Changed(at150, at200);
        Assert.True(changed > 20_000, $"only {changed} pixels changed between 150 % and 200 %; see {at150} and {at200}");
        var (line150, outside150) = Texts(at150);
        var (line200, outside200) = Texts(at200);
        Assert.True(outside150 == 0 && outside200 == 0, $"text pixels off the panel: {outside150} at 150 %, {outside200} at 200 %");
        Assert.True(line200 > line150 * 1.1, $"the title is {line150} px high at 150 % and {line200} px at 200 %");

        // At 200 % the sound page's rows do not all fit: one turn of the wheel shows the next.
        var moved = Changed(at200, scrolled!);
        Assert.True(moved > 2_000, $"the wheel changed only {moved} pixels; see {scrolled}");
        Assert.Equal(0, Texts(scrolled!).Outside);
    }

    /// <summary>The settings screen opened at <paramref name="scale"/>; with <paramref name="wheel"/> also after one turn of the wheel down.</summary>
    private static (string Open, string? Scrolled) Shots(int scale, bool wheel)
    {
        var folder = Cli.ProgramRun.NewFolder();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"InterfaceScale\": " + scale.ToString(CultureInfo.InvariantCulture) + "}");
        using var screen = new VirtualScreen(1280, 720);
        using var game = new GameProcess(data, screen.Display, "--mute", "--seed", "4", "--ads", "off", "--width", "1280", "--height", "720");
        var window = screen.GameWindow();
        screen.Xdotool("windowfocus", "--sync", window.ToString());
        game.WaitUntilCounted(Patience);
        WindowWait.Until(() => WindowWait.Count(game, "main_menu_level") > 0, "the game scene never came up", Patience);
        // The top bar's Settings button, where the top bar puts it at this scale.
        var (x, y) = ((int)(230 * scale / 100f), (int)(40 * scale / 100f));
        var clock = Stopwatch.StartNew();
        while (WindowWait.Count(game, "settings_opened") == 0)
        {
            Assert.True(clock.Elapsed < Patience, "a click on Settings never opened the settings screen");
            screen.Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1", "sleep", "1");
        }
        // Away from every button, so no hover look differs between the pictures.
        screen.Xdotool("mousemove", "640", "700", "sleep", "1");
        var open = Settled(screen, Path.Combine(folder, "open.png"));
        if (!wheel) return (open, null);
        screen.Xdotool("mousemove", "640", "400", "click", "5", "mousemove", "640", "700", "sleep", "1");
        return (open, Settled(screen, Path.Combine(folder, "scrolled.png")));
    }

    /// <summary>A picture of the screen once two taken in a row agree (the game under the settings stands still).</summary>
    private static string Settled(VirtualScreen screen, string path)
    {
        var before = path + ".before.png";
        var clock = Stopwatch.StartNew();
        Grab(screen, before);
        while (true)
        {
            Thread.Sleep(300);
            Grab(screen, path);
            if (Changed(before, path) < 50 || clock.Elapsed > Patience) return path;
            File.Copy(path, before, overwrite: true);
        }
    }

    private static void Grab(VirtualScreen screen, string path)
    {
        var (code, err, _) = screen.Run(Patience, "import", ["-window", "root", path]);
        Assert.True(code == 0, "import: " + err);
    }

    /// <summary>
    /// How tall the title is drawn (the first run of picture rows with near-white text in the
    /// panel's left quarter, from its top), and how many near-white pixels lie off the panel
    /// (the dimmed game around it shows none).
    /// </summary>
    private static (int Title, int Outside) Texts(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var (x0, y0, x1, y1) = (image.Width, image.Height, -1, -1);
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    if (Near(Raylib.GetImageColor(image, x, y), Panel, 6))
                        (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            Assert.True(x1 > x0 && y1 > y0, $"no panel in {path}");
            bool White(int x, int y)
            {
                var c = Raylib.GetImageColor(image, x, y);
                return c.R >= 235 && c.G >= 235 && c.B >= 235;
            }
            var outside = 0;
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    if ((x < x0 || x > x1 || y < y0 || y > y1) && White(x, y)) outside++;
            var (run, title) = (0, 0);
            for (var y = y0; y <= y1 && title == 0; y++)
            {
                var any = false;
                for (var x = x0; x < x0 + (x1 - x0) / 4 && !any; x++) any = White(x, y);
                if (any) run++;
                else if (run > 0) title = run;
            }
            return (title, outside);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Near(Color a, Color b, int by) => Math.Abs(a.R - b.R) <= by && Math.Abs(a.G - b.G) <= by && Math.Abs(a.B - b.B) <= by;

    private static int Changed(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            var changed = 0;
            for (var y = 0; y < Math.Min(ia.Height, ib.Height); y++)
                for (var x = 0; x < Math.Min(ia.Width, ib.Width); x++)
                {
                    var p = Raylib.GetImageColor(ia, x, y);
                    var q = Raylib.GetImageColor(ib, x, y);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
                }
            return changed;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
