/*
 * Runs the config check command on built-in, remote-style and broken documents, and checks how a
 * remote config address is validated. The expected codes are 0 for a document the game would
 * apply, 1 for a faulty or missing one, and the usage error for a bad address. Each test writes
 * its input with the File helper, calls Run, then reads the two writers that Run fills.
 */
using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

public sealed class ConfigCheckCommandTests : IDisposable
{
    /// <summary>
    /// A new instance per case gives each its own folder and empty writers, so text from one case
    /// cannot satisfy another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-check-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private int Run(params string[] args) => CommandLine.Run(args, _out, _err);

    /// <summary>
    /// Inside this class the name File means this method, which is why the framework's class is
    /// written out in full below.
    /// </summary>
    private string File(string name, string content)
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    [Theory]
    [InlineData("EatableItemsData.json", "level 23: target 60")]
    [InlineData("playersControl.json", "player \"Ray\"")]
    public void The_built_in_resources_pass(string file, string shown)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", file);

        Assert.Equal(0, Run("config", "check", path));
        Assert.Contains(shown, _out.ToString());
        Assert.Contains("OK: the game would apply this as shown", _out.ToString());
    }

    [Fact]
    public void A_remote_document_shows_what_each_level_gets_and_names_each_fault_by_path()
    {
        // EatableItemsData is a JSON string that itself holds JSON, hence the escaped quotes. Its
        // first level has the fault, target 0, and its second is valid.
        var path = File("remote.json", """
            {"levelInterval": 3, "playersControl": {},
             "EatableItemsData": "{\"productsConsumables\": [{\"target\": 0, \"numberOfItemsSpawned\": 5, \"consumableProducts\": [\"Pearl\"]}, {\"target\": 5, \"numberOfItemsSpawned\": 30, \"consumableProducts\": [\"Pearl\"]}]}"}
            """);

        Assert.Equal(1, Run("config", "check", path));
        var output = _out.ToString();
        Assert.Contains("levelInterval: 3", output);
        // The faulty level falls back to the built-in one, 10 of 60 items, while level 1 keeps the
        // document's 5 of 30: one bad level does not discard the rest.
        Assert.Contains("level 0: target 10, 60 items of Pearl, Shell (built-in: target 0 can never be reached)", output);
        // The line break after Pearl proves that nothing follows, neither another item nor a
        // built-in note.
        Assert.Contains("level 1: target 5, 30 items of Pearl\n", output.ReplaceLineEndings("\n"));
        Assert.Contains("fault: EatableItemsData.productsConsumables[0]: target 0", output);
        Assert.Contains("fault: \"playersControl\" is not read by the game", output);
    }

    /// <summary>
    /// The three cases fail at different depths: a value of the wrong type, text cut off before it
    /// is complete, and well-formed records that lack the required player.
    /// </summary>
    [Theory]
    [InlineData("{\"productsConsumables\": [{\"target\": \"ten\"}]}", "fault: productsConsumables[0].target: expected a whole number")]
    [InlineData("{\"productsConsumables\": [", "fault: the document is not JSON")]
    [InlineData("{\"playerMovement\": [{\"playerName\": \"Fish\", \"speed\": 14, \"turnSmoothTime\": 400}]}", "fault: playerMovement: no record for the player \"Ray\"")]
    public void A_broken_file_fails_and_names_the_fault(string content, string fault)
    {
        Assert.Equal(1, Run("config", "check", File("broken.json", content)));
        Assert.Contains(fault, _out.ToString());
    }

    [Fact]
    public void A_missing_file_is_one_line_and_a_failure()
    {
        Assert.Equal(1, Run("config", "check", Path.Combine(_folder, "absent.json")));
        Assert.Equal($"seafloor: config check: no file {Path.Combine(_folder, "absent.json")}", _err.ToString().Trim());
    }

    [Theory]
    [InlineData("ftp://example.org/c")]
    [InlineData("not an address")]
    public void A_remote_config_address_that_is_not_a_web_address_is_a_usage_error(string address)
    {
        Assert.Equal(CommandLine.UsageError, Run("--headless", "--remote-config", address));
        Assert.Contains("--remote-config must be an http:// or https:// address", _err.ToString());
    }

    [Fact]
    public void The_environment_address_is_checked_too()
    {
        // The variable belongs to the whole process, so the old value is put back even when an
        // assertion fails; a null restores it to unset.
        var before = Environment.GetEnvironmentVariable(RemoteConfigAddress.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(RemoteConfigAddress.EnvironmentVariable, "gopher://x");
            // No --remote-config is passed, so the refused address can only come from the
            // environment.
            Assert.Equal(CommandLine.UsageError, Run("--headless", "--max-seconds", "0.1"));
            Assert.Contains("SEAFLOOR_REMOTE_CONFIG must be an http:// or https:// address", _err.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable(RemoteConfigAddress.EnvironmentVariable, before);
        }
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
