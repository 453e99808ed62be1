/*
 * Runs config check against a local HTTP server and against files, and checks its exit codes, its
 * plain text and its --json verdict. A test sets the server's body, tag or behaviour first, then
 * runs the tool once through ToolsRun and reads the result, along with the requests the server
 * recorded. The temporary folder stands in for the game's data folder when a cached configuration
 * is needed, and holds the document in the file test. The server and folder belong to one test
 * case and are released in Dispose.
 */
using System.Text;
using System.Text.Json;
using Seafloor.Services.RemoteConfig;
using Seafloor.Services.Tests.RemoteConfig;
using Seafloor.Tools.Cli;
using Seafloor.Tools.Tests.Cli;

namespace Seafloor.Tools.Tests.Config;

/// <summary>config check on an address (fetched with the game's own client, against a real local server) and its --json verdict.</summary>
public sealed class ConfigCheckFetchTests : IDisposable
{
    private const string Good = """{"levelInterval": 3, "startLevel": 2}""";
    /// <summary>
    /// Holds two separate faults, so that paths and levels can be told apart: entry 0 has target 0
    /// (level 1) and entry 1 has target 9000, above the 5000 allowed (level 2). It still parses as
    /// a snapshot, which lets a test put it in the cache.
    /// </summary>
    private const string Faulty = """{"levelInterval": 3, "EatableItemsData": {"productsConsumables": [{"target": 0, "numberOfItemsSpawned": 5, "consumableProducts": ["Pearl"]}, {"target": 9000, "numberOfItemsSpawned": 5000, "consumableProducts": ["Coral"]}]}}""";

    private readonly LoopbackConfigServer _server = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-check-fetch-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_served_document_is_checked_with_the_tag_it_came_with()
    {
        _server.Body = Good;
        // The quotes are part of the tag as HTTP sends it, so they are expected in the output too.
        _server.ETag = "\"t-42\"";

        var (code, output, errors) = ToolsRun.Once("config", "check", _server.Address.ToString());

        // Passing the error text as the message shows why the tool failed when the code is not 0.
        Assert.True(code == 0, errors);
        Assert.Contains("remote-config document", output);
        Assert.Contains("served with ETag \"t-42\"", output);
        Assert.Contains("levelInterval: 3", output);
        Assert.Contains("OK: the game would apply this as shown", output);
        // The server records the tag sent with a request, or null for none. Without a data folder
        // there is nothing cached, so the single request must carry null.
        Assert.Null(Assert.Single(_server.Requests));
        Assert.Contains($"User-Agent: Seafloor/{ToolsVersion.Text} ({Seafloor.Services.Analytics.AnalyticsContext.CurrentPlatform})", _server.Headers);
    }

    [Fact]
    public void With_the_game_s_folder_the_fetch_sends_its_tag_and_a_304_checks_the_cached_tuning()
    {
        var cache = Path.Combine(_folder, RemoteConfigCacheFile.FileName);
        // The cache file must exist before the run, since its tag is what the fetch offers to the
        // server.
        RemoteConfigCacheFile.Write(cache, ConfigSnapshot.Parse(Encoding.UTF8.GetBytes(Faulty), "\"v7\""));
        // Kept to prove later that the run left the cache file byte for byte as it was.
        var before = File.ReadAllBytes(cache);
        _server.Behaviour = ServerBehaviour.NotModified;

        var (code, output, _) = ToolsRun.Once("config", "check", _server.Address.ToString(), "--data-dir", _folder, "--json");

        // A 304 brings no body, so a failing verdict can only come from the faulty document in the
        // cache.
        Assert.Equal(1, code);
        Assert.Equal("\"v7\"", Assert.Single(_server.Requests));
        using var verdict = JsonDocument.Parse(output);
        var root = verdict.RootElement;
        Assert.True(root.GetProperty("fetch").GetProperty("notModified").GetBoolean());
        Assert.Equal("\"v7\"", root.GetProperty("fetch").GetProperty("etag").GetString());
        Assert.False(root.GetProperty("passed").GetBoolean());
        // The path counts entries from 0 and the level from 1, so entry [1] must be reported as
        // level 2.
        Assert.Contains(root.GetProperty("faults").EnumerateArray(), f =>
            f.GetProperty("path").GetString() == "EatableItemsData.productsConsumables[1]" && f.GetProperty("level").GetInt32() == 2
            && f.GetProperty("message").GetString()!.StartsWith("target 9000 is more than the 5000 allowed", StringComparison.Ordinal));
        // The game's folder is only read.
        Assert.Equal(before, File.ReadAllBytes(cache));
        // The folder listing catches an extra file, such as a temporary one, that comparing the
        // cache's bytes would miss.
        Assert.Equal([RemoteConfigCacheFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(ServerBehaviour.ServerError, "the server answered HTTP 500")]
    [InlineData(ServerBehaviour.Garbage, "the body is not JSON")]
    [InlineData(ServerBehaviour.Oversize, "more than the 1048576 allowed")]
    [InlineData(ServerBehaviour.NotModified, "304 Not Modified although no configuration is held")]
    public void A_fetch_the_game_would_take_nothing_from_is_one_line_and_a_failure(ServerBehaviour behaviour, string why)
    {
        _server.Behaviour = behaviour;

        // No data folder is given, which is what turns the 304 case into a failure: there is no
        // held configuration for it to confirm.
        var (code, output, errors) = ToolsRun.Once("config", "check", _server.Address.ToString(), "--json");

        Assert.Equal(ToolsCommandLine.Failure, code);
        // Even with --json nothing goes to standard output, so a program reading the verdict gets
        // no partial document.
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"seafloor-tools config check: {_server.Address}: the game would take nothing from it: ", line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void A_server_that_is_not_there_is_one_line_and_a_failure()
    {
        // Port 0 asks the system for a free port. Stopping the listener then leaves a port number
        // with nothing listening on it, so the connection is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var (code, _, errors) = ToolsRun.Once("config", "check", $"http://127.0.0.1:{port}/tuning");

        Assert.Equal(ToolsCommandLine.Failure, code);
        Assert.Contains("the server cannot be reached", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("ftp://example.org/tuning.json")]
    [InlineData("file:///etc/hostname")]
    public void An_address_of_another_kind_is_a_usage_error(string address)
    {
        var (code, _, errors) = ToolsRun.Once("config", "check", address);

        // A wrong scheme gives the usage code, unlike an unreachable server, which gives the
        // failure code.
        Assert.Equal(ToolsCommandLine.UsageError, code);
        Assert.Equal($"seafloor-tools config check: \"{address}\" is not an http:// or https:// address", errors.Trim());
    }

    [Fact]
    public void The_json_verdict_of_a_file_names_each_fault_with_its_path_and_level()
    {
        var path = Path.Combine(_folder, "tuning.json");
        File.WriteAllText(path, Faulty);

        var (code, output, _) = ToolsRun.Once("config", "check", path, "--json");

        Assert.Equal(1, code);
        using var verdict = JsonDocument.Parse(output);
        var root = verdict.RootElement;
        Assert.Equal(path, root.GetProperty("source").GetString());
        Assert.Equal("remote-config document", root.GetProperty("kind").GetString());
        // The fetch property is left out altogether for a file, not written as null.
        Assert.False(root.TryGetProperty("fetch", out _));
        Assert.Contains("levelInterval: 3", root.GetProperty("applied").EnumerateArray().Select(a => a.GetString()));
        // A fault not tied to a level has a null level, on which GetInt32 would throw. It is read
        // as 0, which cannot clash with a real level because levels start at 1.
        var faults = root.GetProperty("faults").EnumerateArray()
            .Select(f => (f.GetProperty("path").GetString(), f.GetProperty("level").ValueKind == JsonValueKind.Null ? 0 : f.GetProperty("level").GetInt32()))
            .ToList();
        Assert.Contains(("EatableItemsData.productsConsumables[0]", 1), faults);
        Assert.Contains(("EatableItemsData.productsConsumables[1]", 2), faults);

        // The same path now holds a good document, so the second verdict has to come from the
        // file's current content.
        File.WriteAllText(path, Good);
        (code, output, _) = ToolsRun.Once("config", "check", path, "--json");
        Assert.Equal(0, code);
        using var passed = JsonDocument.Parse(output);
        Assert.True(passed.RootElement.GetProperty("passed").GetBoolean());
        Assert.Equal(0, passed.RootElement.GetProperty("faults").GetArrayLength());
    }
}
