/*
 * Judges a tuning document against the game's built-in levels and player settings, taking it from
 * a file or from a live server. The command's action picks one of two paths by the look of its
 * argument: a file's bytes go straight to the checker, while an address is fetched by a real
 * client working in a temporary folder, and the configuration it then holds is checked. Both paths
 * load the built-ins first and meet in one printing step, which writes the verdict to stdout as
 * text or JSON and turns it into the exit code. When no verdict can be reached, a line on stderr
 * says why.
 */
using System.CommandLine;
using System.Text.Encodings.Web;
using System.Text.Json;
using Seafloor.Content;
using Seafloor.Content.Templates;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Engine.Resources;
using Seafloor.Game.Tuning;
using Seafloor.Services.Analytics;
using Seafloor.Services.RemoteConfig;
using Seafloor.Tools.Cli;

namespace Seafloor.Tools.Config;

/// <summary>
/// <c>seafloor-tools config check FILE|URL</c>: an operator tries a tuning change before publishing
/// it, or checks what is being served. Prints what each level and character would get, then every
/// fault by path (with <c>--json</c>, one document for a program to read); exit 0 when the game
/// would apply the document as written, 1 otherwise.
/// </summary>
public static class ConfigCheckCommand
{
    /// <summary>
    /// Returned both when the document has faults and when no verdict could be reached; only a
    /// malformed or unsupported address gives the usage code 2 instead.
    /// </summary>
    public const int Failure = 1;
    private const string Name = "seafloor-tools config check";

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var source = new Argument<string>("SOURCE")
        {
            Description = "A remote-config document (or a level-data or player-control document), or the http(s) address that serves one",
        };
        var json = new Option<bool>("--json") { Description = "Write the verdict as one JSON document: what would be applied, and each fault with its path" };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "With an address: the game data folder whose cached tuning the fetch starts from, sending its ETag as the game would (nothing there is written)",
        };
        // Adds a validator, so a blank path or one naming a file is refused while parsing and the
        // action below never runs with it.
        ToolsCommandLine.FolderOption(dataDir);
        var check = new Command("check", "Read a tuning document, or fetch one, as the game would and show what it would apply") { source, json, dataDir };
        check.SetAction(parse =>
        {
            var given = parse.GetValue(source)!;
            var asJson = parse.GetValue(json);
            // An address with an unsupported scheme also takes the fetch branch, with a null
            // address, so the operator is told about the scheme and not that a file of that name
            // is missing.
            return LooksLikeAddress(given, out var address)
                ? RunFetched(given, address, parse.GetValue(dataDir), asJson, stdout, stderr, GameContent.ResourceFolder)
                : Run(given, stdout, stderr, GameContent.ResourceFolder, asJson);
        });
        return new Command("config", "Remote tuning tools") { check };
    }

    /// <summary>True for anything written as an address ("scheme://..."); <paramref name="address"/> is set only for http and https.</summary>
    private static bool LooksLikeAddress(string text, out Uri? address)
    {
        address = null;
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (scheme <= 0 || !text[..scheme].All(char.IsAsciiLetter)) return false;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && HttpRemoteConfigService.IsWebAddress(uri)) address = uri;
        return true;
    }

    public static int Run(string path, TextWriter stdout, TextWriter stderr, string resourceFolder, bool json = false)
    {
        // A null result always comes with the problem text set, so the line printed here is never
        // blank.
        if (ReadDocument(path, out var problem) is not { } bytes)
        {
            stderr.WriteLine($"{Name}: {problem}");
            return Failure;
        }
        // The helper has already written its own line to stderr, so nothing is added before
        // leaving.
        if (!BuiltIns(resourceFolder, stderr, out var levels, out var players)) return Failure;
        // Without a running game the collectible templates are not built; the game's own list of them says what each is worth.
        var report = ConfigCheck.Run(bytes, levels, players, WorthOf);
        return Show(path, report, null, stdout, json);
    }

    /// <summary>Fetches <paramref name="address"/> with the game's own client and checks what it would then hold.</summary>
    public static int RunFetched(string given, Uri? address, string? dataDir, bool json, TextWriter stdout, TextWriter stderr, string resourceFolder)
    {
        if (address is null)
        {
            stderr.WriteLine($"{Name}: {TextExcerpt.Of(given, 80)} is not an http:// or https:// address");
            return ToolsCommandLine.UsageError;
        }
        // Done before the scratch folder and the request, so unreadable built-ins end the check
        // without contacting the server.
        if (!BuiltIns(resourceFolder, stderr, out var levels, out var players)) return Failure;

        // The client keeps its cache in a folder of this check's own, so the game's folder is only read.
        var scratch = Directory.CreateTempSubdirectory("seafloor-config-check-");
        try
        {
            var cache = Path.Combine(scratch.FullName, RemoteConfigCacheFile.FileName);
            // The copy must be in place before the client is constructed on that path, because the
            // tag read from it just afterwards is the one the fetch sends.
            if (dataDir is not null && CachedBytes(Path.Combine(Path.GetFullPath(dataDir), RemoteConfigCacheFile.FileName), stderr) is { } cached)
                File.WriteAllBytes(cache, cached);
            // Nothing here drains this queue; the completion call arrives through
            // FinishPendingFetch, which delivers it directly on this thread.
            var queue = new MainThreadQueue();
            using var console = new GameConsole(new DataFolder(scratch.FullName), echoToStderr: false, writeFile: false);
            // Asked for as the game asks, naming the game of the same version on this platform.
            using var service = new HttpRemoteConfigService(address, cache, queue, console,
                userAgent: GameUserAgent.For(ToolsVersion.Text));
            // Taken before the fetch, since an accepted answer replaces Current and its tag along
            // with it.
            var sent = service.Current.ETag;
            FetchResponse? response = null;
            // Subscribed before the fetch starts, so the response is filled in by the time
            // FinishPendingFetch returns and the switch reads it.
            service.FetchCompleted += r => response = r;
            // Plain objects have no fields, so they add no attributes to the request.
            service.Fetch(new object(), new object());
            service.FinishPendingFetch();

            switch (response?.Status)
            {
                // Both outcomes leave a configuration in Current: the served one after Updated,
                // the copied cache after NotModified. No Vetting is set, so the client refuses
                // only an empty configuration and other faults reach the report.
                case FetchStatus.Updated:
                case FetchStatus.NotModified:
                    var fetch = new FetchFacts(service.Current.ETag, sent, response.Status == FetchStatus.NotModified);
                    var report = ConfigCheck.RunRemote(service.Current, levels, players, WorthOf);
                    return Show(address.ToString(), report, fetch, stdout, json);
                // Covers the other statuses and also a null response, for which the fallback text
                // is printed.
                default:
                    stderr.WriteLine($"{Name}: {address}: the game would take nothing from it: {response?.Detail ?? "the fetch did not end"}");
                    return Failure;
            }
        }
        finally
        {
            // The client and console are disposed on leaving the try block, before this runs. A
            // folder that cannot be deleted is left behind without changing the exit code.
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What the fetch did: the tag the answer carries, the tag sent, and whether the server said nothing changed.</summary>
    private sealed record FetchFacts(string? ETag, string? Sent, bool NotModified);

    /// <summary>
    /// The fetch facts are null for a file, which drops the fetch line from the text and the
    /// "fetch" object from the JSON.
    /// </summary>
    private static int Show(string source, ConfigCheckReport report, FetchFacts? fetch, TextWriter stdout, bool json)
    {
        if (json) WriteJson(source, report, fetch, stdout);
        else
        {
            stdout.WriteLine($"{source}: {report.Kind}");
            if (fetch is not null)
            {
                stdout.WriteLine(fetch.NotModified
                    ? $"  not modified since ETag {fetch.Sent}: a game holding it keeps its cached tuning, checked here"
                    : fetch.ETag is null ? "  served without an ETag: the game fetches it whole every time" : $"  served with ETag {fetch.ETag}");
            }
            foreach (var line in report.Applied) stdout.WriteLine("  " + line);
            foreach (var fault in report.Problems) stdout.WriteLine("  fault: " + Shown(fault));
            stdout.WriteLine(report.Passed
                ? "OK: the game would apply this as shown"
                : $"{report.Problems.Count} fault{(report.Problems.Count == 1 ? "" : "s")}: the game would correct or refuse what is listed");
        }
        return report.Passed ? 0 : Failure;
    }

    private static void WriteJson(string source, ConfigCheckReport report, FetchFacts? fetch, TextWriter stdout)
    {
        using var buffer = new MemoryStream();
        // The writer's block has to close before the buffer is read below, because disposing the
        // writer flushes its last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("source", source);
            w.WriteString("kind", report.Kind);
            w.WriteBoolean("passed", report.Passed);
            if (fetch is not null)
            {
                w.WriteStartObject("fetch");
                // Written as an explicit null, like "level" below, so a program reading the
                // document finds the key either way.
                if (fetch.ETag is null) w.WriteNull("etag");
                else w.WriteString("etag", fetch.ETag);
                w.WriteBoolean("notModified", fetch.NotModified);
                w.WriteEndObject();
            }
            w.WriteStartArray("applied");
            foreach (var line in report.Applied) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartArray("faults");
            foreach (var fault in report.Problems)
            {
                w.WriteStartObject();
                w.WriteString("path", fault.Path);
                if (LevelOfPath.Of(fault.Path) is { } level) w.WriteNumber("level", level);
                else w.WriteNull("level");
                w.WriteString("message", fault.Message);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // GetBuffer may return an array longer than what was written, so only the first Length
        // bytes are decoded.
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>A fault as a line: its path, the level that path points into, then what is wrong.</summary>
    public static string Shown(DocumentProblem fault) =>
        fault.Path.Length == 0 ? fault.Message
        : LevelOfPath.Of(fault.Path) is { } level ? $"{fault.Path} (level {level}): {fault.Message}"
        : $"{fault.Path}: {fault.Message}";

    /// <summary>
    /// Matches the exact, case-sensitive name and returns null for one not in the list. Both checks
    /// receive it as their lookup.
    /// </summary>
    public static int? WorthOf(string name)
    {
        foreach (var (known, value, _) in CollectibleTemplates.All)
            if (known == name) return value;
        return null;
    }

    /// <summary>
    /// Both resources are read before the result is decided, so two bad ones give two lines. On
    /// false the out values may be empty placeholders and must not be checked against.
    /// </summary>
    private static bool BuiltIns(string resourceFolder, TextWriter stderr, out LevelData levels, out PlayersControl players)
    {
        var resources = new ResourceLibrary();
        resources.AddTextFolder(resourceFolder);
        var readLevels = ReadBuiltIn(resources, RemoteConfigManager.LevelDataResource, TuningDocumentReader.ReadLevelData, stderr);
        var readPlayers = ReadBuiltIn(resources, RemoteConfigManager.PlayersControlResource, TuningDocumentReader.ReadPlayersControl, stderr);
        levels = readLevels ?? new LevelData();
        players = readPlayers ?? new PlayersControl();
        return readLevels is not null && readPlayers is not null;
    }

    /// <summary>The game's cache file as it is, or null (with a line) when it is missing or cannot be read.</summary>
    private static byte[]? CachedBytes(string path, TextWriter stderr)
    {
        // This case returns without writing a line; the fetch then starts with no cached tuning.
        if (SafeFile.KindOf(path) == FileKind.Missing) return null;
        try
        {
            // The bound is wider than one body because the cache file wraps the configuration in
            // an envelope with its tag. The contents are not examined here but left to the client
            // given the copy.
            return AtomicFile.ReadBounded(path, 4 * HttpRemoteConfigService.MaxBodyBytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{Name}: the cached tuning {path} is left aside ({e.Message.TrimEnd('.')}); fetching without it");
            return null;
        }
    }

    /// <summary>The file's bytes as they are: the game's own reader decides what they hold, as it would for a served body.</summary>
    private static byte[]? ReadDocument(string path, out string problem)
    {
        problem = "";
        try
        {
            // Tested first because File.Exists is false for a folder, which would otherwise be
            // reported as no file at all.
            if (Directory.Exists(path)) { problem = $"{path} is a folder, not a file"; return null; }
            if (!File.Exists(path)) { problem = $"no file {path}"; return null; }
            // Uses the cap for a served body, so a file larger than that fails here too. A file
            // that vanishes after the test above ends in the IOException case below.
            return AtomicFile.ReadBounded(path, HttpRemoteConfigService.MaxBodyBytes);
        }
        catch (InvalidDataException e)
        {
            problem = $"{path}: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Null means the resource could not be used and the reason is already on stderr. The reader
    /// must supply at least one error whenever its record is null, since the first is printed.
    /// </summary>
    private static T? ReadBuiltIn<T>(ResourceLibrary resources, string name, Func<string, DocumentReadResult<T>> read, TextWriter stderr) where T : class
    {
        if (resources.LoadText(name) is not { } text)
        {
            stderr.WriteLine($"{Name}: the built-in resource \"{name}\" is missing beside the program");
            return null;
        }
        var result = read(text);
        if (result.Record is null)
            stderr.WriteLine($"{Name}: the built-in resource \"{name}\" cannot be read: {result.Errors[0]}");
        return result.Record;
    }
}
