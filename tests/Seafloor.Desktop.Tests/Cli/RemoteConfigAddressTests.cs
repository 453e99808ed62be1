/*
 * Covers a remote tuning address that is neither http nor https, given once by option and once by
 * environment variable. Both must end with the usage error code, and the message names the source,
 * so a player knows which setting to correct.
 */
using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

/// <summary>The remote tuning's address, from the option or the environment: a web address or a usage error before anything runs.</summary>
public sealed class RemoteConfigAddressTests
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private int Run(params string[] args) => CommandLine.Run(args, _out, _err);

    [Theory]
    [InlineData("ftp://example.org/c")]
    [InlineData("not an address")]
    public void A_remote_config_address_that_is_not_a_web_address_is_a_usage_error(string address)
    {
        // Run shares the two writers with the test, so the message can be read from _err after the
        // call returns.
        Assert.Equal(CommandLine.UsageError, Run("--headless", "--remote-config", address));
        Assert.Contains("--remote-config must be an http:// or https:// address", _err.ToString());
    }

    [Fact]
    public void The_environment_address_is_checked_too()
    {
        using var run = new ProgramRun();
        // The variable is set for a separate process, which leaves the environment of the test
        // process alone.
        var (code, _, stderr) = ProgramRun.InProcessOfItsOwn(
            new Dictionary<string, string> { [RemoteConfigAddress.EnvironmentVariable] = "gopher://x" },
            "--headless", "--max-seconds", "0.1", "--data-dir", run.DataDir);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("SEAFLOOR_REMOTE_CONFIG must be an http:// or https:// address", stderr);
    }
}
