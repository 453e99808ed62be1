/*
 * Checks the exit code and text that config check gives for tuning files on disk. A test writes a
 * document into its own temporary folder, runs the command line in-process through Run, then
 * asserts on the code and on what _out or _err gathered. The test framework builds a new instance
 * for each test case, so the folder and both writers start empty, and Dispose clears the folder
 * afterwards. One test also hands the same bytes to the game's parser, so that the check and the
 * game cannot drift apart on what counts as readable.
 */
using Seafloor.Tools.Cli;
using Seafloor.Tools.Tests.Cli;

namespace Seafloor.Tools.Tests.Config;

public sealed class ConfigCheckCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-check-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    /// <summary>
    /// The exit code is returned while the text piles up in the two writers, which nothing resets,
    /// so a second run in one test would see the first run's output as well.
    /// </summary>
    private int Run(params string[] args) => ToolsCommandLine.Run(args, _out, _err);

    private string File(string name, string content)
    {
        // Within this class the bare name File means this helper, so the framework's class must be
        // written out as System.IO.File.
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    [Theory]
    [InlineData("EatableItemsData.json", "level 24: target 60")]
    [InlineData("playersControl.json", "player \"Ray\"")]
    public void The_built_in_resources_pass(string file, string shown)
    {
        // The resources are looked up under the test assembly's base directory, so the build has
        // to copy them there.
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", file);

        Assert.Equal(0, Run("config", "check", path));
        Assert.Contains(shown, _out.ToString());
        Assert.Contains("OK: the game would apply this as shown", _out.ToString());
    }

    [Fact]
    public void A_remote_document_shows_what_each_level_gets_and_names_each_fault_by_path()
    {
        // The raw string keeps its backslashes, so EatableItemsData reaches the command as JSON
        // text inside a string, not as an object. Its first entry has target 0, which makes the
        // built-in level 1 (target 10, 60 items) show in its place; its second is usable as
        // written.
        var path = File("remote.json", """
            {"levelInterval": 3, "playersControl": {},
             "EatableItemsData": "{\"productsConsumables\": [{\"target\": 0, \"numberOfItemsSpawned\": 5, \"consumableProducts\": [\"Pearl\"]}, {\"target\": 5, \"numberOfItemsSpawned\": 30, \"consumableProducts\": [\"Pearl\"]}]}"}
            """);

        Assert.Equal(1, Run("config", "check", path));
        var output = _out.ToString();
        Assert.Contains("levelInterval: 3", output);
        // Levels are named from 1, as the player and the report see them; paths index the list from 0, as JSON does.
        Assert.Contains("level 1: target 10, 60 items of Pearl, Shell (built-in: target 0 can never be reached)", output);
        // The closing newline proves that nothing follows the item list, so level 2 carries no
        // built-in note. Line endings are normalised first because the writer uses the platform's
        // own.
        Assert.Contains("level 2: target 5, 30 items of Pearl\n", output.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("level 0", output);
        Assert.Contains("fault: EatableItemsData.productsConsumables[0] (level 1): target 0", output);
        Assert.Contains("fault: \"playersControl\" is not read by the game", output);
    }

    [Theory]
    [InlineData("{\"productsConsumables\": [{\"target\": \"ten\"}]}", "fault: productsConsumables[0].target (level 1): expected a whole number")]
    [InlineData("{\"productsConsumables\": [", "fault: the document is not JSON")]
    [InlineData("{\"playerMovement\": [{\"playerName\": \"Fish\", \"speed\": 14, \"turnSmoothTime\": 400}]}", "fault: playerMovement: no record for the player \"Ray\"")]
    public void A_broken_file_fails_and_names_the_fault(string content, string fault)
    {
        // The three cases break at different depths: a value of the wrong type, text that ends too
        // early, and well-formed JSON that lacks a required player.
        Assert.Equal(1, Run("config", "check", File("broken.json", content)));
        Assert.Contains(fault, _out.ToString());
    }

    // Every number the game would refuse or bring into range is named, with the range it must lie in.
    [Theory]
    [InlineData("""{"levelInterval": 99999999999}""", "fault: levelInterval: 99999999999 is out of range (0 to 100)")]
    [InlineData("""{"levelInterval": 1e40}""", "fault: levelInterval: the number is out of range (0 to 100)")]
    [InlineData("""{"levelInterval": 2.5}""", "fault: levelInterval: expected a whole number")]
    [InlineData("""{"startLevel": -4}""", "fault: startLevel: -4 is out of range (0 to 10000)")]
    [InlineData("""{"playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 1e13, "turnSmoothTime": 480}, {"playerName": "Ray", "speed": 15, "turnSmoothTime": 400}]}}""",
        "fault: playerMovementData.playerMovement[0].speed: 1E+13 is outside 5 to 60 units/s; 60 is used")]
    [InlineData("""{"playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 1e-45, "turnSmoothTime": 480}, {"playerName": "Ray", "speed": 1e6, "turnSmoothTime": 400}]}}""",
        "fault: playerMovementData.playerMovement[0].speed: 1E-45 is outside 5 to 60 units/s; 5 is used")]
    [InlineData("""{"playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 1e9}, {"playerName": "Ray", "speed": 15, "turnSmoothTime": 400}]}}""",
        "fault: playerMovementData.playerMovement[0].turnSmoothTime: 1E+09 is outside 90 to 1440 degrees/s; 1440 is used")]
    [InlineData("""{"EatableItemsData": {"productsConsumables": [{"target": 9000, "numberOfItemsSpawned": 5000, "consumableProducts": ["Coral"]}]}}""",
        "fault: EatableItemsData.productsConsumables[0] (level 1): target 9000 is more than the 5000 allowed")]
    [InlineData("""{"EatableItemsData": {"productsConsumables": [{"target": 10, "numberOfItemsSpawned": 3, "consumableProducts": ["Coral"]}]}}""",
        "fault: EatableItemsData.productsConsumables[0] (level 1): 3 items worth at least 3 each cannot make the target 10")]
    [InlineData("{}", "fault: it holds none of the keys the game reads")]
    public void Each_number_out_of_its_range_is_reported(string content, string fault)
    {
        // Exit code 1 covers both kinds of fault here: values that cannot be taken at all, such as
        // startLevel -4, and speeds the game would bring into range, such as 1e13 becoming 60.
        Assert.Equal(1, Run("config", "check", File("remote.json", content)));
        // A fault must open its line once the indent is trimmed, so the same words in the middle
        // of another line do not count; text after the expected part is allowed.
        Assert.Contains(_out.ToString().ReplaceLineEndings("\n").Split('\n'), l => l.Trim().StartsWith(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void Items_are_counted_at_what_they_are_worth()
    {
        // Three items are fewer than the target of 6, but at a worth of at least 3 each they make
        // 9, so the level can be finished. The same three items against a target of 10 are a
        // fault.
        var path = File("corals.json", """{"EatableItemsData": {"productsConsumables": [{"target": 6, "numberOfItemsSpawned": 3, "consumableProducts": ["Coral"]}]}}""");

        Assert.Equal(0, Run("config", "check", path));
        Assert.Contains("level 1: target 6, 3 items of Coral\n", _out.ToString().ReplaceLineEndings("\n"));
    }

    // The check and the game read the same bytes: a byte-order mark passes both, and stray bytes fail both.
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, 0)]
    [InlineData(new byte[] { 0xEF, 0xBB }, 1)]
    [InlineData(new byte[] { 0xFE, 0xFF }, 1)]
    public void The_check_reads_a_file_as_the_game_reads_a_served_body(byte[] prefix, int code)
    {
        var body = System.Text.Encoding.UTF8.GetBytes("""{"levelInterval": 3}""");
        var path = Path.Combine(_folder, "marked.json");
        // Bytes are written directly because a text writer could not produce the cut-off mark EF
        // BB.
        System.IO.File.WriteAllBytes(path, [.. prefix, .. body]);

        Assert.Equal(code, Run("config", "check", path));
        // Record.Exception gives null when nothing is thrown, so whatever exception the parser
        // raises counts as the game not reading the body.
        var gameReads = Record.Exception(() => Seafloor.Services.RemoteConfig.ConfigSnapshot.Parse(System.IO.File.ReadAllBytes(path), null)) is null;
        Assert.Equal(code == 0, gameReads);
    }

    [Fact]
    public void A_missing_file_is_one_line_and_a_failure()
    {
        Assert.Equal(1, Run("config", "check", Path.Combine(_folder, "absent.json")));
        // Comparing the whole error text, not a part of it, is what holds the message to one line.
        Assert.Equal($"seafloor-tools config check: no file {Path.Combine(_folder, "absent.json")}", _err.ToString().Trim());
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
