using Raylib_cs;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>The swimmer's shadow on the sand, seen in a real window: the patch under it is darker than the sand beside it.</summary>
public sealed class GroundShadowWindowTests
{
    [XvfbFact]
    public void The_swimmer_waiting_at_the_start_casts_a_shadow_on_the_sand_under_it()
    {
        var folder = Cli.ProgramRun.NewFolder();
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "shot.png");
        var (code, stderr) = XvfbRun.Program(TimeSpan.FromMinutes(3),
            "--screenshot", shot, "--screenshot-at", "3", "--mute", "--seed", "2", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}: {stderr}");

        // The camera keeps the waiting swimmer in the middle of the picture, seen from behind and
        // above: the sand just below its tail lies in its shadow; the same rows to either side do not.
        var under = Brightness(shot, 615, 405, 50, 45);
        var left = Brightness(shot, 465, 405, 50, 45);
        var right = Brightness(shot, 765, 405, 50, 45);
        Assert.True(under < 0.85 * Math.Min(left, right),
            $"the sand under the swimmer ({under:F2}) is not darker than beside it ({left:F2}, {right:F2}); see {shot}");
    }

    /// <summary>Mean brightness (0 to 1) of a box of the picture.</summary>
    private static double Brightness(string path, int x0, int y0, int width, int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var sum = 0.0;
            for (var y = y0; y < y0 + height; y++)
                for (var x = x0; x < x0 + width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    sum += (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B) / 255.0;
                }
            return sum / (width * height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
