using Raylib_cs;

namespace Seafloor.Desktop.Tests.Window;

public class WindowScreenshotTests
{
    [XvfbFact]
    public void The_window_draws_the_showcase_and_saves_a_screenshot_that_is_not_blank()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "shot.png");
        var (code, stderr) = XvfbRun.Program(TimeSpan.FromMinutes(3),
            "--showcase", "--mute", "--seed", "1", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--screenshot-at", "2");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(File.Exists(shot));
        Assert.InRange(DistinctColours(shot, out var width, out var height), 500, int.MaxValue);
        Assert.Equal((1280, 720), (width, height));
    }

    private static unsafe int DistinctColours(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            width = image.Width;
            height = image.Height;
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            for (var i = 0; i < width * height; i += 7)
            {
                var c = colours[i];
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
            Raylib.UnloadImageColors(colours);
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
