/*
 * Follows the --ads option from the command line to the ad service it configures. Two tests go
 * through CommandLine.Run with captured writers and judge the exit code and the error text. The
 * last builds the world through GameBoot instead, so that it can inspect the registered mediation
 * itself.
 */
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
using Seafloor.Game.Ads;
using Seafloor.Services.Ads;

namespace Seafloor.Desktop.Tests.Cli;

public sealed class AdsOptionTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two cases share this folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "seafloor-ads-option-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("maybe")]
    [InlineData("")]
    public void An_unknown_ads_mode_is_one_clear_line_and_a_usage_error(string value)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = CommandLine.Run(["--headless", "--ads", value], stdout, stderr);

        Assert.Equal(CommandLine.UsageError, code);
        // The first line alone is compared, with any carriage return trimmed; for the empty value
        // it must end in not ''.
        Assert.Equal($"seafloor: --ads must be one of on, off, nofill, fail, not '{value}'", stderr.ToString().Split('\n')[0].TrimEnd('\r'));
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    /// <summary>
    /// FAIL in capitals pins that the mode's case does not matter.
    /// </summary>
    [Theory]
    [InlineData("on")]
    [InlineData("off")]
    [InlineData("nofill")]
    [InlineData("FAIL")]
    public void Every_ads_mode_runs_headless(string value)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = CommandLine.Run(["--headless", "--ads", value, "--max-seconds", "1", "--data-dir", _dataDir], stdout, stderr);

        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
    }

    [Theory]
    [InlineData(AdsMode.On, true)]
    [InlineData(AdsMode.NoFill, false)]
    public void The_run_gets_the_simulated_ad_mediation_in_the_mode_asked_for(AdsMode mode, bool headless)
    {
        using var world = GameBoot.CreateWorld(new RunOptions { Ads = mode, Headless = headless, DataDir = _dataDir }, echoConsole: false);

        var mediation = Assert.IsType<SimulatedAdMediation>(world.Services.Require<IAdMediation>());
        Assert.Equal(mode, mediation.Mode);
        // Headless a show must end by itself; in the window the player closes it.
        Assert.Equal(headless, mediation.Settings.CloseWhenDone);
        Assert.Equal(RuntimePlatform.Desktop, world.Services.Get<AdsPlatform>().Platform);
    }
}
