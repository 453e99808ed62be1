using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
using Seafloor.Services.Ads;

namespace Seafloor.Desktop.Tests.Hosting;

public sealed class GameBootTests
{
    // With nobody at the window an advertisement left waiting for its close button would stop
    // the game's clock for good: the bot's runs and timed screenshots would never end.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Advertisements_close_by_themselves_only_when_no_person_plays(bool headless, bool autoplay, bool closesItself)
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = GameBoot.CreateWorld(new RunOptions { Headless = headless, Autoplay = autoplay, DataDir = folder, Seed = 1 }, echoConsole: false);
            var mediation = (SimulatedAdMediation)world.Services.Find<IAdMediation>()!;
            world.Quit();
            Assert.Equal(closesItself, mediation.Settings.CloseWhenDone);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
