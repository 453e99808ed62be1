/*
 * Runs the game on a virtual X screen with a data folder it cannot write to, and checks that it
 * still ends normally while warning the player. The warning is looked for twice: as text on
 * standard error, and as coloured pixels in a screenshot the program saves beside the data folder.
 */
using System.Runtime.Versioning;
using Raylib_cs;
using Seafloor.Desktop.Tests.Reliability;

namespace Seafloor.Desktop.Tests.Window;

[UnsupportedOSPlatform("windows")]
public class ReadOnlyNoticeTests
{
    [XvfbFact]
    public void A_read_only_data_folder_shows_a_small_notice_at_the_top_of_the_window()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(folder, "shot.png");
        // Only the inner folder is closed to writing; the screenshot goes to its parent, which
        // stays writable. The returned action must run before the delete, which has to remove that
        // folder too.
        var undo = HostileFolder.MakeReadOnly(data);
        try
        {
            var (code, stderr) = XvfbRun.Program(TimeSpan.FromMinutes(5),
                "--autoplay", "--screenshot", shot, "--screenshot-at", "3", "--mute", "--seed", "2", "--data-dir", data);

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("progress will not be saved", stderr);
            // The notice's amber letters on their dark band, centred above the level's progress bar.
            Assert.True(NoticePixels(shot) >= 200, $"only {NoticePixels(shot)} notice-coloured pixels at the top");
        }
        finally
        {
            undo();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static unsafe int NoticePixels(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var count = 0;
            // Scans rows 4 to 31 over the middle half of the width, for example columns 320 to 959
            // of 1280.
            for (var y = 4; y < 32; y++)
                for (var x = image.Width / 4; x < image.Width * 3 / 4; x++)
                {
                    var c = colours[y * image.Width + x];
                    // The upper bounds on green and blue keep white text from counting as amber.
                    if (c.R > 230 && c.G is > 190 and < 235 && c.B is > 90 and < 150) count++;
                }
            Raylib.UnloadImageColors(colours);
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
