/*
 * Holds the published JSON schema and the game's tuning code to the same verdicts. A table of
 * documents, each with its expected outcome, goes through GameApplies, which parses and evaluates
 * it against the built-in tuning, and through SchemaPasses, which evaluates it with the schema
 * library; both must give the expected answer. A second test compares the character names written
 * into the schema with those in the built-in players resource. The schema and the resources are
 * read from the build output, so they must be copied there.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Seafloor.Content;
using Seafloor.Engine.Resources;
using Seafloor.Game.Tuning;
using Seafloor.Services.RemoteConfig;
using Seafloor.Tools.Config;

namespace Seafloor.Tools.Tests.Config;

/// <summary>
/// docs/remote-config.schema.json against the game's own reader: every document the schema
/// passes the game applies, and every one it fails the game refuses as a whole.
/// </summary>
public sealed class RemoteConfigSchemaTests
{
    /// <summary>
    /// Static, so the file is read once and shared by the test cases, although the framework makes
    /// a new instance for each.
    /// </summary>
    private static readonly JsonSchema Schema = JsonSchema.FromFile(Path.Combine(AppContext.BaseDirectory, "remote-config.schema.json"));

    private const string Levels = """{"productsConsumables": [{"target": 10, "numberOfItemsSpawned": 60, "consumableProducts": ["Pearl", "Shell"]}]}""";
    private const string Players = """{"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 480}, {"playerName": "Ray", "speed": 15.5, "turnSmoothTime": 400}]}""";

    /// <summary>
    /// Turns JSON text into a JSON string literal, with outer quotes and escaped inner ones, for
    /// the form in which a document carries a section as text.
    /// </summary>
    private static string Quoted(string json) => JsonSerializer.Serialize(json);

    /// <summary>
    /// Fish is valid here, so the argument alone decides the outcome. It is spliced in as raw JSON,
    /// which lets a case pass several records or something that is not an object. With three dollar
    /// signs only triple braces interpolate; shorter runs stay literal.
    /// </summary>
    private static string PlayersWithRay(string ray) =>
        $$$"""{"playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 480}, {{{ray}}}]}}""";

    /// <summary>
    /// The flag is the verdict expected from both sides, so a row fails if either one differs.
    /// Several rows sit on a boundary: levelInterval 100 passes and 101 fails; startLevel 10001
    /// fails. Others fix finer rules: whole numbers may come as text ("0010") but not with a
    /// leading space, a speed of 1000 is corrected while 0 refuses the document, and one bad
    /// section refuses a document whose other keys are good.
    /// </summary>
    public static TheoryData<string, bool> Documents => new()
    {
        // Applied as written, or with the corrections the game makes and the check lists.
        { """{"startLevel": 5}""", true },
        { """{"startLevel": "0010"}""", true },
        { """{"startLevel": "-0"}""", true },
        { """{"startLevel": 1e2}""", true },
        { """{"levelInterval": 100}""", true },
        { """{"levelInterval": "+3", "someOtherKey": [1, 2]}""", true },
        { $$$"""{"EatableItemsData": {{{Levels}}}}""", true },
        { $$$"""{"EatableItemsData": {{{Quoted(Levels)}}}}""", true },
        { """{"EatableItemsData": {"productsConsumables": [{"target": 0, "numberOfItemsSpawned": 5}, {"target": 5, "consumableProducts": ["Nothing"], "colour": "red"}]}}""", true },
        { $$$"""{"playerMovementData": {{{Players}}}}""", true },
        { $$$"""{"playerMovementData": {{{Quoted(Players)}}}, "startLevel": 0, "levelInterval": 0}""", true },
        { PlayersWithRay("""{"playerName": "Ray", "speed": 1000, "turnSmoothTime": 1}, {"playerName": "Eel", "speed": 0}"""), true },
        { """{"analyticsEndpoint": "https://ingest.example.net:8443/?database=live"}""", true },
        { """{"levelInterval": 2, "analyticsEndpoint": "http://10.0.0.7:8123/"}""", true },

        // Refused as a whole: the tuning in force stays and nothing is cached.
        { "[]", false },
        { """{"analyticsEndpoint": "ftp://ingest.example.net/"}""", false },
        { """{"analyticsEndpoint": "ingest.example.net"}""", false },
        { """{"analyticsEndpoint": "https://ingest.example.net/#top"}""", false },
        { """{"analyticsEndpoint": 8123}""", false },
        { "\"startLevel\"", false },
        { "{}", false },
        { """{"playersControl": {"playerMovement": []}}""", false },
        { """{"startLevel": -1}""", false },
        { """{"startLevel": 10001}""", false },
        { """{"startLevel": 2.5}""", false },
        { """{"startLevel": 1e40}""", false },
        { """{"startLevel": "99999999999999999999"}""", false },
        { """{"startLevel": " 5"}""", false },
        { """{"startLevel": "five"}""", false },
        { """{"startLevel": true}""", false },
        { """{"startLevel": null}""", false },
        { """{"levelInterval": 101}""", false },
        { """{"levelInterval": "101"}""", false },
        { """{"startLevel": 1, "EatableItemsData": {}}""", false },
        { """{"EatableItemsData": {"productsConsumables": []}}""", false },
        { """{"EatableItemsData": {"productsConsumables": [5]}}""", false },
        { """{"EatableItemsData": {"productsConsumables": {"target": 10}}}""", false },
        { """{"EatableItemsData": {"productsConsumables": [{"target": "ten"}]}}""", false },
        { """{"EatableItemsData": {"productsConsumables": [{"target": 3000000000}]}}""", false },
        { """{"EatableItemsData": {"productsConsumables": [{"target": 10, "consumableProducts": "Pearl"}]}}""", false },
        { """{"EatableItemsData": {"productsConsumables": [{"target": 10, "consumableProducts": [1]}]}}""", false },
        { """{"EatableItemsData": null}""", false },
        { """{"EatableItemsData": 5}""", false },
        { """{"EatableItemsData": "not json"}""", false },
        { """{"EatableItemsData": "[]"}""", false },
        { """{"playerMovementData": {}}""", false },
        { """{"playerMovementData": {"playerMovement": []}}""", false },
        { """{"playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 480}]}}""", false },
        { PlayersWithRay("""{"playerName": "Ray", "speed": 0, "turnSmoothTime": 400}"""), false },
        { PlayersWithRay("""{"playerName": "Ray", "speed": 15, "turnSmoothTime": -1}"""), false },
        { PlayersWithRay("""{"playerName": "Ray", "turnSmoothTime": 400}"""), false },
        { PlayersWithRay("""{"playerName": "Ray", "speed": "fast", "turnSmoothTime": 400}"""), false },
        { PlayersWithRay("""{"playerName": "Ray", "speed": 1e39, "turnSmoothTime": 400}"""), false },
        { PlayersWithRay("""{"playerName": 5, "speed": 15, "turnSmoothTime": 400}"""), false },
        { PlayersWithRay("\"Ray\""), false },
        { """{"playerMovementData": "{"}""", false },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_schema_and_the_game_agree_on_what_is_applied(string document, bool applied)
    {
        // The game is asked first, so when both sides differ from the table it is the game's
        // verdict that is reported.
        Assert.Equal(applied, GameApplies(document));
        Assert.Equal(applied, SchemaPasses(document));
    }

    [Fact]
    public void The_schema_names_the_characters_the_game_has()
    {
        // Names are sorted on both sides, so the order in the resource and in the schema does not
        // matter, but a missing or doubled name does.
        var names = PlayersBuiltIn().playerMovement.Select(p => p.playerName).Order().ToArray();
        var schema = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "remote-config.schema.json")))!;
        // The schema lists the characters twice: here in the condition that picks out their
        // records, and below in the rules that demand a record for each. A new character has to be
        // added to both. The lookups follow the schema's exact structure and throw if a step on
        // the way is renamed.
        var named = schema["$defs"]!["playerMovement"]!["if"]!["properties"]!["playerName"]!["enum"]!.AsArray().Select(n => n!.GetValue<string>()).Order();
        var required = schema["$defs"]!["playersControl"]!["properties"]!["playerMovement"]!["allOf"]!.AsArray()
            .Select(c => c!["contains"]!["properties"]!["playerName"]!["const"]!.GetValue<string>()).Order();

        Assert.Equal(names, named);
        Assert.Equal(names, required);
    }

    private static bool GameApplies(string document)
    {
        ConfigSnapshot snapshot;
        try
        {
            // Refusal can come at two stages: here as a FormatException, or below as an evaluation
            // that is not accepted. Another kind of exception is not a refusal and fails the test.
            snapshot = ConfigSnapshot.Parse(System.Text.Encoding.UTF8.GetBytes(document), null);
        }
        catch (FormatException)
        {
            return false;
        }
        // WorthOf is the config check command's own function, so items are valued here as they are
        // in the check.
        return RemoteTuning.Evaluate(snapshot, LevelsBuiltIn(), PlayersBuiltIn(), ConfigCheckCommand.WorthOf).Accepted;
    }

    /// <summary>
    /// The schema's verdict, reading a value given as JSON text by its content schema, as a
    /// validator that checks content does: the text is parsed and judged in its place.
    /// </summary>
    private static bool SchemaPasses(string document)
    {
        var node = JsonNode.Parse(document);
        if (node is JsonObject root)
        {
            foreach (var key in new[] { "EatableItemsData", "playerMovementData" })
            {
                // A missing key, a null, an object or a number such as 5 is left as it is for the
                // schema to judge; only a string is opened up.
                if (root[key] is not JsonValue value || !value.TryGetValue<string>(out var text)) continue;
                try
                {
                    // Replaces the string with what it holds, so "[]" is judged as an array and
                    // fails where an object is required.
                    root[key] = JsonNode.Parse(text);
                }
                catch (JsonException)
                {
                    // Text that is not JSON, such as a lone "{", fails the document without the
                    // schema being asked.
                    return false;
                }
            }
        }
        // A document that is the bare literal null parses to a null node, so its text is put back
        // by hand.
        using var parsed = JsonDocument.Parse(node?.ToJsonString() ?? "null");
        return Schema.Evaluate(parsed.RootElement).IsValid;
    }

    /// <summary>
    /// Goes through the game's document reader, so the evaluation falls back on the same records
    /// the resource files define.
    /// </summary>
    private static LevelData LevelsBuiltIn() => TuningDocumentReader.ReadLevelData(BuiltIn(RemoteConfigManager.LevelDataResource)).Record!;

    private static PlayersControl PlayersBuiltIn() => TuningDocumentReader.ReadPlayersControl(BuiltIn(RemoteConfigManager.PlayersControlResource)).Record!;

    private static string BuiltIn(string name)
    {
        // A new library is filled on each call, so no state passes between test cases. The name
        // must match a text in the resource folder, since a null result is not expected here.
        var resources = new ResourceLibrary();
        resources.AddTextFolder(GameContent.ResourceFolder);
        return resources.LoadText(name)!;
    }
}
