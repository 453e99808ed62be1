/*
 * Lets the bot play in a real window, has the program save a screenshot, and judges the picture by
 * its size and its spread of colours. Colours reads the saved file back through Raylib and samples
 * it, so the test needs no reference picture to compare with.
 */
using Raylib_cs;

namespace Seafloor.Desktop.Tests.Window;

public class WindowScreenshotTests
{
    [XvfbFact]
    public void The_bot_plays_in_the_window_and_a_screenshot_of_the_game_is_saved_that_is_not_blank()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "shot.png");
        var (code, stderr) = XvfbRun.Program(TimeSpan.FromMinutes(5),
            "--autoplay", "--screenshot", shot, "--screenshot-at", "8", "--mute", "--seed", "2", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(File.Exists(shot));

        var (distinct, commonest, width, height) = Colours(shot);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(distinct >= 500, $"only {distinct} colours");
        Assert.True(commonest < 0.5, $"one colour fills {commonest:P0} of the picture");
        // The driver compiled the game's shaders and kept them in the test run's folder, not in the home's cache.
        Assert.True(Directory.Exists(Seafloor.TestKit.ScratchRun.ShaderCache) && Directory.EnumerateFiles(Seafloor.TestKit.ScratchRun.ShaderCache, "*", SearchOption.AllDirectories).Any(),
            $"no shader cache in {Seafloor.TestKit.ScratchRun.ShaderCache}");
    }

    /// <summary>Distinct colours among every seventh pixel, and the share of the commonest one.</summary>
    private static unsafe (int distinct, double commonest, int width, int height) Colours(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var (width, height) = (image.Width, image.Height);
            var colours = Raylib.LoadImageColors(image);
            var seen = new Dictionary<int, int>();
            var samples = 0;
            // 1280 is 6 more than a multiple of 7, so the sampled columns move one to the right on
            // each row instead of forming fixed stripes. A picture of 921600 pixels gives 131658
            // samples.
            for (var i = 0; i < width * height; i += 7, samples++)
            {
                var c = colours[i];
                // Packs the colour into one number without its alpha: (1, 2, 3) becomes 66051.
                var key = c.R << 16 | c.G << 8 | c.B;
                seen[key] = seen.GetValueOrDefault(key) + 1;
            }
            Raylib.UnloadImageColors(colours);
            // With no samples Max would throw; a share of 1 reads as a blank picture.
            return (seen.Count, samples == 0 ? 1 : seen.Values.Max() / (double)samples, width, height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
