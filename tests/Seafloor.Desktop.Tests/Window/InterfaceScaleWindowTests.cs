/*
 * Runs the built game on a virtual screen at a chosen window size and interface scale, then judges
 * the screenshot it saves. Shot does the running and returns the picture's path; the tests read
 * that file back through Raylib, either comparing two pictures pixel by pixel or probing one
 * point. Each run has its own new folder, so settings and pictures do not carry over from one to
 * the next.
 */
using System.Globalization;
using Raylib_cs;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>The interface scale and the window's shape seen in real windows: the picture follows the setting all the way up.</summary>
public sealed class InterfaceScaleWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    [XvfbFact]
    public void At_1280x720_the_picture_at_200_percent_differs_from_150_percent_across_the_top_bar()
    {
        var at150 = Shot(1280, 720, 150);
        // Both runs share the window size, seed and screenshot time, so the scale is the one
        // setting that differs.
        var at200 = Shot(1280, 720, 200);
        // Only the band of the buttons and coins: the sea under them moves between runs.
        var changed = Changed(at150, at200, 0, 0, 1280, 140);
        // The band holds 1280 × 140 = 179,200 pixels, so more than about a ninth of it has to
        // change.
        Assert.True(changed > 20_000, $"only {changed} pixels of the top bar changed between 150 % and 200 %");
    }

    [XvfbTheory]
    [InlineData(640, 480)]
    [InlineData(600, 1000)]
    public void A_small_or_tall_window_opens_at_its_size_with_the_top_bar_in_it(int width, int height)
    {
        var shot = Shot(width, height, 100);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The picture's own size shows what the window really opened at, whatever was asked
            // for on the command line.
            Assert.Equal((width, height), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // The Restart button's blue stands where the layout puts it, at the top left.
        var restart = Pixel(shot, (int)(85 * 0.75f), (int)(40 * 0.75f));
        Assert.True(restart.B > 150 && restart.R < 120, $"no button at the top left of {width}x{height}: {restart.R},{restart.G},{restart.B}");
    }

    /// <summary>
    /// Returns the path of a screenshot taken by a run that ended with exit code 0; any other code
    /// fails the test with the program's error output.
    /// </summary>
    private static string Shot(int width, int height, int scale)
    {
        var folder = Cli.ProgramRun.NewFolder();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // The scale reaches the game through its settings file, not an argument, so the file has
        // to be in the data folder before the program starts.
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"InterfaceScale\": " + scale.ToString(CultureInfo.InvariantCulture) + "}");
        var shot = Path.Combine(folder, "shot.png");
        using var screen = new VirtualScreen(width, height);
        var (code, err, _) = screen.Run(Patience, "dotnet", [Path.Combine(AppContext.BaseDirectory, "seafloor.dll"), "--data-dir", data, "--mute", "--seed", "4",
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--screenshot-at", "2"]);
        Assert.True(code == 0, err);
        return shot;
    }

    private static unsafe Color Pixel(string path, int x, int y)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts the pixels that differ clearly between two pictures; x1 and y1 are exclusive, and
    /// both pictures must cover the box.
    /// </summary>
    private static unsafe int Changed(string a, string b, int x0, int y0, int x1, int y1)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            var changed = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var p = Raylib.GetImageColor(ia, x, y);
                    var q = Raylib.GetImageColor(ib, x, y);
                    // The three channel differences are added up: 20 + 20 + 20 = 60 does not count
                    // yet, 61 does. Slight shifts in shade are passed over this way.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
                }
            return changed;
        }
        finally
        {
            // Raylib's images lie in native memory that the garbage collector does not free.
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
