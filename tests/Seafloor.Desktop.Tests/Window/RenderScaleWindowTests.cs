using System.Globalization;
using Raylib_cs;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>
/// The render scale in the window: the 3D scene gets softer as it is drawn smaller and scaled
/// up, while the interface on top stays as sharp as at full scale; and the frame log holds one
/// frame time a line.
/// </summary>
public class RenderScaleWindowTests
{
    // The "Home" and "Settings" buttons at the top left: they stand still whatever the game does.
    private static readonly (int X, int Y, int W, int H) Buttons = (20, 12, 260, 56);
    // Open sand between the progress bar and the swimmer, under no text.
    private static readonly (int X, int Y, int W, int H) Sand = (300, 150, 700, 130);

    [XvfbFact]
    public void The_interface_is_drawn_at_full_resolution_at_every_render_scale()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var sharpness = new Dictionary<int, (double ui, double scene)>();
        foreach (var scale in new[] { 100, 75, 50 })
        {
            var shot = Path.Combine(folder, $"shot-{scale}.png");
            var log = Path.Combine(folder, $"frames-{scale}.txt");
            var (code, stderr) = XvfbRun.Program(TimeSpan.FromMinutes(3),
                "--screenshot", shot, "--screenshot-at", "4", "--mute", "--seed", "2", "--data-dir", Path.Combine(folder, $"data-{scale}"),
                "--quality", "high", "--msaa", "off", "--render-scale", scale.ToString(CultureInfo.InvariantCulture), "--frame-log", log);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            sharpness[scale] = (Sharpness(shot, Buttons), Sharpness(shot, Sand));

            var lines = File.ReadAllLines(log);
            Assert.True(lines.Length > 30, $"only {lines.Length} frames logged");
            Assert.All(lines, l => Assert.True(double.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms > 0 && ms < 10_000, $"'{l}'"));
        }
        var full = sharpness[100];
        foreach (var scale in new[] { 75, 50 })
        {
            Assert.True(sharpness[scale].ui >= 0.95 * full.ui, $"the interface at {scale} % has {sharpness[scale].ui:F1} of {full.ui:F1} edge");
            Assert.True(sharpness[scale].scene < 0.9 * full.scene, $"the scene at {scale} % keeps {sharpness[scale].scene:F1} of {full.scene:F1} edge: not drawn smaller");
        }
    }

    /// <summary>Mean size of the difference between each pixel and its four neighbours in a region: the fine detail that scaling up smooths away.</summary>
    private static unsafe double Sharpness(string path, (int X, int Y, int W, int H) r)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            double sum = 0;
            var n = 0;
            var w = image.Width;
            for (var y = r.Y + 1; y < r.Y + r.H - 1; y++)
                for (var x = r.X + 1; x < r.X + r.W - 1; x++)
                {
                    Color At(int dx, int dy) => colours[(y + dy) * w + x + dx];
                    var c = At(0, 0);
                    var (l, rt, u, d) = (At(-1, 0), At(1, 0), At(0, -1), At(0, 1));
                    sum += Math.Abs(4 * c.R - l.R - rt.R - u.R - d.R) + Math.Abs(4 * c.G - l.G - rt.G - u.G - d.G) + Math.Abs(4 * c.B - l.B - rt.B - u.B - d.B);
                    n++;
                }
            Raylib.UnloadImageColors(colours);
            return sum / n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
